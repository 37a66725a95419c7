using Quvarel.Core.Save;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// Dresses one character from a catalogue: the saved choice of each category (or a given list of four item
/// indices) picks an item, whose menu, in-level or riding-alone pictures go into the character's custom skin.
/// </summary>
public sealed class BrenkCustomization : Behaviour
{
    public SkinCustomization? skinCustomization;
    public CustomizationGlobal? globalCustomization;
    /// <summary>Use the menu pictures (previews); off for the characters of a level.</summary>
    public bool menu = true;
    /// <summary>In a level: the pictures for riding alone rather than with the partner.</summary>
    public bool solo;
    /// <summary>The skin layer this catalogue fills (the pair wears two catalogues).</summary>
    public string layer = "";

    private List<CustomizationData?> _data = new();
    private bool _dressed;

    // A preview dressed with picks before its first frame (a menu opened on an item) keeps them.
    protected override void Start()
    {
        if (!_dressed) ReloadAttachments(true);
    }

    /// <summary>The saved choices of every category (0 when absent), then build and, when asked, put on the skin.</summary>
    public void ReloadAttachments(bool apply)
    {
        if (globalCustomization == null) return;
        var choices = globalCustomization.categories
            .Select((c, i) => PlayerPrefsSerializer.GetInt(c.savePrefix + i, 0))
            .ToList();
        CreateAttachments(choices);
        if (apply) ApplyAttachments();
    }

    /// <summary>Builds and sets the skin for a list of four item indices.</summary>
    public void ReloadAttachments(IReadOnlyList<int> choices)
    {
        CreateAttachments(choices);
        ApplyAttachments();
    }

    public void CreateAttachments(IReadOnlyList<int> choices)
    {
        _data = new List<CustomizationData?>();
        if (globalCustomization == null) return;
        for (var c = 0; c < globalCustomization.categories.Count && c < choices.Count; c++)
        {
            var items = globalCustomization.categories[c].Items;
            var n = choices[c];
            // A saved index beyond the list (an older save) wears nothing of that category.
            if (n < 0 || n >= items.Count) continue;
            var item = items[n];
            _data.Add(menu ? item.menuData : solo ? item.ingameSoloData : item.ingameData);
        }
    }

    public void ApplyAttachments()
    {
        skinCustomization?.BuildAttachments(_data, layer);
        _dressed = skinCustomization?.skeletonRenderer?.Skeleton != null;
    }

    /// <summary>Releases the catalogue; the character keeps its skin and is not rebuilt afterwards.</summary>
    public void DestroyCusto()
    {
        globalCustomization = null;
        CustomizationGlobal.Release();
    }
}
