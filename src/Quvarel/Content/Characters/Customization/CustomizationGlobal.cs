using System.Text.Json;
using Quvarel.Core;
using Quvarel.Core.Save;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Content.Characters.Customization;

/// <summary>
/// The outfit catalogue of one character: four categories in the order skateboard (0), headphones (1), hat (2),
/// outfit (3), each with its items. Read from the cast's catalogue files ("catalogue_vetto.json",
/// "catalogue_ilme.json"); a broken file is logged and gives an empty catalogue of four categories.
/// </summary>
public sealed class CustomizationGlobal
{
    public const int CategoryCount = 4;

    public sealed class CustomizationCategory
    {
        public string name { get; set; } = "";
        public List<CustomizationItem> items { get; set; } = new();
        public List<CustomizationItem> dummy { get; set; } = new();
        /// <summary>The category's icon: a region of the outfit atlas.</summary>
        public string sprite { get; set; } = "";
        public string savePrefix { get; set; } = "";

        /// <summary>The list offered: the dummy list when the save's "nocusto" is 1.</summary>
        public List<CustomizationItem> Items => PlayerPrefsSerializer.GetInt("nocusto", 0) == 1 ? dummy : items;

        public Sprite? Icon => OutfitPictures.Get(sprite);
    }

    public List<CustomizationCategory> categories { get; set; } = new();

    /// <summary>The save prefix of the catalogue's items (that of its first category).</summary>
    public string SavePrefix => categories.Count > 0 ? categories[0].savePrefix : "";

    private static CustomizationGlobal? _hero, _ilme;

    /// <summary>The hero's catalogue ("brenk_custom" items).</summary>
    public static CustomizationGlobal Hero => _hero ??= Load(CastLibrary.FilePath("catalogue_vetto.json"));
    /// <summary>Ilme's catalogue ("ilme_custom" items).</summary>
    public static CustomizationGlobal Ilme => _ilme ??= Load(CastLibrary.FilePath("catalogue_ilme.json"));

    /// <summary>Forgets the loaded catalogues (the level start-up releases them once the player is dressed).</summary>
    public static void Release()
    {
        _hero = null;
        _ilme = null;
    }

    /// <summary>The first item, in category order and then list order, with this uid; null when none has it.</summary>
    public CustomizationItem? GetItem(string uid)
    {
        foreach (var c in categories)
            foreach (var i in c.Items)
                if (i.uid == uid) return i;
        return null;
    }

    public static CustomizationGlobal Load(string path)
    {
        try
        {
            if (!SafeFile.TryReadAllText(path, SafeFile.SmallFileLimit, out var text, out var error)) throw new IOException(error);
            var g = JsonSerializer.Deserialize<CustomizationGlobal>(text);
            if (g?.categories is { Count: CategoryCount } && g.categories.All(c => c?.items != null && c.items.All(i => i != null))) return g;
            Logger.LogError("Outfit catalogue " + path + " does not hold four categories");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Logger.LogError("Outfit catalogue " + path + " unreadable: " + e.Message);
        }
        return new CustomizationGlobal { categories = Enumerable.Range(0, CategoryCount).Select(_ => new CustomizationCategory()).ToList() };
    }
}
