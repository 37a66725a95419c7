using Quvarel.Core.Save;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The kit chooser of a kit event: steps through visuals 1 to 34 (34 is kit 57). An allowed kit becomes the
/// event's at once; a locked one shows its lock and price, and buying it makes it the player's and the event's.
/// </summary>
public sealed class PopupValueKit : Behaviour
{
    public const int Visuals = 34;

    public Other? target;
    /// <summary>1 to 34.</summary>
    public int indiceVisual = 1;
    /// <summary>The kit row: the chosen kit's picture between its neighbours', their locks, its name and price.</summary>
    public KitChooserView? kitView;

    public static int KitOf(int visual) => visual == Visuals ? CreatorKits.LastKit : visual;

    public static int VisualOf(int kit) => kit == CreatorKits.LastKit ? Visuals : Math.Clamp(kit, 1, Visuals - 1);

    public int Kit => KitOf(indiceVisual);

    public void Show(Other kitEvent)
    {
        target = kitEvent;
        indiceVisual = VisualOf((int)Math.Round(kitEvent.value));
        RefreshCost();
    }

    public void Step(int delta)
    {
        indiceVisual = ((indiceVisual - 1 + delta) % Visuals + Visuals) % Visuals + 1;
        OnClickYes();
        RefreshCost();
    }

    /// <summary>The chosen kit becomes the event's, only when the player may use it.</summary>
    public void OnClickYes()
    {
        if (target is null || !CreatorKits.IsKitAllowed(Kit)) return;
        target.value = Kit;
        CreatorUIV2.Instance?.Document.NotifyChanged();
    }

    public void RefreshCost() => kitView?.Show(Kit);

    /// <summary>Run once the price is paid.</summary>
    public void BuyKit()
    {
        SaveUtilities.BuyKit(Kit);
        CreatorKits.Catalogue.ForceRefresh();
        OnClickYes();
        RefreshCost();
    }
}
