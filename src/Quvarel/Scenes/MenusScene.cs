using System.Numerics;
using Quvarel.Core.Menu;
using Quvarel.Core.Menu.Standins;
using Quvarel.Core.Popups;
using Quvarel.Core.Settings;
using Quvarel.Core.Sound;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using MenuComponent = Quvarel.Core.Menu.Menu;
using StandinAudio = Quvarel.Core.Sound.Standins.AudioSource;

namespace Quvarel.Scenes;

/// <summary>The main menu scene: a backdrop drawn from primitives, the entry carousel, buttons, settings and popups.</summary>
public static class MenusScene
{
    public const string Name = "Menus";
    public static readonly Color Accent = new(0.95f, 0.55f, 0.2f);
    private static readonly Color Panel = new(0.1f, 0.08f, 0.2f);
    private static readonly Color ButtonColor = new(0.24f, 0.2f, 0.42f);

    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>Named objects the tests reach.</summary>
    public static class Names
    {
        public const string Settings = "SettingsPanel", Languages = "LanguagePanel", Exit = "ExitPopup", Carousel = "Carousel";
    }

    private static void Build(Scene scene)
    {
        GlobalScript.Ensure();
        ScreenFade.Ensure();
        EnsureMenuSounds();
        SettingsKeys.LoadIntoRuntime();

        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<UiCanvas>();
        var root = canvasGo.Transform;
        var menu = canvasGo.AddComponent<MenuComponent>();
        menu.itemReward = ["reward_invite"];
        menu.itemRewardSprite = ["A new outfit!"];

        var bg = El(root, "Backdrop", new Rect(0, 0, 540, 960), new Color(0.05f, 0.03f, 0.12f));
        bg.drawExtra = DrawBackdrop;
        var title = El(root, "Title", new Rect(0, 70, 540, 80), Color.Clear, "QUVAREL", 64);
        title.textColor = new Color(1f, 0.9f, 0.6f);
        El(root, "Subtitle", new Rect(0, 145, 540, 30), Color.Clear, "ride the music", 22).textColor = new Color(0.8f, 0.8f, 1f);

        // Entry carousel.
        var view = Add<ScrollRect>(root, Names.Carousel, new Rect(0, 210, 540, 380), Color.Clear);
        view.horizontal = true;
        var content = El(view.Transform, "Content", new Rect(0, 0, 540 * 4, 380), Color.Clear);
        view.content = content;
        (string Label, Color Tint, Action Go, int Icon)[] entries =
        [
            ("Story\nadventure", new Color(0.85f, 0.35f, 0.45f), menu.BrenksRoom, 0),
            ("The dial\nadventure", new Color(0.3f, 0.55f, 0.85f), menu.Japan, 1),
            ("Community\ntracks", new Color(0.35f, 0.7f, 0.5f), menu.Creator, 2),
            ("Featured\nartists", new Color(0.75f, 0.6f, 0.25f), menu.FeaturedArtists, 3),
        ];
        for (var i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            var card = El(content.Transform, "Entry" + i, new Rect(i * 540 + 80, 10, 380, 360), e.Tint, e.Label, 34);
            card.outline = Color.White.WithAlpha(0.6f);
            var icon = e.Icon;
            card.drawExtra = (r, px, s) => DrawIcon(r, px, s, icon);
            card.onClick = () => { menu.ValidSound(); e.Go(); };
        }
        var snap = view.GameObject.AddComponent<ScrollRectSnap>();
        snap.scrollRect = view;
        view.dragTarget = snap;
        snap.numberOfElements = entries.Length;
        snap.snapPower = 8f;
        var dots = El(root, "Dots", new Rect(170, 600, 200, 20), Color.Clear);
        var current = 0;
        dots.drawExtra = (r, px, s) =>
        {
            for (var i = 0; i < entries.Length; i++)
                r.DrawCircle(new Vector2(px.X + (i + 0.5f) * px.Width / entries.Length, px.Y + px.Height / 2), (i == current ? 8 : 5) * s, i == current ? Accent : Color.White.WithAlpha(0.5f));
        };
        snap.Snap += (_, item) => current = item;

        // Buttons.
        var settingsPanel = BuildSettings(root, menu);
        var settingsButton = Button(root, "SettingsButton", new Rect(120, 650, 300, 64), "Settings", () => { menu.ValidSound(); settingsPanel.Show(); });
        _ = settingsButton;
        Button(root, "ExitButton", new Rect(120, 730, 300, 64), "Exit", () => { menu.CancelSound(); menu.ShowExitPopup(); });
        var badge = El(root, "Badge", new Rect(400, 640, 30, 30), new Color(0.9f, 0.2f, 0.25f), "", 16);
        menu.iconNotifications = badge;
        menu.textNotifications = badge;
        var sync = El(root, "SyncNotice", new Rect(20, 880, 500, 50), Color.Clear, "", 13);
        sync.textColor = new Color(0.7f, 0.7f, 0.85f);
        menu.gameServiceText = sync;

        menu.exitPopup = BuildExitPopup(root, menu).GameObject;
        menu.cantContinue = BuildInfoPopup(root, "CantContinue", "Finish the first story\nlevel to open this").GameObject;
        var reward = BuildInfoPopup(root, "RewardPopup", "");
        menu.rewardPopup = reward.GameObject;
        menu.rewardPopupImage = reward.mainText;

        // Panels and popups draw over the menu, the newest on top.
        foreach (var n in new[] { Names.Settings, Names.Languages, "CantContinue", "RewardPopup", Names.Exit })
            root.Find(n)?.SetAsLastSibling();
        var blocker = El(root, "InputLock", new Rect(0, 0, 540, 960), Color.Clear);
        blocker.blocksInput = true;
        menu.inputLock = blocker.GameObject;

        // Developer aid for window screenshots: open a panel at start.
        if (Environment.GetEnvironmentVariable("QUVAREL_MENU_PANEL") == "settings") blocker.GameObject.AddComponent<OpenAtStart>().open = settingsPanel.Show;
    }

