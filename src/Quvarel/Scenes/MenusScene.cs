/*
 * Builds the whole main menu in code when the scene manager calls Build. One menu component on the
 * canvas object is the hub: the Build... methods create the controls, store the parts in its
 * fields and route clicks to its methods. The application object, mixer snapshot and menu sounds
 * are ensured first, because later steps look them up. Panels are built hidden and then raised
 * above the menu in a fixed order. Small nested behaviours do the running work, such as carousel
 * dots, switch knobs and the message popup's size, by comparing state in LateUpdate.
 */
using System.Numerics;
using Quvarel.Core.DevTools;
using Quvarel.Core.Notifications;
using Quvarel.Core.Popups;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Settings;
using Quvarel.Core.Sound;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.MenuUi;
using MenuComponent = Quvarel.Core.Menu.Menu;

namespace Quvarel.Scenes;

/// <summary>
/// "Menus", the main menu: a painted backdrop, the carousel of the two adventures, the settings sheet, popups and
/// the developer switches. Positions are canvas units from the top-left of a 540 × 960 screen.
/// </summary>
public static class MenusScene
{
    public const string Name = SceneNames.Menus;
    public const int SortingOrder = 0;
    /// <summary>
    /// EnsureApplicationObjects adds this snapshot to the mixer when it is missing, and
    /// BuildSettings looks it up by the same name, so both must go on using this constant.
    /// </summary>
    public const string SettingsSnapshot = "Settings";
    public const string DefaultSnapshot = "Default";

    /// <summary>Opens a panel at start for window screenshots: "settings", "languages", "exit", "locked", "reward", "dial", "shop" (stardust), "shop-lives", "shop-orbs" or "sale" (the shop of the running flash sale's kind).</summary>
    public const string PanelVariable = "QUVAREL_MENU_PANEL";

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Named objects the tests reach.</summary>
    public static class Names
    {
        /// <summary>
        /// These are the object names themselves, not just labels for tests: the builders create
        /// panels under them and Build finds the panels again with root.Find, where a name that
        /// matches nothing is skipped without an error.
        /// </summary>
        public const string Settings = "SettingsPanel", Languages = "LanguagePanel", Exit = "ExitPopup", Carousel = "Carousel";
        public const string CantContinue = "CantContinue", Reward = "RewardPopup", InputLock = "InputLock", DevPanel = "DevPanel";
        public const string Message = "MessagePopup";
    }

    private static TermText T(string term, string fallback) => new(term, fallback);

