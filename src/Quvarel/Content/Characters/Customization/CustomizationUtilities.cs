namespace Quvarel.Content.Characters.Customization;

public static class CustomizationUtilities
{
    /// <summary>
    /// Appends the picture changes of one item's data: entry i of its slot data targets attachment i; an entry
    /// without a region, or beyond the attachments, changes nothing (and the following ones keep their places).
    /// </summary>
    public static void AddCustomizationData(CustomizationData? data, List<SkinPair>? pairs)
    {
        if (data == null || pairs == null) return;
        for (var i = 0; i < data.slotData.Count; i++)
        {
            var entry = data.slotData[i];
            if (i >= data.attachments.Count || string.IsNullOrEmpty(entry.region)) continue;
            pairs.Add(new SkinPair(entry.region, data.attachments[i].slot, data.attachments[i].attachment, data.atlas, entry.Tint));
        }
    }
}
