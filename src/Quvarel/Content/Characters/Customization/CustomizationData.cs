using Quvarel.Platform.Rendering;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// What an item changes on a skeleton: attachment i of <see cref="attachments"/> (a slot and an attachment name)
/// takes the picture <see cref="slotData"/> i names from the atlas <see cref="atlas"/>.
/// </summary>
public sealed class CustomizationData
{
    public sealed class SlotAttachmentPair
    {
        public string slot { get; set; } = "";
        public string attachment { get; set; } = "";
    }

    public sealed class SlotData
    {
        /// <summary>Region of the atlas; empty leaves that attachment unchanged.</summary>
        public string region { get; set; } = "";
        public string color { get; set; } = "ffffffff";

        public Color Tint => Color.TryParseHex(color, out var c) ? c : Color.White;
    }

    /// <summary>The atlas that holds the new pictures (by cast name).</summary>
    public string atlas { get; set; } = "";
    public List<SlotAttachmentPair> attachments { get; set; } = new();
    public List<SlotData> slotData { get; set; } = new();
}