    private static void Build(Scene scene)
    {
        // This has to come first. BuildSettings looks up the mixer snapshot that is added here,
        // and GlobalPopupHook reads GlobalScript.Instance in its Awake to hand over the message
        // popup.
        EnsureApplicationObjects();
        EnsureMenuSounds();
        // Stored settings are loaded before the settings sheet and its components are created
        // further down.
        SettingsKeys.LoadIntoRuntime();
        UiBuild.Camera(new Color(0.03f, 0.02f, 0.08f));

        var canvasRect = RectTransform.Create("MenuCanvas");
        var canvas = canvasRect.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        canvas.SortingOrder = SortingOrder;
        var root = canvasRect;
        var menu = root.GameObject.AddComponent<MenuComponent>();
        menu.itemReward = ["reward_invite"];
        menu.itemRewardSprite = [MenuArt.IconSprite(MenuArt.Icon.Star)];
        menu.firstImage = MenuArt.LoadingPicture;
        menu.mainCanvas = root;

        var backdrop = UiBuild.Full("Backdrop", root).GameObject.AddComponent<Image>();
        backdrop.Sprite = MenuArt.Backdrop;
        // The backdrop covers the whole canvas, so it must not take part in hit testing.
        backdrop.RaycastTarget = false;

        var title = Label(root, "Title", 0, 64, 540, 90, "QUVAREL", 66, new Color(1f, 0.9f, 0.6f));
        Label(root, "Subtitle", 0, 146, 540, 34, T("MENU_SUBTITLE", "ride the music"), 22, MenuArt.Dim);

        var view = BuildCarousel(root, menu);
        BuildCommunityRow(root, menu);

        // The sheet is built before its button because the click handler captures the returned
        // PopupDisplay. The sheet would otherwise draw under the controls added after it, which is
        // why the loop near the end moves it to the back of the sibling list.
        var settings = BuildSettings(root, menu);
        var settingsButton = MenuButton(root, "SettingsButton", 120, 690, 300, 64, T("MENU_SETTINGS", "Settings"), () =>
        {
            menu.ValidSound();
            MenuSounds.Instance?.PlaySfx("popup_in", 0, 0);
            settings.Show();
        });
        IconButton(settingsButton, MenuArt.Icon.Gear);
        MenuButton(root, "ExitButton", 120, 770, 300, 64, T("MENU_EXIT", "Exit"), () =>
        {
            menu.CancelSound();
            menu.ShowExitPopup();
        });

        var notice = Label(root, "SyncNotice", 30, 872, 480, 60, "", 15, MenuArt.Dim);
        menu.gameServiceText = notice;
        // The panel is hidden once its label is made; the menu component is given the label, not
        // the panel.
        var social = Place(root, "SocialPanel", 30, 846, 480, 24);
        menu.facebookConnectedText = Label(social, "FacebookConnected", 0, 0, 480, 24, T("MENU_SOCIAL", "Friends connected"), 14, MenuArt.Dim);
        social.GameObject.SetActive(false);
        var unlocked = Place(root, "UnlockLevelIlme", 70, 186, 400, 30);
        Panel(unlocked, MenuArt.Accent.WithAlpha(0.85f));
        Label(unlocked, "Text", 0, 0, 400, 30, T("MENU_UNLOCK_ILME", "A new story level is open!"), 16, Color.White);
        unlocked.GameObject.SetActive(false);
        menu.unlockLevelIlme = unlocked.GameObject;

        // This needs the title's rectangle, because the hidden tap target is laid over the title
        // text.
        BuildDeveloperTools(root, title.RectTransform, menu);
        // The news button shares the community row, each button as wide as its label in the player's language.
        var news = Community.News.NewsPanelView.Build(root, 392, 600, 120, 56);
        var row = RectTransform.Create("CommunityRow", root).GameObject.AddComponent<ButtonRow>();
        row.top = 600;
        row.height = 56;
        // BuildCommunityRow must have run by now, since it sets ToUGC. The figure 220 repeats the
        // width that button was built with. The label is found by its child name, "Label" here and
        // "Open/Label" in the news view, so renaming either child breaks this step.
        row.items.Add(new ButtonRow.Item((RectTransform)menu.ToUGC!.Transform, menu.ToUGC.Transform.Find("Label")!.GameObject.GetComponent<Text>()!, 220, 84));
        row.items.Add(new ButtonRow.Item((RectTransform)news.Transform, news.Transform.Find("Open/Label")!.GameObject.GetComponent<Text>()!, 120, 28));
        row.Apply();

        // Popups draw over the menu, the newest on top.
        menu.exitPopup = BuildExitPopup(root, menu).GameObject;
        menu.cantContinue = BuildInfoPopup(root, Names.CantContinue, T("MENU_LOCKED", "Finish the first story level to open this")).GameObject;
        var reward = BuildInfoPopup(root, Names.Reward, T("MENU_REWARD", "You got a reward!"));
        menu.rewardPopup = reward.GameObject;
        ((RectTransform)reward.mainText.Transform).AnchoredPosition = new Vector2(20, -160);
        ((RectTransform)reward.mainText.Transform).SizeDelta = new Vector2(360, 56);
        // The picture takes y 56 to 156 of the frame. The message was moved to 160 to 216 to make
        // room, and the OK button starts at 224. It can start this high because an info popup has
        // an empty title.
        var picture = Place((RectTransform)reward.Transform.Find("Frame")!, "Picture", 150, 56, 100, 100);
        menu.rewardPopupImage = picture.GameObject.AddComponent<Image>();
        menu.rewardPopupImage.PreserveAspect = true;
        menu.rewardPopupImage.Color = MenuArt.Accent;
        BuildMessagePopup(root);
        // The order of this array is the stacking order: each pass makes its panel the last
        // sibling, so the exit popup, listed last, ends up above the others. All of them get the
        // same sorting order, so a new popup needs a place in this list both to clear the currency
        // bar and to be ranked.
        foreach (var n in new[] { Names.Settings, Community.News.NewsPanelView.SheetName, Names.Languages, Names.CantContinue, Names.Reward, Names.Message, Names.Exit })
        {
            var panel = root.Find(n);
            if (panel == null) continue;
            panel.SetAsLastSibling();
            // Panels and popups cover the currency bar, which otherwise draws over the menu.
            var layer = panel.GameObject.AddComponent<Canvas>();
            layer.OverrideSorting = true;
            layer.SortingOrder = Quvarel.Content.Shop.ShopOverlay.SortingOrder + 1;
        }

        // The invisible image is a full-screen touch target, and the menu component gets the
        // object as its inputLock. It is left active here, which also lets the OpenAtStart
        // component added to it below reach its Start.
        var blocker = UiBuild.Full(Names.InputLock, root);
        blocker.GameObject.AddComponent<Image>().Color = Color.Clear;
        menu.inputLock = blocker.GameObject;

        // An unset or unknown value gives null, and then nothing is added to the scene. The
        // lambdas put off their lookups until the action runs, so a missing currency manager or
        // popup makes them do nothing. "dial" asks for element 2, the second of the two cards, and
        // "coins" is accepted as well.
        Action? open = Environment.GetEnvironmentVariable(PanelVariable) switch
        {
            "settings" => settings.Show,
            "languages" => () => root.Find(Names.Languages)?.GameObject.GetComponent<PopupScript>()?.Show(),
            "exit" => () => menu.ShowExitPopup(),
            "locked" => menu.Creator,
            "reward" => () => menu.ShowReward(0),
            "dial" => () => view.GetComponent<ScrollRectSnap>()?.ShowElement(2),
            "shop" => () => GlobalScript.Instance?.currency?.DisplayShop(Quvarel.Content.CurrencyManager.Currency.Dust),
            "shop-lives" => () => GlobalScript.Instance?.currency?.DisplayShop(Quvarel.Content.CurrencyManager.Currency.MusicNote),
            "shop-orbs" => () => GlobalScript.Instance?.currency?.DisplayShop(Quvarel.Content.CurrencyManager.Currency.Orb),
            "sale" => () =>
            {
                // The pattern needs both a currency manager and flashAvailable, so
                // currentFlashSale is read only while a sale is on; otherwise no shop opens.
                if (GlobalScript.Instance?.currency is { flashAvailable: true } c) c.DisplayShop(c.currentFlashSale.type);
            },
            "coins" => menu.DisplayShop,
            _ => null,
        };
        if (open != null) blocker.GameObject.AddComponent<OpenAtStart>().open = open;
    }

    /// <summary>
    /// Runs its action from Start and not inside Build, so the panel is not opened while the scene
    /// is still being put together.
    /// </summary>
    private sealed class OpenAtStart : Behaviour
    {
        public Action? open;
        protected override void Start() => open?.Invoke();
    }

    // A menu opened on its own (a developer's --scene Menus) still gets the application object and the overlay.
    internal static void EnsureApplicationObjects()
    {
        // GlobalObject.Build has to come before StandaloneStart is added, because that component
        // reads the configuration manager from GlobalScript.Instance. When the application object
        // already exists, both steps are skipped and the configuration is left alone.
        if (GlobalScript.Instance == null)
        {
            GlobalObject.Build();
            new GameObject("StandaloneMenu").AddComponent<StandaloneStart>();
        }
        // Checked apart from the application object, so a missing overlay is built even when that
        // object already exists.
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        var global = GlobalScript.Instance;
        // The scheduler sits on the application object, not in the menu, so the check keeps a
        // later visit from adding a second one.
        if (global != null && global.GetComponent<NotificationScheduler>() == null) global.GameObject.AddComponent<NotificationScheduler>();
        var mixer = AudioSystem.Mixer;
        // The snapshot is added once, and only if the music group exists. It sets that group to
        // 0.25, the level the mix moves to while the settings sheet is open.
        if (mixer.FindSnapshot(SettingsSnapshot) == null && mixer.FindGroup(MenuSoundLibrary.MusicGroupName) != null)
            mixer.AddSnapshot(SettingsSnapshot, new Dictionary<string, float> { [MenuSoundLibrary.MusicGroupName] = 0.25f });
    }

    /// <summary>Without the splash, nothing has applied the cached configuration; the currencies wait for it.</summary>
    internal sealed class StandaloneStart : Behaviour
    {
        protected override void Awake()
        {
            // The configIsRead test keeps a configuration that was already applied from being
            // overwritten with the cached one.
            var config = GlobalScript.Instance?.configManager;
            if (config != null && !config.configIsRead) config.LoadCachedConfig();
            // The object exists only for this one step, so it removes itself whether or not
            // anything was loaded.
            GameObject.Destroy(GameObject);
        }
    }

