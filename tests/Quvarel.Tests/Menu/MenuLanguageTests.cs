/*
 * Drives the real menu through taps and frames to check that a language change reaches text
 * already built. The fixture's constructor installs a fresh LocalizationService before each test,
 * and the tests switch it with SetLanguage, step some frames and read the Text components back.
 * Two tests need the open menu: one follows labels, panels and mirrored rows, the other measures
 * the community row in every language. The third leaves the menu alone and checks how
 * LoggerOverride copies its values to the static Logger.
 */
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

public sealed class MenuLanguageTests : MenuFixture
{
    /// <summary>
    /// Read through the property on each use, because Restart replaces LocalizationService.Instance
    /// and a cached copy would go stale.
    /// </summary>
    private static LocalizationService Loc => LocalizationService.Instance;

    /// <summary>
    /// Reads the direct child named "Label". A missing button throws with its name from Find, a
    /// missing child only a null reference.
    /// </summary>
    private static string Label(string button) => Find(button).Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Value;

    // A label under the menu's canvas, shown or not.
    private static Text TextOf(string path) => Find("MenuCanvas").Transform.Find(path)!.GameObject.GetComponent<Text>()!;

    [Fact]
    public void Picking_a_language_relabels_the_open_menu_and_its_hidden_panels_at_once()
    {
        // The starting language is pinned because the taps are checked against English words
        // first.
        Assert.True(Loc.SetLanguage("en", save: false));
        OpenMenu();
        Assert.Equal("Settings", Label("SettingsButton"));
        Tap("SettingsButton");
        Frames(20);
        Tap("LanguageButton");
        Frames(30);
        // Language buttons are named by their index in Loc.Languages. If German were absent,
        // FindIndex would give -1 and Tap would fail with "no object Lang-1".
        var german = Loc.Languages.ToList().FindIndex(l => l.Code == "de");
        Tap("Lang" + german);
        Frames(30);

        Assert.Equal("German", Loc.CurrentLanguage);
        Assert.Equal("Deutsch", Loc.Current.NativeName);
        // The open settings sheet, the menu behind it and the news button under it.
        Assert.Equal("Einstellungen", TextOf(MenusScene.Names.Settings + "/Sheet/Heading").Value);
        Assert.Equal("Einstellungen", Label("SettingsButton"));
        Assert.Equal("Schließen", Label("CloseSettings"));
        Assert.Equal("Randwarnungen", TextOf(MenusScene.Names.Settings + "/Sheet/VisualWarnings/Label").Value);
        Assert.Equal("Neuigkeiten", Label("Open"));
        // The audio offset of the open sheet is written the German way too.
        Assert.Equal("0,06", Find("SyncValue").GetComponent<Text>()!.Value);
        // A popup that was never opened reads German when it opens.
        Tap("CloseSettings");
        Frames(20);
        // With the settings closed, the back key brings up the exit popup, which has not been
        // shown before in this run.
        Back();
        Frames(30);
        Assert.True(Shown(MenusScene.Names.Exit));
        Assert.Equal("Spiel verlassen?", TextOf(MenusScene.Names.Exit + "/Frame/Title").Value);
        Assert.Equal("Dein Fortschritt ist gespeichert.", TextOf(MenusScene.Names.Exit + "/Frame/Text").Value);

        // No text on the menu is a term id, in any language.
        foreach (var code in new[] { "ar", "ja", "ko", "ru" })
        {
            Assert.True(Loc.SetLanguage(code, save: false));
            Frames(1);
            // Passing true includes inactive objects, so closed panels are checked too. The
            // pattern needs an underscore: "VETTO_TITLE_MAP_03" would fail, a plain "OK" passes.
            foreach (var text in GameObject.FindObjectsOfType<Text>(true))
                Assert.DoesNotMatch("^[A-Z][A-Z0-9]+(_[A-Z0-9]+)+$", text.Value);
        }
        // Arabic right-aligns the left-aligned rows and is written in its own letters.
        Assert.True(Loc.SetLanguage("ar", save: false));
        // The exit popup is still open from the check above and has to go before the settings
        // button is tapped.
        Back();
        Frames(30);
        Tap("SettingsButton");
        Frames(20);
        Assert.Equal(TextAlignment.MiddleRight, TextOf(MenusScene.Names.Settings + "/Sheet/VisualWarnings/Label").Alignment);
        // The row is mirrored: its switch comes first, at the row's left.
        var row = Find("MenuCanvas").Transform.Find(MenusScene.Names.Settings + "/Sheet/VisualWarnings")!;
        Assert.True(((RectTransform)row.Find("Track")!).OffsetMin.X < ((RectTransform)row.Find("Label")!).OffsetMin.X);
        Assert.True(BidiReorder.ContainsRightToLeft(Label("SettingsButton")));
        Assert.True(Loc.SetLanguage("en", save: false));
        Frames(1);
        Assert.Equal(TextAlignment.MiddleLeft, TextOf(MenusScene.Names.Settings + "/Sheet/VisualWarnings/Label").Alignment);
        // The switch returns to its left edge of 354, so going back to English undoes the
        // mirroring completely.
        Assert.Equal(354f, ((RectTransform)row.Find("Track")!).OffsetMin.X, 3);
    }

