using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// Puts atlas regions into slots of a skeleton: each entry names a slot and a region of <see cref="atlas"/>; the
/// region takes the quad of the slot's setup picture, so it sits exactly where the painted one did. The pictures go
/// into a skin worn over the one the skeleton already wears, so animations that switch the slot's picture by name
/// keep showing the new one.
/// </summary>
public sealed class AtlasRegionAttacher : Behaviour
{
    public sealed class SlotRegionPair
    {
        public string slot = "";
        public string region = "";
    }

    public TextureAtlas? atlas;
    public List<SlotRegionPair?> attachments = new();

    /// <summary>How many pictures the last apply placed.</summary>
    public int Applied { get; private set; }

    /// <summary>Applies every entry; unknown slots, regions missing from the atlas and slots without a setup picture are skipped.</summary>
    public void Apply(SkeletonAnimation? renderer)
    {
        Applied = 0;
        var skeleton = renderer?.Skeleton;
        if (skeleton == null || atlas == null) return;
        var skin = new Skin("attached");
        if (skeleton.Skin != null) skin.AddSkin(skeleton.Skin);
        foreach (var e in attachments)
        {
            if (e == null || e.slot.Length == 0 || e.region.Length == 0) continue;
            var slot = skeleton.Data.FindSlot(e.slot);
            var region = atlas.FindRegion(e.region);
            if (slot?.AttachmentName == null || region == null) continue;
            var painted = skeleton.Data.DefaultSkin.GetAttachment(slot.Index, slot.AttachmentName);
            if (painted == null) continue;
            var a = painted.Copy();
            a.Region = region;
            a.Path = e.region;
            skin.SetAttachment(slot.Index, slot.AttachmentName, a);
            Applied++;
        }
        skeleton.SetSkin(skin);
    }
}