    internal static void EnsureMenuSounds()
    {
        // One set of menu sounds is enough: with an instance present, no second music loop is
        // created.
        if (MenuSounds.Instance != null) return;
        var go = new GameObject("MenuSounds");
        // The object is kept inactive while it is put together, so its components wake with their
        // clips, output group and cross references already set. Activating it is therefore the
        // last step; a field filled after that could be missed by an Awake.
        go.SetActive(false);
        var sfx = go.AddComponent<SoundEffects>();
        sfx.soundClips = MenuSoundLibrary.Banks();
        var music = go.AddComponent<AudioSource>();
        music.Clip = MenuSoundLibrary.MusicLoop();
        music.Loop = true;
        music.OutputGroup = MenuSoundLibrary.MusicGroup;
        var sounds = go.AddComponent<MenuSounds>();
        sounds.sfx = sfx;
        sounds.menuLoop = music;
        go.SetActive(true);
    }

    // ------------------------------------------------------------------ main screen

    private static RectTransform BuildCarousel(RectTransform root, MenuComponent menu)
    {
        // Cards, dots, the community row and the settings buttons each keep their own band of the screen.
        var view = Place(root, Names.Carousel, 0, 206, 540, 354);
        // A transparent graphic so drags that start between the cards reach the view.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        // The content is 1080 units wide in a 540 view, so the mask hides the card that is off to
        // the side. The mask's own graphic is the clear touch image above, which is not drawn.
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var snap = view.GameObject.AddComponent<ScrollRectSnap>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        snap.scrollRect = scroll;
        snap.snapPower = 8f;

        (string Term, string Label, Color Tint, Action Go, MenuArt.Icon Icon)[] entries =
        [
            ("MENU_STORY", "Story\nadventure", new Color(0.82f, 0.33f, 0.46f), menu.BrenksRoom, MenuArt.Icon.Star),
            ("MENU_DIAL", "The dial\nadventure", new Color(0.3f, 0.5f, 0.86f), menu.Japan, MenuArt.Icon.Dial),
        ];
        // Each entry gets a page as wide as the view, so two entries make 1080 units. Scroll
        // position 0 then shows the first card and 1 the second, which is what the dots rely on.
        var content = Place(view, "Content", 0, 0, 540 * entries.Length, 354);
        scroll.Content = content;
        snap.numberOfElements = entries.Length;
        for (var i = 0; i < entries.Length; i++)
        {
            // Declared inside the loop so that each card's handler keeps its own entry. Using
            // entries[i] in the handler would read i after the loop has ended, which is past the
            // end of the array.
            var e = entries[i];
            // The card is 380 wide, so an offset of 80 centres it in its 540 page (80 + 380 + 80).
            // The second card starts at 620.
            var card = EntryCard(content, "Entry" + i, i * 540 + 80, 12, T(e.Term, e.Label), e.Tint, e.Icon, () =>
            {
                menu.ValidSound();
                e.Go();
            });
            // Index 1 is the dial entry. Reordering the list also means changing this test, the
            // position of the "coming soon" card and the ShowElement(2) call in Build.
            if (i == 1) menu.ToTolvi = card.GameObject;
        }
        // Lies exactly over the dial card, at 620. It starts hidden, and the menu component holds
        // both objects, so either one can stand in that place. It is not counted in
        // numberOfElements and has no dot.
        var soon = EntryCard(content, "TolviComingSoon", 540 + 80, 12, T("MENU_COMING_SOON", "Coming\nsoon"), new Color(0.3f, 0.3f, 0.4f), MenuArt.Icon.Dial, () => menu.CancelSound());
        soon.GameObject.SetActive(false);
        menu.TolviComingSoon = soon.GameObject;

        var dots = new Image[entries.Length];
        // The row is centred on x 270: two entries need 56 units, so it runs from 242 to 298. Each
        // dot takes 28 of them, 20 for the disc and 4 on either side.
        var row = Place(root, "Dots", 270 - entries.Length * 14, 566, entries.Length * 28, 20);
        for (var i = 0; i < entries.Length; i++)
        {
            var dot = Place(row, "Dot" + i, i * 28 + 4, 0, 20, 20).GameObject.AddComponent<Image>();
            dot.Sprite = MenuArt.Disc;
            dots[i] = dot;
        }
        var follower = row.GameObject.AddComponent<CarouselDots>();
        follower.dots = dots;
        follower.scroll = scroll;
        follower.snap = snap;
        return view;
    }

    /// <summary>Lights the dot of the element the carousel shows, or is gliding to.</summary>
    private sealed class CarouselDots : Behaviour
    {
        public Image[] dots = [];
        public ScrollRect? scroll;
        public ScrollRectSnap? snap;
        /// <summary>
        /// Minus one matches no index, so the first LateUpdate with its references set colours the
        /// dots.
        /// </summary>
        private int _shown = -1;

        protected override void LateUpdate()
        {
            if (scroll == null || snap == null || dots.Length == 0) return;
            // During a glide the target is used, so the dot changes as soon as the glide begins
            // and not halfway through it.
            var p = snap.IsGliding ? snap.Target : scroll.HorizontalNormalizedPosition;
            // Adding 0.5 before the cast rounds to the nearest dot. With two dots, 0.4 gives 0.9
            // and so dot 0, while 0.5 gives 1.0 and so dot 1. The clamp covers positions outside 0
            // to 1, and a single dot always gives 0.
            var current = Math.Clamp((int)(p * (dots.Length - 1) + 0.5f), 0, dots.Length - 1);
            if (current == _shown) return;
            _shown = current;
            for (var i = 0; i < dots.Length; i++) dots[i].Color = i == current ? MenuArt.Accent : Color.White.WithAlpha(0.35f);
        }
    }

    /// <summary>An icon at the button's start; the label keeps to the space after it.</summary>
    private static void IconButton(Button button, MenuArt.Icon icon)
    {
        var rect = button.RectTransform;
        var h = rect.SizeDelta.Y;
        // The icon is at most 36 and otherwise leaves 8 above and below. Buttons 56 or 64 high
        // both get 36; one 40 high would get 24.
        var size = MathF.Min(36, h - 16);
        Icon(rect, "Icon", 12, (h - size) / 2, size, size, icon, MenuArt.Ink);
        // Works only on a button that has a child named "Label". With a 36 icon starting at 12,
        // the label's left edge moves to 54, which is 6 past the icon.
        var label = (RectTransform)rect.Find("Label")!;
        label.OffsetMin = new Vector2(size + 18, label.OffsetMin.Y);
    }

