namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Attachments by slot and name. A skeleton looks an attachment up in its skin first and then in the default skin,
/// so a skin only holds what it changes; skins can be combined at run time (outfits made of several items).
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> _attachments = new();

    public Skin(string name) => Name = name;

    public string Name { get; }
    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, RegionAttachment attachment) => _attachments[(slotIndex, name)] = attachment;

    public RegionAttachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove((slotIndex, name));

    /// <summary>Adds every attachment of another skin; the other's win where both have one.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var kv in other._attachments) _attachments[kv.Key] = kv.Value;
    }

    public IEnumerable<(int Slot, string Name, RegionAttachment Attachment)> Attachments =>
        _attachments.Select(kv => (kv.Key.Slot, kv.Key.Name, kv.Value));
}