    private sealed class OpenAtStart : Behaviour
    {
        public Action? open;
        protected override void Start() => open?.Invoke();
    }

    private static void EnsureMenuSounds()
    {
        if (MenuSounds.Instance != null) return;
        var go = new GameObject("MenuSounds");
        go.SetActive(false);
        var sfx = go.AddComponent<SoundEffects>();
        sfx.soundClips = MenuSoundLibrary.Banks();
        var music = go.AddComponent<StandinAudio>();
        music.Clip = MenuSoundLibrary.MusicLoop();
        music.Loop = true;
        var sounds = go.AddComponent<MenuSounds>();
        sounds.sfx = sfx;
        sounds.menuLoop = music;
        go.SetActive(true);
    }

    private static PopupDisplay BuildSettings(Transform root, MenuComponent menu)
    {
        var holder = new GameObject("SettingsController");
        holder.Transform.SetParent(root, false);
        var slide = holder.AddComponent<PopupDisplay>();
        var panel = El(root, Names.Settings, new Rect(20, 60, 500, 850), Panel, null);
        panel.blocksInput = true;
        panel.outline = Accent.WithAlpha(0.8f);
        slide.mainTransform = panel.Transform;
        slide.baseResolution = new Vector2(540, 960);
        slide.appearSide = PopupDisplay.Side.Bottom;
        slide.hideSide = PopupDisplay.Side.Bottom;
        panel.GameObject.AddComponent<PanelBackKey>().close = () => { menu.CancelSound(); slide.Hide(); };
        var t = panel.Transform;
        El(t, "Heading", new Rect(0, 16, 500, 50), Color.Clear, "Settings", 36).textColor = Accent;

        var mode = panel.GameObject.AddComponent<ModeSettings>();
        var classic = El(t, "ModeClassic", new Rect(30, 80, 440, 56), ButtonColor, "Controls: classic", 24);
        var swipe = El(t, "ModeSwipe", new Rect(30, 80, 440, 56), ButtonColor, "Controls: swipe", 24);
        classic.onClick = swipe.onClick = () => { menu.ValidSound(); mode.SwitchMode(); };
        mode.modeDisplay = [classic.GameObject, swipe.GameObject];

        El(t, "SyncLabel", new Rect(30, 150, 440, 30), Color.Clear, "Audio offset (s)", 20);
        var sync = panel.GameObject.AddComponent<MusicSync>();
        var value = El(t, "SyncValue", new Rect(170, 185, 160, 50), new Color(0.05f, 0.05f, 0.1f), "0.06", 28);
        Button(t, "SyncDown", new Rect(30, 185, 120, 50), "-", () => { menu.ValidSound(); sync.ChangeValue(false); });
        Button(t, "SyncUp", new Rect(350, 185, 120, 50), "+", () => { menu.ValidSound(); sync.ChangeValue(true); });
        var track = El(t, "SyncTrack", new Rect(30, 245, 440, 40), new Color(0.05f, 0.05f, 0.1f));
        sync.timeBar = El(track.Transform, "TimeBar", new Rect(0, 0, 3, 40), Color.White);
        sync.playerSync = El(track.Transform, "PlayerSync", new Rect(0, 0, 5, 40), Accent);
        var slider = Add<Slider>(t, "SyncSlider", new Rect(30, 292, 440, 36), Color.Clear);
        slider.onValueChanged += _ => sync.OnDragSlider();
        sync.slider = slider;
        sync.outputText = value;
        var beatClip = new Core.Sound.Standins.AudioClip("calibration", 3f);
        var beatSource = panel.GameObject.AddComponent<StandinAudio>();
        beatSource.Clip = beatClip;
        beatSource.Loop = true;
        sync.source = beatSource;
        var flash = 0f;
        sync.beatAnim = () => flash = 1f;
        track.drawExtra = (r, px, s) => { flash = Math.Max(0, flash - 0.05f); if (flash > 0) r.DrawRectangle(px, Accent.WithAlpha(flash * 0.3f)); };

        sync.visualWarnings = ToggleRow(t, "VisualWarnings", 340, "Edge warnings", menu);
        sync.tapToJump = ToggleRow(t, "TapToJump", 400, "Tap to jump", menu);
        sync.tapSound = ToggleRow(t, "TapSound", 460, "Star tap sounds", menu);
        sync.lockJump = ToggleRow(t, "LockJump", 520, "Move while jumping", menu);
        var bundles = ToggleRow(t, "AssetToggle", 580, "Levels from bundles", menu);
        bundles.onValueChanged += menu.AssetBundleToggle;
        menu.assetToggle = bundles;
        var plain = ToggleRow(t, "NseqZipToggle", 640, "Plain level files", menu);
        plain.onValueChanged += _ => menu.DisableNseqZipToggle();
        menu.disableNseqZipToggle = plain;

        var pressure = panel.GameObject.AddComponent<PressureSettings>();
        var pressureRow = El(t, "PressureRow", new Rect(30, 700, 440, 50), Color.Clear);
        var test = pressureRow.GameObject.AddComponent<PressureTouchTest>();
        test.rect = El(pressureRow.Transform, "PressureArea", new Rect(0, 0, 200, 50), new Color(0.25f, 0.25f, 0.35f), "Press here", 18);
        pressure.pressureTest = test;
        pressure.sensitivitySlider = Add<Slider>(pressureRow.Transform, "PressureSlider", new Rect(210, 0, 160, 50), Color.Clear);
        pressure.sensitivityToggle = Add<Toggle>(pressureRow.Transform, "PressureToggle", new Rect(370, 0, 70, 50), Color.Clear);
        pressure.sensitivitySlider.onValueChanged += _ => pressure.SliderChange();
        pressure.sensitivityToggle.onValueChanged += _ => pressure.ToggleChange();
        pressure.main3DTouchObjects = [pressureRow.GameObject];

        var languages = BuildLanguagePanel(root, menu);
        Button(t, "LanguageButton", new Rect(30, 710, 210, 56), "Language", () => { menu.ValidSound(); languages.Show(); });
        Button(t, "CloseSettings", new Rect(260, 710, 210, 56), "Close", () => { menu.CancelSound(); slide.Hide(); });
        Button(t, "Upload", new Rect(30, 780, 210, 50), "Save to cloud", menu.UploadSave);
        Button(t, "Download", new Rect(260, 780, 210, 50), "Load from cloud", menu.DownloadSave);
        panel.GameObject.SetActive(false);
        return slide;
    }