    /// <summary>
    /// Children are created in drawing order: box, frame, icon, then label. The frame image ignores
    /// touches, and the click handler is put on the card object, so the whole card acts as the
    /// button. The card is returned because the carousel stores or hides it afterwards.
    /// </summary>
    private static RectTransform EntryCard(RectTransform parent, string name, float x, float y, TermText label, Color tint, MenuArt.Icon icon, Action go)
    {
        var card = Place(parent, name, x, y, 380, 330);
        Boxed(card, tint);
        var frame = Place(card, "Frame", 0, 0, 380, 330).GameObject.AddComponent<Image>();
        frame.Sprite = MenuArt.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = Color.White.WithAlpha(0.55f);
        frame.RaycastTarget = false;
        Icon(card, "Icon", 120, 36, 140, 140, icon, Color.White.WithAlpha(0.92f));
        Fit(Label(card, "Label", 12, 190, 356, 120, label, 36, Color.White), 20, oneLine: false);
        Clickable(card.GameObject, go);
        return card;
    }

    // The community and featured entries; both stay hidden while the community is switched off.
    private static void BuildCommunityRow(RectTransform root, MenuComponent menu)
    {
        var ugc = MenuButton(root, "ToUGC", 160, 600, 220, 56, T("MAIN_SOCIAL_TITLE", "Community"), () =>
        {
            menu.ValidSound();
            menu.Creator();
        });
        IconButton(ugc, MenuArt.Icon.Bars);
        // The badge hangs over the button's top right corner: it starts 10 above the top edge, and
        // 190 + 34 ends 4 past the 220 width.
        var badge = Place(ugc.RectTransform, "Badge", 190, -10, 34, 34);
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = MenuArt.Disc;
        badgeImage.Color = new Color(0.9f, 0.2f, 0.3f);
        badgeImage.RaycastTarget = false;
        menu.iconNotifications = badgeImage;
        menu.textNotifications = Label(badge, "Count", 0, 0, 34, 34, "", 16, Color.White);
        badge.GameObject.SetActive(false);
        // Build reads this field to lay out the shared row, so it has to be set before this method
        // returns.
        menu.ToUGC = ugc.GameObject;

        var featured = MenuButton(root, "ToFeaturedArtists", 280, 600, 220, 56, T("MENU_FEATURED", "Featured artists"), () =>
        {
            menu.ValidSound();
            menu.FeaturedArtists();
        });
        IconButton(featured, MenuArt.Icon.Note);
        menu.ToFeaturedArtists = featured.GameObject;
        // Hidden only after everything is wired. The menu component holds both objects, and
        // nothing in this class shows them again.
        ugc.GameObject.SetActive(false);
        featured.GameObject.SetActive(false);
    }

    // A hidden double tap on the title shows the developer's resets, when the developer switch is on.
    private static void BuildDeveloperTools(RectTransform root, RectTransform title, MenuComponent menu)
    {
        var debug = Label(root, "DebugText", 20, 930, 500, 26, "", 13, MenuArt.Accent);
        var panel = Place(root, Names.DevPanel, 20, 200, 500, 268);
        Panel(panel, MenuArt.Panel);
        MenuButton(panel, "ResetAll", 30, 20, 210, 52, "Reset prefs", menu.ResetAll);
        MenuButton(panel, "ResetAllData", 260, 20, 210, 52, "Reset data", menu.ResetAllData);
        MenuButton(panel, "PlayFirstLevel", 30, 84, 210, 52, "Play level 1", menu.PlayFirstLevel);
        MenuButton(panel, "DebugScreen", 260, 84, 210, 52, "Debug screen", () => menu.LoadScene(DebugScene.Name));
        // Switches for developers only: where levels are read from and how their files are written.
        var bundles = ToggleRow(panel, "AssetToggle", 148, T("MENU_BUNDLES", "Levels from bundles"), menu);
        bundles.OnValueChanged.AddListener(menu.AssetBundleToggle);
        menu.assetToggle = bundles;
        var plain = ToggleRow(panel, "NseqZipToggle", 204, T("MENU_PLAIN_FILES", "Plain level files"), menu);
        // The handler drops the new value because the menu method takes no argument; the menu
        // component receives the toggle itself on the next line.
        plain.OnValueChanged.AddListener(_ => menu.DisableNseqZipToggle());
        menu.disableNseqZipToggle = plain;
        panel.GameObject.SetActive(false);
        // A clear image stretched over the title gives the tap something to hit without changing
        // how the title looks.
        var tap = UiBuild.Full("CheatTap", title);
        tap.GameObject.AddComponent<Image>().Color = Color.Clear;
        var cheat = tap.GameObject.AddComponent<CheatComponent>();
        // With the developer switch off the list is empty, so taps on the title are still received
        // but reveal nothing.
        cheat.objectToEnable = DevSwitch.Enabled ? [panel.GameObject, debug.GameObject] : [];
        tap.GameObject.AddComponent<Button>().OnClick.AddListener(cheat.CheatTap);
        // The panel stays hidden at start in both cases. With the switch on, the debug text stays
        // visible and the screenshot script is attached; with it off, the text is hidden and no
        // script is added.
        if (!DevSwitch.Enabled) debug.GameObject.SetActive(false);
        else ScreenshotScript.Attach(root.GameObject);
    }

    // ------------------------------------------------------------------ settings sheet

