using System.Globalization;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The track settings popup: title, initial speed and visual kit (the values of the track's locked first speed
/// and kit items), the road shape (its own editor) and genre, and clearing the layout. Title, speed and kit are
/// kept only when the popup is confirmed.
/// </summary>
public sealed class SettingsUI : Behaviour
{
    public CreatorUIV2? creator;
    public InputField? titleField;
    public Text? speedText, kitText;
    public GenreDropDown? genreSelect;
    public RoadShapeSelect? shapeSelect;
    public Slider? speedSlider;
    public GameObject? buyKitPanel;
    public Quvarel.Content.Shop.CurrencyButton? buyKit;
    /// <summary>The kit row: the chosen kit's picture between its neighbours', their locks, its name and price.</summary>
    public KitChooserView? kitView;
    /// <summary>The kit shown in the row; it becomes the track's kit only when the player may use it.</summary>
    public int chosenKit;
    private bool _refreshing;

    /// <summary>The initial speed the slider shows; it becomes the track's only when the popup is confirmed.</summary>
    public double pendingSpeed = 20;

    public void Show()
    {
        if (creator != null) EnsureFirstItems(creator.Document);
        chosenKit = 0;
        pendingSpeed = creator?.Document.GetFirstSpeed()?.value ?? 20;
        GameObject.SetActive(true);
        Refresh();
        titleField?.SetTextWithoutNotify(creator?.songTitle?.Value ?? creator?.title ?? "");
    }

    /// <summary>
    /// A track without its locked speed or kit at the start (an older or hand-made file) gets them, as a new track
    /// is seeded, so the slider and the kit row have something to act on; a track that has them gets nothing.
    /// </summary>
    public static void EnsureFirstItems(CreatorDocument doc)
    {
        if (doc.GetFirstSpeed() is null) doc.AddOther(4, 0, Other.TypeCustom.speed, 20, true);
        if (doc.GetFirstKit() is null) doc.AddOther(2, 0, Other.TypeCustom.kit, CreatorKits.Random(new Random()), true);
    }

    /// <summary>OK: the title, speed and kit shown become the track's; a kit still locked leaves the track's kit.</summary>
    public void Close()
    {
        if (creator?.songTitle != null && titleField != null && titleField.Value.Trim().Length > 0) creator.songTitle.Value = titleField.Value.Trim().Replace("'", "", StringComparison.Ordinal);
        if (creator?.Document.GetFirstSpeed() is { } speed && speed.value != pendingSpeed)
        {
            speed.value = pendingSpeed;
            creator.Settings.initialSpeed = (int)pendingSpeed;
            creator.Document.NotifyChanged();
        }
        if (chosenKit != 0 && CreatorKits.IsKitAllowed(chosenKit) && creator?.Document.GetFirstKit() is { } kit && (int)kit.value != chosenKit) ApplyKit(chosenKit);
        genreSelect?.HideDropDown();
        GameObject.SetActive(false);
    }

    /// <summary>Cancel: nothing shown in the popup is kept (the road shape and genre, chosen on their own, excepted).</summary>
    public void Cancel()
    {
        genreSelect?.HideDropDown();
        GameObject.SetActive(false);
    }

    public void Refresh()
    {
        if (creator is null) return;
        var doc = creator.Document;
        var first = pendingSpeed;
        if (speedText != null) speedText.Value = Math.Round(first).ToString(CultureInfo.InvariantCulture);
        _refreshing = true;
        speedSlider?.SetValueWithoutNotify((float)first);
        _refreshing = false;
        if (chosenKit == 0) chosenKit = doc.GetKit(0);
        kitView?.Show(chosenKit);
        shapeSelect?.LoadRoadShape(creator.Settings.getRoadShape());
        if (genreSelect != null)
        {
            // A stored genre outside the list reads as the first.
            var g = creator.Settings.genre;
            genreSelect.selected = g >= 0 && g < CreatorSettings.Genres ? g : 0;
            genreSelect.UpdateGenre();
        }
    }

    /// <summary>The initial-speed slider moved: the track's first speed item takes the value, rounded.</summary>
    public void SpeedChanged(float value)
    {
        if (_refreshing) return;
        pendingSpeed = Math.Round(value);
        Refresh();
    }

    /// <summary>Steps through every kit; a locked one is shown with its price and leaves the track's kit as it is.</summary>
    public void StepKit(int delta)
    {
        if (creator is null) return;
        var all = CreatorKits.AllKits;
        var at = Math.Max(0, Array.IndexOf(all, chosenKit == 0 ? creator.Document.GetKit(0) : chosenKit));
        chosenKit = all[((at + delta) % all.Length + all.Length) % all.Length];
        Refresh();
    }

    /// <summary>Run once the price of the chosen kit is paid: the kit is the player's and the track's.</summary>
    public void BuyChosenKit()
    {
        if (creator is null || chosenKit == 0) return;
        SaveUtilities.BuyKit(chosenKit);
        CreatorKits.Catalogue.ForceRefresh();
        Refresh();
    }

    private void ApplyKit(int number)
    {
        if (creator?.Document.GetFirstKit() is not { } kit) return;
        kit.value = number;
        creator.Settings.indiceVisual = number == CreatorKits.LastKit ? CreatorKits.AllKits.Length - 1 : number - 1;
        creator.Document.NotifyChanged();
    }

    /// <summary>The settings' clear button: the editor asks before anything goes.</summary>
    public void AskClearLayout()
    {
        if (creator is null) ClearLayout();
        else creator.AskClearLayout();
    }

    /// <summary>Clears every item of the layout except the locked speed and kit.</summary>
    public void ClearLayout()
    {
        creator?.Document.RemoveAllItem();
        Refresh();
    }
}