    [Fact]
    public void The_community_row_gives_every_label_its_full_size_in_every_language()
    {
        OpenMenu();
        foreach (var language in Loc.Languages.ToList())
        {
            Assert.True(Loc.SetLanguage(language.Code, save: false));
            // The labels are measured only after two frames, when the new texts have been laid
            // out.
            Frames(2);
            var ugc = (RectTransform)Find("ToUGC").Transform;
            // The news button sits inside a parent that forms the row's item, so the parent's
            // edges are compared, while ToUGC is measured itself.
            var news = (RectTransform)Find("Open").Transform.Parent!;
            foreach (var name in new[] { "ToUGC", "Open" })
            {
                var text = Find(name).Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
                Assert.False(text.GetLayout().Truncated, language.Code + ": \"" + text.Value + "\" is cut");
                // Half a unit of shrinking is tolerated: a size of 20 may be drawn at 19.5 but not
                // at 19.
                Assert.True(text.FittedFontSize >= text.FontSize - 0.5f, $"{language.Code}: \"{text.Value}\" drawn at {text.FittedFontSize} of {text.FontSize}");
            }
            Assert.True(ugc.OffsetMax.X < news.OffsetMin.X, language.Code + ": the buttons overlap");
            Assert.True(ugc.OffsetMin.X >= 0 && news.OffsetMax.X <= 540, language.Code + ": the row leaves the screen");
        }
        Assert.True(Loc.SetLanguage("en", save: false));
    }

    [Fact]
    public void Logger_override_sets_the_switches_when_enabled_and_when_asked_again()
    {
        try
        {
            var go = new GameObject("Logs");
            go.SetActive(false);
            var over = go.AddComponent<LoggerOverride>();
            over.logLevel = 0;
            over.enableLog = false;
            Frames(1);
            // While its object is inactive the component has not touched the logger, so the level
            // is still 2.
            Assert.Equal(2, Logger.logLevel);
            go.SetActive(true);
            Assert.Equal(0, Logger.logLevel);
            Assert.False(Logger.enableLog);

            // Changed values wait for the request.
            over.logLevel = 1;
            over.enableLog = true;
            Frames(2);
            Assert.Equal(0, Logger.logLevel);
            // The flag is a one-shot request: the next frame copies the values and clears it.
            over.update = true;
            Frames(1);
            Assert.Equal(1, Logger.logLevel);
            Assert.True(Logger.enableLog);
            Assert.False(over.update);
        }
        finally
        {
            // Logger is static and outlives the test, so its values are put back even when an
            // assertion fails.
            Logger.logLevel = 2;
            Logger.enableLog = true;
        }
    }
}