    private static PopupDisplay BuildSettings(RectTransform root, MenuComponent menu)
    {
        var panel = UiBuild.Full(Names.Settings, root);
        panel.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        // The component sits on the root and not on the panel it moves, because the panel is
        // inactive while the sheet is closed and a component on it would be inactive too.
        var slide = root.GameObject.AddComponent<PopupDisplay>();
        slide.mainTransform = panel;
        slide.baseResolution = UiBuild.Reference;
        slide.appearTime = 0.35f;
        slide.hideTime = 0.3f;
        slide.appearSide = PopupDisplay.Side.Bottom;
        slide.hideSide = PopupDisplay.Side.Bottom;
        // It sits on the panel, so opening and closing the sheet is what changes the mix, over
        // half a second each way. The snapshots are looked up once, here, so they must already be
        // in the mixer.
        var mix = panel.GameObject.AddComponent<AudioMixOnEnable>();
        mix.snapshotEnable = AudioSystem.Mixer.FindSnapshot(SettingsSnapshot);
        mix.snapshotDisable = AudioSystem.Mixer.FindSnapshot(DefaultSnapshot);
        mix.transitionIn = mix.transitionOut = 0.5f;

        // The sheet is centred on the 540 × 960 screen, with 20 left free at the sides and 24
        // above and below.
        var sheet = Place(panel, "Sheet", 20, 24, 500, 912);
        Boxed(sheet, MenuArt.Panel);
        var edge = Place(sheet, "Edge", 0, 0, 500, 912).GameObject.AddComponent<Image>();
        edge.Sprite = MenuArt.Frame;
        edge.Type = ImageType.Sliced;
        edge.Color = MenuArt.Accent.WithAlpha(0.8f);
        edge.RaycastTarget = false;
        Label(sheet, "Heading", 0, 14, 500, 50, T("MENU_SETTINGS", "Settings"), 34, MenuArt.Accent);

        var close = MenuButton(sheet, "CloseSettings", 260, 674, 210, 56, T("MENU_CLOSE", "Close"), () =>
        {
            menu.CancelSound();
            MenuSounds.Instance?.PlaySfx("popup_out", 0, 0);
            slide.Hide();
        });
        // The back button is tied to Close, so the closing steps, with their two sounds, are
        // written only once.
        panel.GameObject.AddComponent<CommonBackButton>().baseButton = close.GetComponent<Button>();

        var mode = panel.GameObject.AddComponent<ModeSettings>();
        // Both mode buttons take the same place, one for each mode, and modeDisplay lists them as
        // classic, then swipe. Their own handlers are empty because the loop below gives both the
        // same one: a press on either asks ModeSettings to switch.
        var classic = MenuButton(sheet, "ModeClassic", 30, 66, 440, 44, T("MENU_MODE_CLASSIC", "Controls: classic"), () => { });
        var swipe = MenuButton(sheet, "ModeSwipe", 30, 66, 440, 44, T("MENU_MODE_SWIPE", "Controls: swipe"), () => { });
        // Under each mode, what the keyboard does in it.
        // One line under the button, shrunk to fit, clear of the offset row below.
        Fit(Label((RectTransform)classic.Transform, "Keys", 0, 56, 440, 18, T("MENU_KEYS_CLASSIC", "Keys: hold ←/→ or A/D to steer, ↑/W/Space to jump"), 15, MenuArt.Dim), 10, ellipsis: true);
        // As a child of its mode button, the line shows and hides with it. Offset 56 from a button
        // at 66 puts it at 122 to 140 on the sheet, between the button's end at 110 and the offset
        // label at 146.
        Fit(Label((RectTransform)swipe.Transform, "Keys", 0, 56, 440, 18, T("MENU_KEYS_SWIPE", "Keys: ←/→ or A/D change lane, ↑/W/Space to jump"), 15, MenuArt.Dim), 10, ellipsis: true);
        foreach (var b in new[] { classic, swipe })
            b.OnClick.AddListener(() =>
            {
                menu.ValidSound();
                mode.SwitchMode();
            });
        mode.modeDisplay = [classic.GameObject, swipe.GameObject];

        // MusicSync also owns the four switches that follow, so BuildSyncRows returns it and they
        // are assigned here. Rows are 50 high and 56 apart, from 340 down to 564.
        var sync = BuildSyncRows(sheet, panel, menu);
        sync.visualWarnings = ToggleRow(sheet, "VisualWarnings", 340, T("MENU_VISUAL_WARNINGS", "Edge warnings"), menu);
        sync.tapToJump = ToggleRow(sheet, "TapToJump", 396, T("MENU_TAP_TO_JUMP", "Tap to jump"), menu);
        sync.tapSound = ToggleRow(sheet, "TapSound", 452, T("MENU_TAP_SOUND", "Star tap sounds"), menu);
        sync.lockJump = ToggleRow(sheet, "LockJump", 508, T("MENU_MOVE_WHILE_JUMPING", "Move while jumping"), menu);
        var recording = ToggleRow(sheet, "ReplayKit", 564, T("MENU_SCREEN_RECORDING", "Screen recording"), menu);
        recording.OnValueChanged.AddListener(menu.ReplayKitToggle);
        menu.replayKit = recording;
        // This computer records nothing: the switch keeps its saved value but is not offered.
        recording.GameObject.SetActive(false);
        // Shares y 564 with the hidden recording row, so showing that row again would need a new
        // position for one of them.
        var audioFix = ToggleRow(sheet, "FixAudio", 564, T("MENU_AUDIO_FIX", "Audio fix (larger buffer)"), menu);
        audioFix.OnValueChanged.AddListener(menu.FixAudio);
        menu.fixAudio = audioFix;
        MenuButton(sheet, "RateUs", 30, 620, 210, 46, T("MENU_RATE", "Rate Quvarel"), () =>
        {
            menu.ValidSound();
            menu.RateUs();
        });
        MenuButton(sheet, "Invite", 260, 620, 210, 46, T("MENU_INVITE", "Invite a friend"), () =>
        {
            menu.ValidSound();
            menu.InviteFriend();
        });

        BuildPressureRow(sheet, panel);

        // Parented to the root and not to the sheet, so that Build can find it by name and raise
        // it above the sheet it is opened from.
        var languages = BuildLanguagePanel(root, menu);
        MenuButton(sheet, "LanguageButton", 30, 674, 210, 56, T("MENU_LANGUAGE", "Language"), () =>
        {
            menu.ValidSound();
            languages.Show();
        });

        var signIn = MenuButton(sheet, "SignIn", 30, 738, 440, 50, T("MENU_SIGN_IN", "Sign in to game services"), () =>
        {
            menu.ValidSound();
            menu.ToggleConnection();
        });
        // Covers the same area as the sign-in button. In googleServiceButtons, index 0 is the
        // sign-in button and index 1 this group, whose three 140 buttons and two 10 gaps fill the
        // 440 width.
        var signedIn = Place(sheet, "SignedIn", 30, 738, 440, 50);
        MenuButton(signedIn, "Achievements", 0, 0, 140, 50, T("MENU_ACHIEVEMENTS", "Trophies"), menu.Achievements);
        MenuButton(signedIn, "Leaderboards", 150, 0, 140, 50, T("MENU_LEADERBOARDS", "Rankings"), menu.GlobalRanking);
        MenuButton(signedIn, "SignOut", 300, 0, 140, 50, T("MENU_SIGN_OUT", "Sign out"), () =>
        {
            menu.CancelSound();
            menu.ToggleConnection();
        });
        menu.googleServiceButtons = [signIn.GameObject, signedIn.GameObject];
        MenuButton(sheet, "Upload", 30, 796, 210, 46, T("MENU_UPLOAD", "Save to cloud"), menu.UploadSave);
        MenuButton(sheet, "Download", 260, 796, 210, 46, T("MENU_DOWNLOAD", "Load from cloud"), menu.DownloadSave);
        // The build's support page, in the system browser.
        var support = MenuButton(sheet, "Support", 30, 852, 440, 46, T("MENU_SUPPORT", "Help and support"), () => menu.ValidSound());
        // OpenSupport belongs to the ButtonScript on the button itself, which can be reached only
        // once MenuButton has returned, so it is added as a second listener. The button must carry
        // that component.
        support.OnClick.AddListener(support.GetComponent<ButtonScript>()!.OpenSupport);
        panel.GameObject.SetActive(false);
        return slide;
    }