    private static PopupScript BuildLanguagePanel(Transform root, MenuComponent menu)
    {
        var popup = BuildPopupFrame(root, Names.Languages, new Rect(70, 250, 400, 460), "Language");
        var t = popup.Transform;
        (string Label, Action Set)[] langs = [("English", menu.ENG), ("Français", menu.FRA), ("Japanese", menu.JAP), ("Korean", menu.KOR), ("Chinese", menu.CHI)];
        for (var i = 0; i < langs.Length; i++)
        {
            var l = langs[i];
            Button(t, "Lang" + i, new Rect(50, 80 + i * 62, 300, 52), l.Label, () => { menu.ValidSound(); l.Set(); popup.Hide(); });
        }
        return popup;
    }

    private static PopupScript BuildExitPopup(Transform root, MenuComponent menu)
    {
        var popup = BuildPopupFrame(root, Names.Exit, new Rect(70, 340, 400, 260), "Leave the game?");
        Button(popup.Transform, "Yes", new Rect(30, 170, 160, 60), "Yes", () => { menu.ValidSound(); menu.Exit(); });
        Button(popup.Transform, "No", new Rect(210, 170, 160, 60), "No", () => { menu.CancelSound(); popup.Hide(); });
        return popup;
    }

    private static PopupScript BuildInfoPopup(Transform root, string name, string message)
    {
        var popup = BuildPopupFrame(root, name, new Rect(70, 340, 400, 260), "");
        popup.mainText.text = message;
        Button(popup.Transform, "Ok", new Rect(120, 180, 160, 56), "OK", popup.Hide);
        return popup;
    }

