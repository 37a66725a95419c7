namespace Quvarel.Content.Characters.Customization;

/// <summary>A slot and the region names that may go into it; the first one is applied.</summary>
public sealed class SlotRegionPair
{
    public string slotName { get; set; } = "";
    public List<string> regionName { get; set; } = new();
}
