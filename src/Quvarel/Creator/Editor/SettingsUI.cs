using System.Globalization;
using Quvarel.Core.Scenes;
using Quvarel.Level;
using Quvarel.Platform.Engine;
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
    private bool _refreshing;

    private static readonly string[] GenreTerms =
    [
        "SOCIAL_MUSIC_STYLE_01", "SOCIAL_MUSIC_STYLE_02", "SOCIAL_MUSIC_STYLE_03", "SOCIAL_MUSIC_STYLE_04",
        "SOCIAL_MUSIC_STYLE_05", "SOCIAL_MUSIC_STYLE_06", "SOCIAL_MUSIC_STYLE_07", "SOCIAL_MUSIC_STYLE_08",
    ];

    public void Show()
    {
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
        if (kitText != null) kitText.Value = CreatorKits.Name(doc.GetKit(0));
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

    public void StepKit(int delta)
    {
        if (creator?.Document.GetFirstKit() is not { } kit) return;
        var allowed = CreatorKits.AllowedKits;
        if (allowed.Count == 0) return;
        var at = Math.Max(0, allowed.ToList().IndexOf((int)(kit.value + 0.5)));
        kit.value = allowed[((at + delta) % allowed.Count + allowed.Count) % allowed.Count];
        creator.Settings.indiceVisual = (int)kit.value - 1;
        Refresh();
    }

    public void StepGenre(int delta)
    {
        if (creator is null) return;
        creator.Settings.genre = ((creator.Settings.genre + delta) % CreatorSettings.Genres + CreatorSettings.Genres) % CreatorSettings.Genres;
        LoadSceneHelper.Instance.Add("Genre", creator.Settings.genre.ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    /// <summary>Clears every item of the layout except the locked speed and kit.</summary>
    public void ClearLayout()
    {
        creator?.Document.RemoveAllItem();
        Refresh();
    }
}