    /// <summary>
    /// Builds the audio offset controls and returns the MusicSync behind them. The beat source and
    /// MusicSync sit on the panel, so they are inactive while the sheet is closed.
    /// </summary>
    private static MusicSync BuildSyncRows(RectTransform sheet, RectTransform panel, MenuComponent menu)
    {
        Fit(Label(sheet, "SyncLabel", 30, 146, 440, 22, T("MENU_SYNC", "Audio offset (seconds)"), 19, MenuArt.Dim), 12, ellipsis: true);
        var beat = panel.GameObject.AddComponent<AudioSource>();
        beat.Clip = MenuSoundLibrary.CalibrationBeat();
        beat.Loop = true;
        beat.OutputGroup = MenuSoundLibrary.SfxGroup;
        var sync = panel.GameObject.AddComponent<MusicSync>();
        sync.source = beat;
        var valueBox = Place(sheet, "SyncValueBox", 170, 168, 160, 50);
        Boxed(valueBox, new Color(0.04f, 0.03f, 0.1f));
        sync.outputText = Label(valueBox, "SyncValue", 0, 0, 160, 50, "0.06", 28, MenuArt.Ink);
        MenuButton(sheet, "SyncDown", 30, 168, 120, 50, "-", () =>
        {
            menu.ValidSound();
            sync.ChangeValue(false);
        });
        MenuButton(sheet, "SyncUp", 350, 168, 120, 50, "+", () =>
        {
            menu.ValidSound();
            sync.ChangeValue(true);
        });

        var track = Place(sheet, "SyncTrack", 30, 228, 440, 40);
        Boxed(track, new Color(0.04f, 0.03f, 0.1f));
        // The name "Flash" is part of the animation: the clips in BeatFlash address a child of the
        // animated track by it, so renaming this object would stop the flash. Its alpha starts at
        // 0, the same value the "Off" clip holds.
        var flash = UiBuild.Full("Flash", track).GameObject.AddComponent<Image>();
        flash.Sprite = MenuArt.Box;
        flash.Type = ImageType.Sliced;
        flash.Color = MenuArt.Accent.WithAlpha(0f);
        flash.RaycastTarget = false;
        sync.beatAnim = track.GameObject.AddComponent<Animator>();
        sync.beatAnim.Controller = BeatFlash();
        sync.timeBar = Line(track, "TimeBar", 3, Color.White);
        sync.playerSync = Line(track, "PlayerSync", 6, MenuArt.Accent);

        var slider = SliderControl(sheet, "SyncSlider", 30, 278, 440, 44);
        // The slider's value is not passed on, since OnDragSlider takes none; MusicSync holds the
        // slider itself through the next line.
        slider.OnValueChanged.AddListener(_ => sync.OnDragSlider());
        sync.slider = slider;
        return sync;
    }

    /// <summary>
    /// The row is only 10 high because it sits in the gap between the offset slider, which ends at
    /// 322, and the first switch at 340. PressureSettings goes on the panel, so hiding the row does
    /// not switch it off.
    /// </summary>
    private static void BuildPressureRow(RectTransform sheet, RectTransform panel)
    {
        // Only devices with pressure touch show this row; the settings are still stored when the sheet closes.
        var row = Place(sheet, "PressureRow", 30, 326, 440, 10);
        var pressure = panel.GameObject.AddComponent<PressureSettings>();
        var area = Place(row, "PressureArea", 0, 0, 200, 10);
        var test = row.GameObject.AddComponent<PressureTouchTest>();
        test.rect = area;
        test.sprite = Boxed(area, new Color(0.25f, 0.25f, 0.35f));
        test.t = Label(area, "Text", 0, 0, 200, 10, T("MENU_PRESSURE_TEST", "Press here"), 10, MenuArt.Ink);
        pressure.pressureTest = test;
        pressure.sensitivitySlider = SliderControl(row, "PressureSlider", 210, 0, 160, 10);
        pressure.sensitivityToggle = row.GameObject.AddComponent<Toggle>();
        pressure.sensitivitySlider.OnValueChanged.AddListener(_ => pressure.SliderChange());
        pressure.sensitivityToggle.OnValueChanged.AddListener(_ => pressure.ToggleChange());
        pressure.main3DTouchObjects = [row.GameObject];
    }

    private static PopupScript BuildLanguagePanel(RectTransform root, MenuComponent menu)
    {
        var languages = LocalizationService.Instance.Languages;
        // Two languages to a row, rounded up: 7 give 4 rows. With none, one empty row is kept.
        // Four rows make the frame 110 + 248 + 80 = 438 high, and it is then centred at y 261.
        var rows = Math.Max(1, (languages.Count + 1) / 2);
        var height = 110 + rows * 62 + 80;
        var popup = BuildPopupFrame(root, Names.Languages, 40, (960 - height) / 2f, 460, height, T("MENU_LANGUAGE", "Language"));
        var frame = (RectTransform)popup.Transform.Find("Frame")!;
        for (var i = 0; i < languages.Count; i++)
        {
            var language = languages[i];
            // Each language is named in itself; right-to-left names are put in display order like every translated text.
            var name = language.NativeName.Length > 0 ? language.NativeName : language.Name;
            if (language.RightToLeft) name = RtlFixer.Fix(name);
            // The remainder picks the column and the quotient the row. Index 5 lands at x 236 and
            // y 204, the second column of the third row.
            MenuButton(frame, "Lang" + i, 24 + i % 2 * 212, 80 + i / 2 * 62, 200, 52, name, () =>
            {
                menu.ValidSound();
                // Passes the language's Name and not the text on the button, which may be the
                // native name rearranged for right-to-left display.
                menu.ChangeLanguage(language.Name);
                popup.Hide();
            });
        }
        var close = MenuButton(frame, "CloseLanguages", 130, height - 74, 200, 52, T("MENU_CLOSE", "Close"), () =>
        {
            menu.CancelSound();
            popup.Hide();
        });
        popup.GameObject.AddComponent<CommonBackButton>().baseButton = close.GetComponent<Button>();
        return popup;
    }

