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
/// and kit items), the road shape (its own editor) and genre, and clearing the layout.
/// </summary>
public sealed class SettingsUI : Behaviour
{
    public CreatorUIV2? creator;
    public InputField? titleField;
    public Text? speedText, kitText, genreText;
    public RoadShapeSelect? shapeSelect;
    public Slider? speedSlider;
    public GameObject? buyKitPanel;
    public Quvarel.Content.Shop.CurrencyButton? buyKit;
    /// <summary>The kit shown in the row; it becomes the track's kit only when the player may use it.</summary>
    public int chosenKit;
    private bool _refreshing;

    private static readonly string[] GenreTerms =
    [
        "SOCIAL_MUSIC_STYLE_01", "SOCIAL_MUSIC_STYLE_02", "SOCIAL_MUSIC_STYLE_03", "SOCIAL_MUSIC_STYLE_04",
        "SOCIAL_MUSIC_STYLE_05", "SOCIAL_MUSIC_STYLE_06", "SOCIAL_MUSIC_STYLE_07", "SOCIAL_MUSIC_STYLE_08",
    ];

    public void Show()
    {
        chosenKit = 0;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (creator?.songTitle != null && titleField != null && titleField.Value.Trim().Length > 0) creator.songTitle.Value = titleField.Value.Trim().Replace("'", "", StringComparison.Ordinal);
        GameObject.SetActive(false);
    }

    public void Refresh()
    {
        if (creator is null) return;
        var doc = creator.Document;
        titleField?.SetTextWithoutNotify(creator.songTitle?.Value ?? creator.title);
        var first = doc.GetFirstSpeed()?.value ?? 20;
        if (speedText != null) speedText.Value = Math.Round(first).ToString(CultureInfo.InvariantCulture);
        _refreshing = true;
        speedSlider?.SetValueWithoutNotify((float)first);
        _refreshing = false;
        if (chosenKit == 0) chosenKit = doc.GetKit(0);
        var allowed = CreatorKits.IsKitAllowed(chosenKit);
        if (kitText != null)
        {
            kitText.Value = CreatorKits.Name(chosenKit);
            kitText.Color = allowed ? new Color(0.95f, 0.6f, 0.2f, 1f) : new Color(0.6f, 0.6f, 0.65f, 1f);
        }
        buyKitPanel?.SetActive(!allowed);
        if (!allowed && buyKit != null)
        {
            buyKit.cost = CreatorKits.Catalogue.KitCost(chosenKit);
            buyKit.RefreshDisplay();
        }
        shapeSelect?.LoadRoadShape(creator.Settings.getRoadShape());
        var g = Math.Clamp(creator.Settings.genre, 0, GenreTerms.Length - 1);
        if (genreText != null) genreText.Value = CreatorTexts.T(GenreTerms[g], "Genre " + (g + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The initial-speed slider moved: the track's first speed item takes the value, rounded.</summary>
    public void SpeedChanged(float value)
    {
        if (_refreshing || creator?.Document.GetFirstSpeed() is not { } speed) return;
        speed.value = Math.Round(value);
        creator.Settings.initialSpeed = (int)speed.value;
        creator.Document.NotifyChanged();
        Refresh();
    }

    /// <summary>Steps through every kit; a locked one is shown with its price and leaves the track's kit as it is.</summary>
    public void StepKit(int delta)
    {
        if (creator is null) return;
        var all = CreatorKits.AllKits;
        var at = Math.Max(0, Array.IndexOf(all, chosenKit == 0 ? creator.Document.GetKit(0) : chosenKit));
        chosenKit = all[((at + delta) % all.Length + all.Length) % all.Length];
        if (CreatorKits.IsKitAllowed(chosenKit)) ApplyKit(chosenKit);
        Refresh();
    }

    /// <summary>Run once the price of the chosen kit is paid: the kit is the player's and the track's.</summary>
    public void BuyChosenKit()
    {
        if (creator is null || chosenKit == 0) return;
        SaveUtilities.BuyKit(chosenKit);
        CreatorKits.Catalogue.ForceRefresh();
        ApplyKit(chosenKit);
        Refresh();
    }

    private void ApplyKit(int number)
    {
        if (creator?.Document.GetFirstKit() is not { } kit) return;
        kit.value = number;
        creator.Settings.indiceVisual = number == CreatorKits.LastKit ? CreatorKits.AllKits.Length - 1 : number - 1;
        creator.Document.NotifyChanged();
    }

    public void StepGenre(int delta)
    {
        if (creator is null) return;
        creator.Settings.genre = ((creator.Settings.genre + delta) % CreatorSettings.Genres + CreatorSettings.Genres) % CreatorSettings.Genres;
        LoadSceneHelper.Instance.Add("Genre", creator.Settings.genre.ToString(CultureInfo.InvariantCulture));
        Refresh();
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
