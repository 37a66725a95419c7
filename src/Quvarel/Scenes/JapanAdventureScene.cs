/*
 * Builds the hub scene of the second adventure in code and wires its widgets to a JapanAdventure
 * component. Register hands Build to the SceneManager. Build then creates the canvas, the hub and
 * two backdrop layers, picks painted or plain scenery, and calls the BuildDial, BuildPanel,
 * BuildButtons, BuildCusto and BuildPopups steps in drawing order. Those steps share the hub: they
 * fill its fields and lists with the labels, icons and popups they make, and their buttons call
 * back into it. Level numbers run from 1 to 12 here, while the hub's currentLevelId counts from 0.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using static Quvarel.Scenes.MenuUi;
using Color = Quvarel.Platform.Rendering.Color;

namespace Quvarel.Scenes;

/// <summary>"JapanAdventure": the second adventure's dial of twelve levels, its panel, visualizer and customization screen.</summary>
public static class JapanAdventureScene
{
    public const string Name = SceneNames.JapanAdventure;

    /// <summary>
    /// Object names of the scene's main parts. Icon takes the level number counted from 1, so
    /// Icon(7) gives "LevelIcon7"; BuildDial passes i + 1, not its array index.
    /// </summary>
    public static class Names
    {
        public const string Dial = "Dial", Panel = "JapanPanel", Lock = "LockPanel", Buy = "BuyChapter", Play = "JapanPlay";
        public const string Toggle = "HardToggle", Custo = "CustoScreen", CustoOpen = "CustoOpen", Replay = "JapanReplay", Back = "JapanBack";
        public const string TierPopup = "TierPopup", Unlock = "UnlockPopup", Win = "WinPopup";
        public static string Icon(int level) => "LevelIcon" + level;
    }

    // One backdrop colour per level: dawn, cedar green, river blue, temple gold ... the dawn again.
    private static readonly Color[] Backdrops =
    [
        new(0.42f, 0.22f, 0.3f), new(0.16f, 0.32f, 0.2f), new(0.12f, 0.26f, 0.42f), new(0.45f, 0.36f, 0.14f),
        new(0.42f, 0.18f, 0.1f), new(0.28f, 0.3f, 0.36f), new(0.46f, 0.1f, 0.14f), new(0.22f, 0.14f, 0.38f),
        new(0.1f, 0.12f, 0.22f), new(0.16f, 0.2f, 0.36f), new(0.3f, 0.26f, 0.22f), new(0.5f, 0.32f, 0.2f),
    ];

    /// <summary>
    /// Only hands over the Build method under the scene's name; no object is created by this class
    /// until that method is called.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// Looks the term up at the moment of the call and returns a plain string, so a label made from
    /// it holds the language of build time. The captions of the stats panel pass a TermText with
    /// its term instead.
    /// </summary>
    private static string T(string term, string fallback) => LocalizationService.Instance.GetTranslation(term, fallback);

    /// <summary>
    /// Order matters throughout: siblings made later draw over earlier ones, so backdrops come
    /// first and popups last. The hub component is added early because the later steps write into
    /// its fields, its arrays and its visualizer list.
    /// </summary>
    private static void Build(Scene scene)
    {
        MenusScene.EnsureApplicationObjects();
        MenusScene.EnsureMenuSounds();
        UiBuild.Camera(new Color(0.05f, 0.04f, 0.08f));
        var root = RectTransform.Create("JapanCanvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        var hub = root.GameObject.AddComponent<JapanAdventure>();
        hub.texturesBackground = Backdrops;
        // Both sources sit on the canvas object beside the hub and are set to loop before the hub
        // is given any music by this method.
        hub.audioSources = [root.GameObject.AddComponent<AudioSource>(), root.GameObject.AddComponent<AudioSource>()];
        foreach (var s in hub.audioSources) s.Loop = true;

        // Two full-screen layers lie on top of each other. Both start with the first level's
        // colour, but the upper one has alpha 0, so only the lower one shows at first. Neither
        // takes raycasts, as they fill the whole screen and serve no clicks.
        var back0 = UiBuild.Full("Backdrop0", root);
        hub.imagesBackground[0] = Panel(back0, Backdrops[0]);
        hub.imagesBackground[0]!.RaycastTarget = false;
        var back1 = UiBuild.Full("Backdrop1", root);
        hub.imagesBackground[1] = Panel(back1, Backdrops[0] with { A = 0 });
        hub.imagesBackground[1]!.RaycastTarget = false;
        // Asks for one picture per backdrop colour, "hub_01" to "hub_12"; the two-digit format
        // keeps the names padded. The painted look is used only if this set and the ridge set are
        // both present, so painted and plain pieces do not mix in the backdrop.
        var painted = StoryArt.All([.. Enumerable.Range(1, Backdrops.Length).Select(n => "hub_" + n.ToString("00", CultureInfo.InvariantCulture))]);
        // PaintedScenery reads this array by position: 0 is the ridge, 1 the lantern, 2 the glow.
        // Keep the order here in step with those indexes.
        var ridge = StoryArt.All("hub_ridge", "lantern", "glow");
        if (painted != null && ridge != null)
        {
            // The painted backdrops carry their own colours: the tint only dims them at rest so the beat can lift them.
            hub.spritesBackground = painted;
            // Replaces the array set above with the same number of entries, one grey per level, so
            // indexing by level still works.
            hub.texturesBackground = [.. Backdrops.Select(_ => new Color(0.82f, 0.82f, 0.82f))];
            hub.imagesBackground[0]!.Sprite = hub.imagesBackground[1]!.Sprite = painted[0];
            PaintedScenery(root, ridge);
        }
        else Scenery(root);

        // Title, dial, panel and buttons hang under this one object, which the hub holds as
        // levelSelectionCanvas. The visualizer screen and the popups are made under the root
        // instead, so switching this object off does not hide them.
        var selection = UiBuild.Full("LevelSelection", root);
        hub.levelSelectionCanvas = selection.GameObject;
        Label(selection, "Title", 0, 70, 540, 50, T("JAPAN_ADVENTURE_TITLE", "Tolvi"), 34, MenuArt.Accent);
        // The total of 72 matches the icons built below: 12 levels, each with a normal and a hard
        // row of 3 orbs, so 12 x 2 x 3.
        hub.totalOrbsText = Label(selection, "Orbs", 380, 74, 150, 40, "0 / 72", 22, MenuArt.Ink);
        BuildDial(selection, hub);
        BuildPanel(selection, hub);
        BuildButtons(selection, hub);
        BuildCusto(root, hub);
        BuildPopups(root, hub);
        // Screenshots: QUVAREL_HUB_PANEL=visualizer opens the visualizer screen; once the dial has settled, =level7
        // turns the dial to level 7, =play launches the level at the pointer (its loading look shows), =play2 level 2.
        var asked = Environment.GetEnvironmentVariable("QUVAREL_HUB_PANEL") ?? "";
        if (asked == "visualizer") LoadSceneHelper.Instance.Add("ShowCusto", true);
        else if (asked == "play") root.GameObject.AddComponent<AfterSettling>().act = () => hub.SelectLevel(hub.currentLevelId + 1);
        else if (LevelAsked(asked, "play") is { } play)
            root.GameObject.AddComponent<AfterSettling>().act = () =>
            {
                // Clears the moving flag first, then turns the wheel and selects the level within
                // the same call, without waiting for another frame.
                hub.isMovingToLevel = false;
                // Twelve levels share the 360 degree circle, so each step is 30 degrees. Level 1
                // is at 0, "play2" turns to 30, and level 7 would be at 180.
                hub.RotateMenu((play - 1) * 30f);
                hub.SelectLevel(play);
            };
        else if (LevelAsked(asked, "level") is { } level)
            root.GameObject.AddComponent<AfterSettling>().act = () => hub.RotateMenu((level - 1) * 30f);
    }

    /// <summary>
    /// Returns the level written after the word, or null. "play2" leaves "2" and gives 2, while
    /// "level7" gives 7. "level0", "level13" and a bare "level" give null, and NumberStyles.None
    /// also refuses signs and spaces, so "play 2" is null too.
    /// </summary>
    private static int? LevelAsked(string asked, string word) =>
        asked.StartsWith(word, StringComparison.Ordinal) && int.TryParse(asked.AsSpan(word.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 12 ? n : null;

    /// <summary>
    /// Delays an action by counting Update calls, for steps that must wait until the dial has come
    /// to rest after the scene opens.
    /// </summary>
    private sealed class AfterSettling : Behaviour
    {
        /// <summary>
        /// Callers assign the action after AddComponent has returned; until then this default does
        /// nothing, so the field is not null.
        /// </summary>
        public Action act = () => { };
        private int _frames;

        protected override void Update()
        {
            // The test is for equality, so the action runs on the 45th update and not on the ones
            // after it, as the counter goes on past 45.
            if (++_frames == 45) act();
        }
    }

    // Far mountains and lanterns on a string: the land of the adventure, drawn from shapes.
    private static void Scenery(RectTransform root)
    {
        var art = UiBuild.Full("Scenery", root);
        // Ridges start 120 apart but are 220 wide, so neighbours overlap by 100 and the
        // translucent colour is darker there. They run from x -40 to 660, past both sides of the
        // 540 wide layout, with every second one 30 lower.
        for (var i = 0; i < 5; i++)
            Panel(Place(art, "Ridge" + i, i * 120 - 40, 560 + (i % 2) * 30, 220, 400), new Color(0.05f, 0.04f, 0.08f, 0.35f)).RaycastTarget = false;
        for (var i = 0; i < 7; i++)
        {
            var lantern = Place(art, "Lantern" + i, 20 + i * 76, 128 + (i % 2) * 12, 30, 40).GameObject.AddComponent<Image>();
            lantern.Sprite = MenuArt.Disc;
            lantern.Color = new Color(1f, 0.55f, 0.25f, 0.8f);
            lantern.RaycastTarget = false;
        }
    }

    // A ridge of cedars drifting in front of the backdrop and paper lanterns swaying on their string.
    private static void PaintedScenery(RectTransform root, Sprite[] art)
    {
        var scenery = UiBuild.Full("Scenery", root);
        var drift = scenery.GameObject.AddComponent<StoryDrift>();
        // The ridge runs from x -180 to 720, which leaves 180 beyond each side of the 540 wide
        // layout as room for its sideways drift.
        var ridge = Place(scenery, "Ridge", -180, 620, 900, 420);
        var ridgeImage = ridge.GameObject.AddComponent<Image>();
        ridgeImage.Sprite = art[0];
        ridgeImage.RaycastTarget = false;
        drift.Add(ridge, new Vector2(90, 4), 0.05f, 0);
        for (var i = 0; i < 7; i++)
        {
            // The box is what drifts; glow and lamp are its children and so move as one. The glow
            // is made first, so it lies behind the lamp.
            var box = Place(scenery, "Lantern" + i, 24 + i * 76, 118 + (i % 2) * 12, 28, 40);
            var glow = Place(box, "Glow", -22, -14, 72, 72).GameObject.AddComponent<Image>();
            glow.Sprite = art[2];
            glow.Color = new Color(1f, 0.6f, 0.3f, 0.55f);
            glow.RaycastTarget = false;
            var lamp = UiBuild.Full("Lamp", box).GameObject.AddComponent<Image>();
            lamp.Sprite = art[1];
            lamp.RaycastTarget = false;
            // The last values change with the index, so each lantern gets its own: 1.1 and 0 for
            // the first, 2.12 and 11.4 for the seventh. Equal values would give all seven the same
            // motion settings.
            drift.Add(box, new Vector2(1.5f, 2), 1.1f + i * 0.17f, i * 1.9f, 7);
        }
    }

    private static void BuildDial(RectTransform parent, JapanAdventure hub)
    {
        // The wheel is 400 wide from x 70, so its centre is at 270, the same as the pointer's (255
        // plus half of 30). The pointer is a child of the parent, not of the dial, so it stays put
        // when the dial turns.
        var dial = Place(parent, Names.Dial, 70, 200, 400, 400);
        hub.iconsObject = dial;
        var ring = dial.GameObject.AddComponent<Image>();
        ring.Sprite = MenuArt.Disc;
        ring.Color = new Color(0.4f, 0.7f, 1f, 0.18f);
        ring.RaycastTarget = false;
        hub.circles = [ring];
        // The pointer: the level at the top of the wheel is the one shown and played.
        var pointer = Place(parent, "Pointer", 255, 168, 30, 24).GameObject.AddComponent<Image>();
        pointer.Sprite = MenuArt.Disc;
        pointer.Color = MenuArt.Accent;
        pointer.RaycastTarget = false;

        // Centred in the dial: 90 + 110 and 150 + 50 both give 200, half of its 400. No bar count
        // is passed, so the component keeps its own.
        var viz = Visualizer(hub, Place(dial, "Visualizer", 90, 150, 220, 100), 220, 100);

        // Painted medallions per tier (levels 1-4, 5-8, 9-12) with their lock, played ring and orbs; discs without them.
        var art = StoryArt.All(IconLayers);
        var icons = new IconJapanAdventure[12];
        for (var i = 0; i < 12; i++)
        {
            var level = i + 1;
            var rect = RectTransform.Create(Names.Icon(level), dial);
            // Anchors and pivot sit at the dial's centre, so an icon's position is an offset from
            // the hub of the wheel. Only the size is set here, not a place on the circle.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(64, 64);
            var icon = rect.GameObject.AddComponent<IconJapanAdventure>();
            icon.levelId = level;
            // All visible parts hang under Body, while the button is put on the outer rect. Moving
            // or turning Body alone therefore leaves the click area where it is.
            var body = UiBuild.Full("Body", rect);
            icon.body = body;
            var disc = body.GameObject.AddComponent<Image>();
            disc.RaycastTarget = false;
            if (art != null)
            {
                // Integer division picks the tier: levels 1 to 4 give 0, level 7 (i = 6) gives 1,
                // level 12 gives 2. The other indexes used below, 3 to 7, also depend on the order
                // of IconLayers.
                disc.Sprite = art[i / 4];
                var played = Place(body, "Played", -4, -4, 72, 72).GameObject.AddComponent<Image>();
                played.Sprite = art[3];
                played.RaycastTarget = false;
                icon.playedMark = played.GameObject;
                played.GameObject.SetActive(false);
                (icon.orbEmpty, icon.orbNormal, icon.orbHard) = (art[5], art[6], art[7]);
            }
            else
            {
                disc.Sprite = MenuArt.Disc;
                // Without art the discs shade evenly from level 1 (0) to level 12 (11 / 11 = 1).
                // The divisor must stay a float, or the integer division would give 0 for all but
                // the last.
                disc.Color = Color.Lerp(new Color(0.95f, 0.5f, 0.35f), new Color(0.55f, 0.4f, 0.95f), i / 11f);
            }
            var number = Label(body, "Number", 0, 6, 64, 36, level.ToString(CultureInfo.InvariantCulture), 26, MenuArt.Ink);
            number.RaycastTarget = false;
            // The normal and hard rows are placed in the same spot on the medallion, so they are
            // kept as separate groups that the icon can show or hide.
            icon.orbsNGroup = Orbs(body, "OrbsNormal", new Color(0.45f, 0.8f, 1f), art?[5]);
            icon.orbsHGroup = Orbs(body, "OrbsHard", new Color(1f, 0.4f, 0.4f), art?[5]);
            var lockMark = Place(body, "Lock", 0, 0, 64, 64);
            var shade = lockMark.GameObject.AddComponent<Image>();
            shade.RaycastTarget = false;
            if (art != null) shade.Sprite = art[4];
            else
            {
                shade.Sprite = MenuArt.Disc;
                shade.Color = new Color(0f, 0f, 0f, 0.55f);
                LockMark(lockMark, "X", 32, 0, 32);
            }
            icon.imgLocked = lockMark.GameObject;
            // The painted lock shades the medallion and badges its rim: the level's number reads over the shade.
            if (art != null) number.Transform.SetAsLastSibling();
            UiBuild.Button(rect, Color.Clear, icon.Click);
            // Init comes after the level number, body, orb groups and lock have been assigned, so
            // that it finds them set.
            icon.Init();
            icons[i] = icon;
        }
        hub.levelIcons = icons;
    }

    /// <summary>The dial's painted pieces: the three tiers' medallions, the played ring, the lock and the three orbs.</summary>
    public static readonly string[] IconLayers = ["icon_t1", "icon_t2", "icon_t3", "icon_played", "icon_lock", "orb_empty", "orb_normal", "orb_hard"];

    /// <summary>
    /// Three orbs of 18 fill the 54 wide group, which is centred on the 64 wide icon with 5 left on
    /// each side. Painted orbs stay white to keep their own colours; plain discs take the row's
    /// colour at a quarter of its opacity.
    /// </summary>
    private static GameObject Orbs(RectTransform body, string name, Color color, Sprite? painted)
    {
        var group = Place(body, name, 5, 42, 54, 18);
        for (var k = 0; k < 3; k++)
        {
            var orb = Place(group, "Orb" + k, k * 18, 0, 18, 18).GameObject.AddComponent<Image>();
            orb.Sprite = painted ?? MenuArt.Disc;
            orb.Color = painted != null ? Color.White : color.WithAlpha(0.25f);
            orb.RaycastTarget = false;
        }
        return group.GameObject;
    }

    /// <summary>The captions of the five counts under a level's results, as the score screen names them.</summary>
    public static readonly (string Term, string English)[] CountCaptions =
    [
        ("GAMEPLAY_GRADE_PERFECT", "Perfect"), ("GAMEPLAY_GRADE_GREAT", "Great"), ("GAMEPLAY_GRADE_GOOD", "Good"),
        ("GAMEPLAY_GRADE_MISS", "Miss"), ("GAMEPLAY_COMBO", "Combo"),
    ];

    private static void BuildPanel(RectTransform parent, JapanAdventure hub)
    {
        var panel = Place(parent, Names.Panel, 30, 630, 480, 230);
        Boxed(panel, new Color(0.06f, 0.05f, 0.1f));
        var stats = Place(panel, "Stats", 0, 0, 480, 146);
        hub.statsGroup = UiBuild.Group(stats.GameObject, 1, false);
        hub.title = Fit(Label(stats, "Title", 16, 6, 448, 40, "", 28, MenuArt.Accent), 16, ellipsis: true);
        // Each result under a caption that names it: best score, rank, the stardust share.
        Caption(stats, "BestCaption", 16, 46, 190, new TermText("JAPAN_BEST_SCORE", "Best score"));
        hub.bestScore = Fit(Label(stats, "Best", 16, 62, 190, 34, "0", 28, MenuArt.Ink), 14);
        Caption(stats, "RankCaption", 210, 46, 150, new TermText("JAPAN_RANK", "Rank"));
        hub.RankScore = Fit(Label(stats, "Rank", 210, 62, 150, 34, "-", 28, MenuArt.Accent), 12, ellipsis: true);
        Caption(stats, "DustCaption", 364, 46, 100, new TermText("GAMEPLAY_STARDUST", "Stardust"));
        hub.dustScore = Fit(Label(stats, "Dust", 364, 62, 100, 34, "0%", 24, MenuArt.Dim), 12);
        // Caption and value share one index, so tapScore follows the order of CountCaptions: index
        // 3 is Miss, 4 is Combo. Columns of 88 every 90 run from 16 to 464, leaving 16 at each
        // side of the 480 wide panel.
        for (var i = 0; i < 5; i++)
        {
            Caption(stats, "TapLabel" + i, 16 + i * 90, 100, 88, new TermText(CountCaptions[i].Term, CountCaptions[i].English));
            hub.tapScore[i] = Fit(Label(stats, "Tap" + i, 16 + i * 90, 116, 88, 26, "0", 20, MenuArt.Ink), 11);
        }
        MenuButton(panel, Names.Play, 160, 156, 160, 60, T("JAPAN_PLAY", "Play"), () => hub.SelectLevel(hub.currentLevelId + 1));

        // Has the panel's full size and is made after the stats and the Play button, so while
        // shown it covers both.
        var lockPanel = Place(panel, Names.Lock, 0, 0, 480, 230);
        // Opaque: the stats of a level that cannot be played yet do not show through.
        Boxed(lockPanel, new Color(0.1f, 0.05f, 0.12f));
        hub.textBackgroundLock = Fit(Label(lockPanel, "Text", 16, 6, 448, 118, "", 19, MenuArt.Ink), 12, oneLine: false);
        // The chapter is sold by the game's priced button, its purchase named above it.
        var offer = Place(lockPanel, "Offer", 0, 124, 480, 106);
        hub.buttonLockLevels = Fit(Label(offer, "Label", 16, 0, 448, 30, "", 19, MenuArt.Accent), 12, ellipsis: true);
        var priced = PriceButtonUi.Build(Place(offer, Names.Buy, 130, 34, 220, 60), 24);
        // The hub's purchase handler is attached to the success event and not to the click, so it
        // runs only when the priced button reports success.
        priced.OnSuccess += hub.BuyLevelPack;
        hub.textLockButton = priced;
        // The hub gets the whole offer, not just the button, so hiding it also takes away the
        // label that names the purchase.
        hub.buyButton = offer.GameObject;
        hub.backgroundLock = lockPanel.GameObject;
    }

    /// <summary>
    /// Captions are 16 high and end where their value begins: 46 + 16 = 62 for the results, 100 +
    /// 16 = 116 for the counts.
    /// </summary>
    private static void Caption(RectTransform parent, string name, float x, float y, float w, TermText text) =>
        Fit(Label(parent, name, x, y, w, 16, text, 13, MenuArt.Dim), 9, ellipsis: true);

    private static void BuildButtons(RectTransform parent, JapanAdventure hub)
    {
        MenuButton(parent, Names.Back, 16, 884, 110, 56, T("MENU_BACK", "Back"), hub.goToMainMenu);
        var toggle = MenuButton(parent, Names.Toggle, 136, 884, 130, 56, T("GAMEPLAY_NORMAL", "Normal"), hub.SwitchDifficultyMode);
        hub.hardToggleImage = toggle.GameObject.GetComponent<Image>();
        // Relies on MenuButton making its text as the second child. If that layout changes, this
        // index must change too, or the hub loses the label it rewrites when the difficulty
        // switches.
        hub.hardToggleText = toggle.GameObject.Transform.GetChild(1).GameObject.GetComponent<Text>();
        MenuButton(parent, Names.CustoOpen, 276, 884, 130, 56, T("JAPAN_CUSTOMIZE", "Visualizer"), () => hub.CustoToggle(true));
        MenuButton(parent, Names.Replay, 416, 884, 110, 56, T("JAPAN_REPLAY_INTRO", "Replay intro"), hub.ReplayStory);
    }

    private static void BuildCusto(RectTransform root, JapanAdventure hub)
    {
        var screen = UiBuild.Full(Names.Custo, root);
        Panel(screen, new Color(0.05f, 0.04f, 0.1f, 0.97f));
        hub.custoCanvas = screen.GameObject;
        Label(screen, "Title", 0, 70, 540, 50, T("JAPAN_CUSTOMIZE", "Visualizer"), 32, MenuArt.Accent);
        Label(screen, "Shapes", 20, 120, 300, 40, T("JAPAN_SHAPES", "Shapes"), 22, MenuArt.Dim, TextAlignment.MiddleLeft);
        // One row per visualizer style. Rows are 80 high every 90 from y 160, so six end at 690,
        // just above the Colours heading at 704; a seventh would end at 780 and run into it.
        var shapes = new BargraphCusto[MusicVisualizer.Styles];
        for (var i = 0; i < shapes.Length; i++)
        {
            var row = Place(screen, "Shape" + (i + 1), 20, 160 + i * 90, 500, 80);
            Boxed(row, new Color(0.14f, 0.12f, 0.24f));
            var item = row.GameObject.AddComponent<BargraphCusto>();
            item.text = Label(row, "Name", 16, 0, 200, 80, "", 24, MenuArt.Ink, TextAlignment.MiddleLeft);
            row.GameObject.AddComponent<Quvarel.Core.Widgets.ArabicFix>().targets = [item.text];
            // Each preview is tied to its row's own style, whose id counts from 0 while the row
            // names count from 1. It is kept out of the hub's list here because the end of the
            // loop adds it; leaving addToHub on would list it twice.
            var viz = Visualizer(hub, Place(row, "Preview", 240, 8, 240, 64), 240, 64, 16, forceStyle: true, addToHub: false);
            viz.forceStyleId = i;
            item.musicVisualizer = viz;
            var lockMark = UiBuild.Full("Locked", row);
            Panel(lockMark, new Color(0, 0, 0, 0.6f)).RaycastTarget = false;
            LockMark(lockMark, "X", 448, 20, 40);
            item.locked = lockMark.GameObject;
            // The button is added whether or not the shape is locked, and the shade takes no
            // raycasts, so ChangeBargraph is also called for a locked shape and has to deal with
            // that case.
            UiBuild.Button(row, Color.Clear, item.ChangeBargraph);
            shapes[i] = item;
            hub.musicVisualizer.Add(viz);
        }
        hub.shapeItems = shapes;
        Label(screen, "Colours", 20, 704, 300, 40, T("JAPAN_COLORS", "Colours"), 22, MenuArt.Dim, TextAlignment.MiddleLeft);
        var view = Place(screen, "ColourList", 20, 744, 500, 90);
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        // Cuts off the colour cells that run past the 500 wide view; the image that gives the mask
        // its shape is itself not shown.
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var count = MusicVisualizer.Colors.Length;
        // Cells are 80 wide every 90, starting at 10. Five colours need 470 and fit the 500 wide
        // view; six need 560, so from there on the list has something to scroll.
        var content = Place(view, "Content", 0, 0, count * 90 + 20, 90);
        scroll.Content = content;
        var colours = new ColorCusto[count];
        for (var k = 0; k < count; k++)
        {
            var cell = Place(content, "Colour" + (k + 1), 10 + k * 90, 5, 80, 80);
            var item = cell.GameObject.AddComponent<ColorCusto>();
            item.image = Boxed(cell, MusicVisualizer.Colors[k]);
            var lockMark = UiBuild.Full("Locked", cell);
            Panel(lockMark, new Color(0, 0, 0, 0.6f)).RaycastTarget = false;
            item.locked = lockMark.GameObject;
            UiBuild.Button(cell, Color.Clear, item.ChangeColor);
            colours[k] = item;
        }
        hub.colorItems = colours;
        MenuButton(screen, "Close", 190, 860, 160, 60, T("JAPAN_CLOSE", "Close"), () => hub.CustoToggle(false));
        // Hidden only once everything is built and wired; the Visualizer button and the win
        // popup's Try button open it through CustoToggle(true).
        screen.GameObject.SetActive(false);
    }

    /// <summary>
    /// Each of the three popups is built, switched off and then handed to PopupLayer.Over, in that
    /// order. The tier and win popups also pass their Ok button, the unlock popup passes none.
    /// </summary>
    private static void BuildPopups(RectTransform root, JapanAdventure hub)
    {
        var tier = Place(root, Names.TierPopup, 60, 360, 420, 220);
        Boxed(tier, new Color(0.18f, 0.1f, 0.26f));
        hub.popUpLevelText = Label(tier, "Text", 20, 20, 380, 110, "", 24, MenuArt.Ink);
        var tierOk = MenuButton(tier, "Ok", 130, 146, 160, 56, "OK", () => tier.GameObject.SetActive(false));
        tier.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(tier.GameObject, tierOk);
        hub.popUpLevel = tier.GameObject;

        var unlock = Place(root, Names.Unlock, 50, 320, 440, 320);
        Boxed(unlock, new Color(0.16f, 0.1f, 0.26f));
        var popup = unlock.GameObject.AddComponent<PopupUnlock>();
        popup.titleText = Label(unlock, "Title", 20, 16, 400, 44, "", 24, MenuArt.Accent);
        popup.image = Boxed(Place(unlock, "Image", 190, 70, 60, 60), Color.White);
        // A locked shape is shown as itself, moving to the music.
        var shape = Place(unlock, "Shape", 80, 70, 280, 60);
        var shapeViz = Visualizer(hub, shape, 280, 60, 16, forceStyle: true);
        popup.shapePreview = shapeViz;
        // The shape preview and the image cover the same band, both centred on x 220, so only one
        // should be visible at a time. The preview starts hidden.
        shape.GameObject.SetActive(false);
        popup.descText = Label(unlock, "Desc", 20, 140, 400, 80, "", 20, MenuArt.Ink);
        // Ok (nothing to buy) and Buy share the left place; Close keeps the right one.
        popup.okButton = MenuButton(unlock, "Ok", 40, 240, 220, 56, "OK", popup.Hide).GameObject;
        // The game's priced button: it charges (or opens the shop) before the item is granted.
        var buy = PriceButtonUi.Build(Place(unlock, "Buy", 40, 240, 220, 56), 24);
        buy.OnSuccess += popup.BuyCustomization;
        popup.priceButton = buy;
        popup.buyButton = buy.GameObject;
        popup.cancelButton = MenuButton(unlock, "Cancel", 280, 240, 120, 56, T("JAPAN_CLOSE", "Close"), popup.Hide).GameObject;
        unlock.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(unlock.GameObject);
        hub.popupUnlockCusto = popup;

        var win = Place(root, Names.Win, 60, 330, 420, 300);
        Boxed(win, new Color(0.16f, 0.1f, 0.28f));
        var reward = win.GameObject.AddComponent<RewardPopup>();
        reward.titleText = Label(win, "Title", 20, 20, 380, 50, "", 26, MenuArt.Accent);
        // The item won, shown live on the music.
        var viz = Visualizer(hub, Place(win, "Preview", 70, 78, 280, 60), 280, 60, 16);
        hub.winPreview = viz;
        reward.itemText = Label(win, "Item", 20, 146, 380, 50, "", 24, MenuArt.Ink);
        var winOk = MenuButton(win, "Ok", 40, 220, 160, 56, "OK", reward.Close);
        reward.tryButton = MenuButton(win, "Try", 220, 220, 160, 56, T("STORY_TRY_IT", "Try it now"), reward.TryIt).GameObject;
        // The reward popup holds only this callback and not the hub, so what "try it" opens is
        // decided here.
        reward.tryIt = () => hub.CustoToggle(true);
        win.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(win.GameObject, winOk);
        hub.popupWinCusto = reward;
    }

    /// <summary>A music visualizer filling the rect; with a count, that many bars; shown on the hub's music unless told not.</summary>
    private static MusicVisualizer Visualizer(JapanAdventure hub, RectTransform rect, float width, float height, int? count = null,
                                              bool forceStyle = false, bool addToHub = true)
    {
        var viz = rect.GameObject.AddComponent<MusicVisualizer>();
        viz.container = rect;
        viz.width = width;
        viz.height = height;
        // Without a count the component's own value stays, as for the visualizer in the dial; the
        // previews ask for 16 bars.
        if (count is { } n) viz.count = n;
        viz.forceStyle = forceStyle;
        // The list follows the order of building: the dial's visualizer, the shape rows, the
        // unlock preview, then the win preview.
        if (addToHub) hub.musicVisualizer.Add(viz);
        return viz;
    }
}
