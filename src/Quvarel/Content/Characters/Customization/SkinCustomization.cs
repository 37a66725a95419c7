using Quvarel.Core;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// Builds a skin named "custom" from picture changes and puts it on a skeleton, so each new picture shows in
/// place of the attachment of the same slot and name. A skeleton dressed by several catalogues (the riding pair:
/// his items and hers) keeps one layer per catalogue; the skin worn is all layers combined.
/// </summary>
public sealed class SkinCustomization : Behaviour
{
    public SkeletonAnimation? skeletonRenderer;
    /// <summary>New pictures take the exact quad of those they replace (otherwise they sit at the bone, unturned).</summary>
    public bool keepPosition = true;
    public Skin? customSkin;

    private readonly Dictionary<string, Skin> _layers = new(StringComparer.Ordinal);

    /// <summary>How many atlas loaders the last build opened (one per run of pairs from the same atlas).</summary>
    public int LoadersOpened { get; private set; }

    /// <summary>Collects the changes of every data in order and builds and sets the skin for one layer.</summary>
    public void BuildAttachments(IEnumerable<CustomizationData?> data, string layer = "")
    {
        var pairs = new List<SkinPair>();
        foreach (var d in data) CustomizationUtilities.AddCustomizationData(d, pairs);
        BuildAttachments(pairs, layer);
    }

    public void BuildAttachments(IReadOnlyList<SkinPair> pairs, string layer = "")
    {
        var skin = new Skin("custom");
        var skeleton = skeletonRenderer?.Skeleton;
        LoadersOpened = 0;
        if (skeleton == null)
        {
            // Built empty and not worn: the warning says the skeleton was not ready.
            customSkin = skin;
            SetSkin();
            return;
        }
        var scale = skeleton.Data.Scale;
        TextureAtlas? atlas = null;
        string? atlasName = null;
        foreach (var pair in pairs)
        {
            // One loader per run of pairs from the same atlas.
            if (LoadersOpened == 0 || pair.Atlas != atlasName)
            {
                LoadersOpened++;
                atlasName = pair.Atlas;
                atlas = CastLibrary.Atlas(pair.Atlas);
            }
            var slot = skeleton.Data.FindSlot(pair.TargetSlot);
            if (slot == null || string.IsNullOrEmpty(pair.Source)) continue;
            var replaced = skeleton.Data.DefaultSkin.GetAttachment(slot.Index, pair.TargetAttachment);
            var region = atlas?.FindRegion(pair.Source);
            if (replaced == null || region == null) continue;
            var a = new RegionAttachment(pair.TargetAttachment, region)
            {
                Path = pair.Source,
                // Pictures are painted at twice their size in skeleton units.
                Width = region.OriginalWidth / (2f * scale),
                Height = region.OriginalHeight / (2f * scale),
                Color = pair.Color,
            };
            if (keepPosition)
            {
                a.Rotation = replaced.Rotation;
                a.CopyOffsetFrom(replaced);
            }
            else a.UpdateOffset();
            skin.SetAttachment(slot.Index, pair.TargetAttachment, a);
        }
        _layers[layer] = skin;
        var combined = new Skin("custom");
        foreach (var l in _layers.Values) combined.AddSkin(l);
        customSkin = combined;
        SetSkin();
    }

    public void SetSkin()
    {
        var skeleton = skeletonRenderer?.Skeleton;
        if (skeleton == null)
        {
            Logger.LogWarning("invalid skeleton");
            return;
        }
        skeleton.SetSkin(customSkin);
    }
}
