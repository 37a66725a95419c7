using System.Collections;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// The level's pass over the selected character's worn items: each item's in-level pictures (riding alone for
/// the hero alone) go onto the player through its region attacher. Once the level's first frame has passed, the
/// riders' outfit components let go of their catalogues: the player is dressed for the whole level.
/// </summary>
public sealed class GameplayCustomization : Behaviour
{
    public CharacterAsset? playerChar;
    public CustomizationGlobal? globalCustomization;
    /// <summary>The worn item of each category, as read from the save (or given by the loader).</summary>
    public List<int> customizationSettings = new();
    /// <summary>Per attacher entry, the region names it may take (for a random outfit).</summary>
    public List<List<string>> dictionnary = new();
    public GameObject? playerObject;
    public SkeletonAnimation? skeleton;
    public AtlasRegionAttacher? regionAttacher;
    public List<SlotRegionPair> slotPairs = new();

    private string _character = "";

    protected override void Start()
    {
        slotPairs = new List<SlotRegionPair>();
        _character = playerChar?.internalName ?? "";
        string? atlas = null;
        if (playerChar is { HasCustomization: true } && playerChar.customizationPrefix != "none")
        {
            var prefix = playerChar.customizationPrefix;
            globalCustomization ??= CatalogueOf(prefix);
            customizationSettings = new List<int>();
            for (var c = 0; c < CustomizationGlobal.CategoryCount; c++)
            {
                var n = PlayerPrefsSerializer.GetInt(prefix + c, 0);
                customizationSettings.Add(n);
                var item = globalCustomization?.GetItem(prefix + c + "_" + n);
                var data = _character == "vetto" ? item?.ingameSoloData : item?.ingameData;
                if (data == null) continue;
                atlas ??= data.atlas;
                AddPairs(data, slotPairs);
            }
        }
        playerChar = null;
        playerObject = GameUtilities.playerObject;
        skeleton = playerObject?.GetComponentInChildren<SkeletonAnimation>(true);
        if (skeleton != null)
        {
            regionAttacher = skeleton.GameObject.GetComponent<AtlasRegionAttacher>() ?? skeleton.GameObject.AddComponent<AtlasRegionAttacher>();
            if (atlas != null) regionAttacher.atlas ??= CastLibrary.Atlas(atlas);
        }
        Apply();
        if (_character is "vettoilme" or "vetto" or "ilme") StartCoroutine(ReleaseAfterFirstFrame());
    }

    /// <summary>Sets the attacher's entries from the pairs and applies them to the player's skeleton.</summary>
    public void Apply()
    {
        if (regionAttacher == null) return;
        var list = regionAttacher.attachments;
        while (list.Count < slotPairs.Count) list.Add(null);
        for (var i = 0; i < slotPairs.Count; i++)
        {
            var entry = list[i] ??= new AtlasRegionAttacher.SlotRegionPair();
            entry.slot = slotPairs[i].slotName;
            entry.region = slotPairs[i].regionName.Count > 0 ? slotPairs[i].regionName[0] : "";
        }
        regionAttacher.Apply(skeleton);
    }

    /// <summary>A random region for every attacher entry, then apply.</summary>
    public void randomizeAttachments()
    {
        if (regionAttacher == null) return;
        for (var i = 0; i < regionAttacher.attachments.Count && i < dictionnary.Count; i++)
        {
            while (customizationSettings.Count <= i) customizationSettings.Add(0);
            customizationSettings[i] = dictionnary[i].Count == 0 ? 0 : Random.Shared.Next(dictionnary[i].Count);
            var entry = regionAttacher.attachments[i] ??= new AtlasRegionAttacher.SlotRegionPair();
            if (dictionnary[i].Count > 0) entry.region = dictionnary[i][customizationSettings[i]];
        }
        regionAttacher.Apply(skeleton);
    }

    /// <summary>The slot and region of every entry of an item's data that names a region.</summary>
    public static void AddPairs(CustomizationData? data, List<SlotRegionPair>? pairs)
    {
        if (data == null || pairs == null) return;
        for (var i = 0; i < data.slotData.Count && i < data.attachments.Count; i++)
        {
            var region = data.slotData[i].region;
            if (string.IsNullOrEmpty(region)) continue;
            pairs.Add(new SlotRegionPair { slotName = data.attachments[i].slot, regionName = [region] });
        }
    }

    private static CustomizationGlobal? CatalogueOf(string prefix)
    {
        if (CustomizationGlobal.Hero.SavePrefix == prefix) return CustomizationGlobal.Hero;
        if (CustomizationGlobal.Ilme.SavePrefix == prefix) return CustomizationGlobal.Ilme;
        return null;
    }

    private IEnumerator ReleaseAfterFirstFrame()
    {
        yield return null;
        var root = playerObject;
        if (root == null) yield break;
        foreach (var c in root.GetComponentsInChildren<BrenkCustomization>(true)) c.DestroyCusto();
    }
}