    private static PopupScript BuildExitPopup(RectTransform root, MenuComponent menu)
    {
        var popup = BuildPopupFrame(root, Names.Exit, 70, 340, 400, 260, T("MENU_EXIT_TITLE", "Leave the game?"));
        // BuildPopupFrame leaves the main text empty, so the term and its fallback are attached
        // here.
        LocalizedText.Attach(popup.mainText, "MENU_EXIT_TEXT", "Your progress is saved.");
        var frame = (RectTransform)popup.Transform.Find("Frame")!;
        MenuButton(frame, "Yes", 30, 176, 160, 60, T("MENU_YES", "Yes"), () =>
        {
            menu.ValidSound();
            menu.Exit();
        });
        var no = MenuButton(frame, "No", 210, 176, 160, 60, T("MENU_NO", "No"), () =>
        {
            menu.CancelSound();
            popup.Hide();
        });
        // Back is tied to "No", so it must not be moved to the button that leaves the game.
        popup.GameObject.AddComponent<CommonBackButton>().baseButton = no.GetComponent<Button>();
        return popup;
    }

    private static PopupScript BuildInfoPopup(RectTransform root, string name, TermText message)
    {
        // A null title gives an empty title label, so titleText exists in these popups too.
        var popup = BuildPopupFrame(root, name, 70, 320, 400, 300, null);
        LocalizedText.Attach(popup.mainText, message.Term, message.Fallback);
        var frame = (RectTransform)popup.Transform.Find("Frame")!;
        var ok = MenuButton(frame, "Ok", 120, 224, 160, 56, T("MENU_OK", "OK"), () =>
        {
            MenuSounds.Instance?.ValidSound();
            popup.Hide();
        });
        popup.GameObject.AddComponent<CommonBackButton>().baseButton = ok.GetComponent<Button>();
        return popup;
    }

    /// <summary>The global message popup while the menu is up (the application object shows its messages in it).</summary>
    private static void BuildMessagePopup(RectTransform root)
    {
        var shade = UiBuild.Full(Names.Message, root);
        shade.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        var frame = Place(shade, "Frame", 60, 330, 420, 300);
        Framed(frame);
        var popup = shade.GameObject.AddComponent<PopupWithClose>();
        popup.text = Label(frame, "Text", 24, 24, 372, 150, "", 21, MenuArt.Ink);
        popup.timerText = Label(frame, "Timer", 24, 176, 372, 30, "", 17, MenuArt.Dim);
        // The handler is empty because popup.Hide is added as a listener on the next line.
        var close = MenuButton(frame, "Close", 120, 222, 180, 56, T("MENU_OK", "OK"), () => { });
        close.OnClick.AddListener(popup.Hide);
        popup.buttonText = close.GetComponentInChildren<Text>()!;
        shade.GameObject.AddComponent<CommonBackButton>().baseButton = close;
        // The hook goes on the root because the shade is switched off at the end of this method,
        // and a component on it would not wake until the popup was first shown.
        root.GameObject.AddComponent<GlobalPopupHook>().popup = popup;
        // Sits on the shade, so it checks the text only while the popup is showing.
        var grow = shade.GameObject.AddComponent<MessageFrameFit>();
        grow.frame = frame;
        grow.text = popup.text;
        grow.timer = popup.timerText.RectTransform;
        grow.close = close.RectTransform;
        // MessageFrameFit stops growing the text area at 640, so a longer message has to shrink
        // instead, down to size 11.
        Fit(popup.text, 11, oneLine: false);
        shade.GameObject.SetActive(false);
    }

    /// <summary>The message popup grows with its text (a list of rankings) and stays centred; a short line keeps it small.</summary>
    private sealed class MessageFrameFit : Behaviour
    {
        public RectTransform? frame, timer, close;
        public Text? text;
        /// <summary>
        /// The text last laid out. It starts as null, which differs even from an empty string, so
        /// the first check with all references set does the layout.
        /// </summary>
        private string? _fitted;

        protected override void LateUpdate()
        {
            if (frame == null || text == null || timer == null || close == null || text.Value == _fitted) return;
            _fitted = text.Value;
            // Measured at 372, the label's own width, since line breaks depend on it. The limits
            // keep the area between 150, the height it was built with, and 640.
            var h = Math.Clamp(text.Measure(372).Y + 8, 150, 640);
            // The sum is the top margin, text, gap, timer, gap, button and bottom margin, which is
            // h + 150. A text area of 150 gives the original 300 at y 330; one of 640 gives 790 at
            // y 85. The Move calls below repeat these figures, so change them together.
            var height = 24 + h + 4 + 30 + 16 + 56 + 20;
            Move(frame, 60, (960 - height) / 2, 420, height);
            Move(text.RectTransform, 24, 24, 372, h);
            Move(timer, 24, 24 + h + 4, 372, 30);
            Move(close, 120, 24 + h + 50, 180, 56);
        }
    }

    /// <summary>Hands the message popup to the application object for as long as the menu lives.</summary>
    private sealed class GlobalPopupHook : Behaviour
    {
        public PopupWithClose? popup;
        /// <summary>
        /// The handlers handed over are kept so that OnDestroy can tell whether the application
        /// object still holds these ones.
        /// </summary>
        private Action<string>? _show;
        private Action? _hide;

        protected override void Awake()
        {
            var global = GlobalScript.Instance;
            if (global == null || popup == null) return;
            _show = popup.Show;
            _hide = popup.Hide;
            global.popupShow = _show;
            global.popupHide = _hide;
        }

        protected override void OnDestroy()
        {
            var global = GlobalScript.Instance;
            if (global == null) return;
            // Delegates are equal when target and method match, so only this menu's own handlers
            // are cleared. If another popup has registered since, its handlers stay in place.
            if (global.popupShow == _show) global.popupShow = null;
            if (global.popupHide == _hide) global.popupHide = null;
        }
    }