    private static PopupScript BuildPopupFrame(Transform root, string name, Rect rect, string title)
    {
        var frame = El(root, name, rect, Panel);
        frame.outline = Accent;
        frame.blocksInput = true;
        var popup = frame.GameObject.AddComponent<PopupScript>();
        popup.group = frame.GameObject.AddComponent<CanvasGroup>();
        popup.titleText = El(frame.Transform, "Title", new Rect(0, 14, rect.Width, 44), Color.Clear, title, 28);
        popup.titleText.textColor = Accent;
        popup.mainText = El(frame.Transform, "Text", new Rect(0, 60, rect.Width, 100), Color.Clear, "", 22);
        frame.GameObject.AddComponent<PanelBackKey>().close = popup.Hide;
        frame.GameObject.SetActive(false);
        return popup;
    }

    private static Toggle ToggleRow(Transform parent, string name, float y, string label, MenuComponent menu)
    {
        var t = Add<Toggle>(parent, name, new Rect(30, y, 440, 52), new Color(0.16f, 0.13f, 0.3f));
        t.text = label;
        t.textSize = 22;
        t.centerText = false;
        t.onClick = menu.ValidSound;
        return t;
    }

    private static UiElement Button(Transform parent, string name, Rect rect, string label, Action click)
    {
        var b = El(parent, name, rect, ButtonColor, label, 26);
        b.outline = Accent.WithAlpha(0.7f);
        b.onClick = click;
        b.GameObject.AddComponent<ButtonScript>();
        return b;
    }

    private static UiElement El(Transform parent, string name, Rect rect, Color color, string? text = null, float size = 22) =>
        Add<UiElement>(parent, name, rect, color, text, size);

    private static T Add<T>(Transform parent, string name, Rect rect, Color color, string? text = null, float size = 22) where T : UiElement, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var e = go.AddComponent<T>();
        e.rect = rect;
        e.color = color;
        e.text = text;
        e.textSize = size;
        return e;
    }

    private static void DrawBackdrop(IRenderer r, Rect px, float s)
    {
        // Bands of a dusk sky, a road in perspective and a few stars, all from primitives.
        for (var i = 0; i < 12; i++)
        {
            var t = i / 11f;
            r.DrawRectangle(new Rect(px.X, px.Y + px.Height * t * 0.6f, px.Width, px.Height * 0.06f), Color.Lerp(new Color(0.22f, 0.08f, 0.38f), new Color(0.05f, 0.03f, 0.12f), t).WithAlpha(0.8f));
        }
        var rng = new Random(11);
        for (var i = 0; i < 40; i++)
            r.DrawCircle(new Vector2((float)rng.NextDouble() * px.Width, (float)rng.NextDouble() * px.Height * 0.55f), (1 + (float)rng.NextDouble() * 2) * s, Color.White.WithAlpha(0.3f + (float)rng.NextDouble() * 0.5f));
        var horizon = px.Height * 0.62f;
        var vanish = new Vector2(px.Width / 2, horizon);
        for (var lane = 0; lane <= 5; lane++)
        {
            var x = px.Width * (lane / 5f) * 1.6f - px.Width * 0.3f;
            r.DrawLine(vanish, new Vector2(x, px.Height), 2 * s, Accent.WithAlpha(0.35f));
        }
    }

    private static void DrawIcon(IRenderer r, Rect px, float s, int kind)
    {
        var c = new Vector2(px.X + px.Width / 2, px.Y + px.Height * 0.2f);
        var white = Color.White.WithAlpha(0.85f);
        switch (kind)
        {
            case 0: // a star
                for (var i = 0; i < 5; i++)
                {
                    var a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    var b = a + 4 * MathF.PI / 5;
                    r.DrawLine(c + 50 * s * new Vector2(MathF.Cos(a), MathF.Sin(a)), c + 50 * s * new Vector2(MathF.Cos(b), MathF.Sin(b)), 4 * s, white);
                }
                break;
            case 1: // a dial
                r.DrawCircle(c, 50 * s, white);
                r.DrawCircle(c, 42 * s, new Color(0.3f, 0.55f, 0.85f));
                r.DrawLine(c, c + new Vector2(30, -25) * s, 5 * s, white);
                break;
            case 2: // equaliser bars
                for (var i = 0; i < 5; i++)
                {
                    var h = (20 + 15 * ((i * 7) % 5)) * s;
                    r.DrawRectangle(new Rect(c.X - 60 * s + i * 25 * s, c.Y + 40 * s - h, 16 * s, h), white);
                }
                break;
            default: // a note
                r.DrawCircle(c + new Vector2(-15, 30) * s, 18 * s, white);
                r.DrawLine(c + new Vector2(1, 30) * s, c + new Vector2(1, -40) * s, 5 * s, white);
                r.DrawLine(c + new Vector2(1, -40) * s, c + new Vector2(30, -25) * s, 5 * s, white);
                break;
        }
    }
}
