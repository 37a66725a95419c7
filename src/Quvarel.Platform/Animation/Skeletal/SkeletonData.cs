namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>
/// Everything a skeleton file defines: bones (parents first), slots (setup draw order), the default skin and named
/// skins, named events, animations and the mix durations between animations. Shared by every live skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletalAnimation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EventData> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<(SkeletalAnimation From, SkeletalAnimation To), float> _mixes = new();
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();

    public SkeletonData(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    public Skin DefaultSkin { get; } = new("default");
    public IEnumerable<Skin> Skins => _skins.Values;
    public IEnumerable<SkeletalAnimation> Animations => _animations.Values;
    public IEnumerable<EventData> Events => _events.Values;
    /// <summary>Seconds over which one animation blends into the next on a track, unless a pair says otherwise.</summary>
    public float DefaultMix { get; set; }
    /// <summary>The skeleton file's scale (skeleton units per picture pixel is 1 / scale of the art).</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>The atlas the file's attachments came from, if any.</summary>
    public TextureAtlas? Atlas { get; set; }

    public BoneData AddBone(string name, BoneData? parent)
    {
        if (_bonesByName.ContainsKey(name)) throw new SkeletonFormatException($"bone \"{name}\" is defined twice");
        var b = new BoneData(_bones.Count, name, parent);
        _bones.Add(b);
        _bonesByName[name] = b;
        return b;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        if (_slotsByName.ContainsKey(name)) throw new SkeletonFormatException($"slot \"{name}\" is defined twice");
        var s = new SlotData(_slots.Count, name, bone);
        _slots.Add(s);
        _slotsByName[name] = s;
        return s;
    }

    public void AddSkin(Skin skin) => _skins[skin.Name] = skin;
    public void AddAnimation(SkeletalAnimation animation) => _animations[animation.Name] = animation;
    public void AddEvent(EventData e) => _events[e.Name] = e;
    public void SetMix(SkeletalAnimation from, SkeletalAnimation to, float duration) => _mixes[(from, to)] = Math.Max(0f, duration);

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => name == "default" ? DefaultSkin : _skins.GetValueOrDefault(name);
    public SkeletalAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);
    public EventData? FindEvent(string name) => _events.GetValueOrDefault(name);

    public float GetMix(SkeletalAnimation from, SkeletalAnimation to) => _mixes.TryGetValue((from, to), out var d) ? d : DefaultMix;
}