    /// <summary>A full-screen shade that catches touches, with a framed box; the whole popup fades.</summary>
    private static PopupScript BuildPopupFrame(RectTransform root, string name, float x, float y, float w, float h, TermText? title)
    {
        var shade = UiBuild.Full(name, root);
        shade.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.55f);
        // Callers look this box up as "Frame" to add their buttons, so the name must stay.
        var frame = Place(shade, "Frame", x, y, w, h);
        Framed(frame);
        var popup = shade.GameObject.AddComponent<PopupScript>();
        popup.group = shade.GameObject.AddComponent<CanvasGroup>();
        // The two branches call Label with different types: a TermText for a translated title and
        // a plain string for none.
        popup.titleText = title is { } t ? Label(frame, "Title", 8, 16, w - 16, 44, t, 28, MenuArt.Accent) : Label(frame, "Title", 8, 16, w - 16, 44, "", 28, MenuArt.Accent);
        popup.titleText.BestFit = true;
        popup.titleText.MinFontSize = 16;
        // The height leaves room for the buttons: a 260 popup gives text from 64 to 174, with the
        // exit buttons at 176, and a 300 popup gives 64 to 214, with OK at 224.
        popup.mainText = Label(frame, "Text", 20, 64, w - 40, h - 150, "", 22, MenuArt.Ink);
        popup.mainText.BestFit = true;
        popup.mainText.MinFontSize = 13;
        // The popup starts hidden; callers go on adding buttons to it while it is inactive.
        shade.GameObject.SetActive(false);
        return popup;
    }

    // ------------------------------------------------------------------ controls

    private static Toggle ToggleRow(RectTransform parent, string name, float y, TermText label, MenuComponent menu)
    {
        var row = Place(parent, name, 30, y, 440, 50);
        var background = Boxed(row, MenuArt.RowColor);
        // The label ends at 344, 10 before the switch track, and shrinks to size 13 at the least
        // before it is cut with an ellipsis.
        var text = Fit(Label(row, "Label", 18, 0, 326, 50, label, 21, MenuArt.Ink, TextAlignment.MiddleLeft), 13, ellipsis: true);
        var track = Place(row, "Track", 354, 12, 70, 26);
        // Right to left, the switch comes first and its label after it.
        var mirror = row.GameObject.AddComponent<RightToLeftMirror>();
        mirror.width = 440;
        mirror.parts = [text.RectTransform, track];
        mirror.Apply();
        // The track, its fill and the knob ignore touches, so a press anywhere on the row goes to
        // the background that belongs to the toggle.
        Boxed(track, new Color(0.3f, 0.28f, 0.42f)).RaycastTarget = false;
        var on = Boxed(UiBuild.Full("On", track), new Color(0.35f, 0.82f, 0.55f));
        on.RaycastTarget = false;
        var knob = Place(track, "Knob", 0, 0, 26, 26);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = MenuArt.Disc;
        knobImage.RaycastTarget = false;
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = on;
        // The click sound is added here for every row, so callers add only the listener for their
        // own setting.
        toggle.OnValueChanged.AddListener(_ => menu.ValidSound());
        row.GameObject.AddComponent<SwitchKnob>().Set(toggle, knob);
        return toggle;
    }

    /// <summary>Keeps a switch's knob at the end that matches its toggle.</summary>
    private sealed class SwitchKnob : Behaviour
    {
        private Toggle? _toggle;
        private RectTransform? _knob;

        public void Set(Toggle toggle, RectTransform knob)
        {
            _toggle = toggle;
            _knob = knob;
            Place();
        }

        /// <summary>
        /// The toggle is checked each frame, so the knob also follows a value set from code,
        /// without relying on the change event.
        /// </summary>
        protected override void LateUpdate() => Place();

        private void Place()
        {
            if (_toggle == null || _knob == null) return;
            // The same number serves as anchor and pivot, which keeps the knob inside the track:
            // off puts its left edge at 0, and on puts its right edge at 70, so the 26 wide knob
            // starts at 44. The exact comparison below is sound because only 0 and 1 are ever
            // stored.
            var x = _toggle.IsOn ? 1f : 0f;
            if (_knob.AnchorMin.X == x) return;
            _knob.AnchorMin = new Vector2(x, 0.5f);
            _knob.AnchorMax = new Vector2(x, 0.5f);
            _knob.Pivot = new Vector2(x, 0.5f);
            _knob.AnchoredPosition = Vector2.Zero;
        }
    }

    private static Slider SliderControl(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rect = Place(parent, name, x, y, w, h);
        // The clear image makes the full rectangle respond to touches, not only the bar, which is
        // 8 high.
        rect.GameObject.AddComponent<Image>().Color = Color.Clear;
        var bar = Place(rect, "Bar", 12, h / 2 - 4, w - 24, 8);
        Boxed(bar, new Color(0.3f, 0.28f, 0.42f)).RaycastTarget = false;
        var fillArea = RectTransform.Create("FillArea", rect);
        fillArea.Stretch(12, h / 2 - 4, 12, h / 2 - 4);
        var fill = RectTransform.Create("Fill", fillArea);
        // The fill starts with no width at the left end; the Slider changes its extent through
        // FillRect.
        fill.Set(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        Boxed(fill, MenuArt.Accent).RaycastTarget = false;
        var handleArea = RectTransform.Create("HandleArea", rect);
        // Inset by 12 like the bar, so the handle's centre travels between the bar's two ends. The
        // offsets of 13 below make the handle 26 square around that point.
        handleArea.Stretch(12, 0, 12, 0);
        var handle = RectTransform.Create("Handle", handleArea);
        handle.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-13, -13), new Vector2(13, 13));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Sprite = MenuArt.Disc;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = knob;
        return slider;
    }

    /// <summary>A thin vertical marker across its parent; <see cref="MusicSync.MoveRect"/> moves it by its anchors.</summary>
    private static RectTransform Line(RectTransform parent, string name, float width, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        // Half the width goes to each side of the anchor, so the line's centre marks the position:
        // a width of 6 runs from -3 to 3.
        rect.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(-width / 2, 0), new Vector2(width / 2, 0));
        var image = rect.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    // ------------------------------------------------------------------ animations

    private static AnimatorController? _beat;

    /// <summary>
    /// Builds the controller once and keeps it in a static field, so later menus share it.
    /// </summary>
    private static AnimatorController BeatFlash()
    {
        if (_beat != null) return _beat;
        var off = new AnimationClip("Off", 0.1f, false, [new(new CurveBinding("Flash", "Image", "Color.a"), AnimationCurve.Constant(0f))]);
        // The alpha falls from 0.55 to 0 over the clip's full 0.3 length, so a finished flash
        // looks the same as "Off" and needs no transition back.
        var flash = new AnimationClip("Flash", 0.3f, false, [new(new CurveBinding("Flash", "Image", "Color.a"), AnimationCurve.Linear(0f, 0.55f, 0.3f, 0f))]);
        // The one transition starts from any state on the "Beat" trigger. It may also enter
        // "Flash" from "Flash", which every beat after the first needs, because nothing leads back
        // to "Off".
        var layer = new AnimatorLayer("Base",
        [
            new AnimatorState("Off", "Off"),
            new AnimatorState("Flash", "Flash"),
        ], "Off", AnyStateTransitions: [new AnimatorTransition("Flash", [new AnimatorCondition("Beat", AnimatorConditionMode.If)], CanTransitionToSelf: true)]);
        return _beat = new AnimatorController("BeatFlash", [new AnimatorParameter("Beat", AnimatorParameterType.Trigger)], [layer], [off, flash]);
    }

}
