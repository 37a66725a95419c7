using System.Globalization;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The settings' genre choice: the closed list names the track's genre; open, it lists every genre with the chosen
/// one lit. The choice goes into the track's settings and the "Genre" scene key the saver writes.
/// </summary>
public sealed class GenreDropDown : Behaviour
{
    public Color baseColor = new(0.22f, 0.24f, 0.38f, 1f), selectedColor = new(0.95f, 0.6f, 0.2f, 1f);
    /// <summary>The closed list's label.</summary>
    public Text? mainText;
    /// <summary>One image per genre, in genre order.</summary>
    public List<Graphic> dropdownImages = [];
    public int selected;
    /// <summary>The open list.</summary>
    public GameObject? mainObject;
    public CreatorUIV2? creator;

    private static readonly string[] Terms =
    [
        "SOCIAL_MUSIC_STYLE_01", "SOCIAL_MUSIC_STYLE_02", "SOCIAL_MUSIC_STYLE_03", "SOCIAL_MUSIC_STYLE_04",
        "SOCIAL_MUSIC_STYLE_05", "SOCIAL_MUSIC_STYLE_06", "SOCIAL_MUSIC_STYLE_07", "SOCIAL_MUSIC_STYLE_08",
    ];

    /// <summary>The term of a genre's name: "SOCIAL_MUSIC_STYLE_0" and the genre's number from 1.</summary>
    public static string Term(int genre) => Terms[Math.Clamp(genre, 0, Terms.Length - 1)];

    public static string Label(int genre) => CreatorTexts.T(Term(genre), "Genre " + (genre + 1).ToString(CultureInfo.InvariantCulture));

    public bool IsOpen => mainObject is { ActiveSelf: true };

    protected override void Start() => Paint();

    private void Paint()
    {
        for (var i = 0; i < dropdownImages.Count; i++) dropdownImages[i].Color = i == selected ? selectedColor : baseColor;
    }

    public void DisplayDropDown()
    {
        Paint();
        mainObject?.SetActive(true);
    }

    public void HideDropDown() => mainObject?.SetActive(false);

    /// <summary>The closed list's press: opens the list, or closes it when open.</summary>
    public void ToggleDropDown()
    {
        if (IsOpen) HideDropDown();
        else DisplayDropDown();
    }

    public void SelectGenre(int i)
    {
        if (selected >= 0 && selected < dropdownImages.Count) dropdownImages[selected].Color = baseColor;
        if (i < 0 || i >= Math.Max(1, dropdownImages.Count)) i = 0;
        selected = i;
        if (i < dropdownImages.Count) dropdownImages[i].Color = selectedColor;
        if (creator != null) creator.Settings.genre = i;
        UpdateGenre();
        HideDropDown();
        LoadSceneHelper.Instance.Add("Genre", i.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateGenre()
    {
        if (mainText != null) mainText.Value = Label(selected);
    }

    /// <summary>The back key closes the open list before anything else.</summary>
    protected override void Update()
    {
        if (IsOpen && Input.BackPressed) HideDropDown();
    }
}
