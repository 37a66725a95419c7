using Quvarel.Platform.Rendering;

namespace Quvarel.Content.Characters.Customization;

/// <summary>One picture change of a custom skin: region <see cref="Source"/> of an atlas replaces an attachment.</summary>
public readonly record struct SkinPair(string Source, string TargetSlot, string TargetAttachment, string Atlas, Color Color);
