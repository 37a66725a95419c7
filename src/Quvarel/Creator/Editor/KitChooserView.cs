using Quvarel.Content.Shop;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The row of kit pictures shared by the track settings and the kit event's popup: the chosen kit between its two
/// neighbours, each locked one under the lock mark, the chosen one's name, and its price on the game's priced button
/// while it is locked.
/// </summary>
public sealed class KitChooserView : Behaviour
{
    /// <summary>The previous, the chosen and the next kit.</summary>
    public KitPreview[] pictures = [];
    public GameObject?[] locks = [];
    public Text? nameText;
    public GameObject? buyPanel;
    public CurrencyButton? buy;

    public static readonly Color AllowedInk = new(0.95f, 0.6f, 0.2f, 1f), LockedInk = new(0.6f, 0.6f, 0.65f, 1f);

    /// <summary>The kit beside another in the row, wrapping round at both ends.</summary>
    public static int Neighbour(int kit, int step)
    {
        var all = CreatorKits.AllKits;
        var at = Math.Max(0, Array.IndexOf(all, kit));
        return all[((at + step) % all.Length + all.Length) % all.Length];
    }

    public void Show(int kit)
    {
        for (var i = 0; i < pictures.Length; i++)
        {
            var k = Neighbour(kit, i - pictures.Length / 2);
            pictures[i].kit = k;
            if (i < locks.Length) locks[i]?.SetActive(!CreatorKits.IsKitAllowed(k));
        }
        var allowed = CreatorKits.IsKitAllowed(kit);
        if (nameText != null)
        {
            nameText.Value = CreatorKits.Name(kit);
            nameText.Color = allowed ? AllowedInk : LockedInk;
        }
        buyPanel?.SetActive(!allowed);
        if (!allowed && buy != null)
        {
            buy.cost = CreatorKits.Catalogue.KitCost(kit);
            buy.RefreshDisplay();
        }
    }
}
