/*
 * Builds the story hub in code. Register hands Build to the scene manager, and when the scene
 * loads Build makes the canvas, adds the VettoAdventure component and fills its fields with the
 * objects the helpers create, so that component can drive them afterwards. BuildRoom,
 * BuildCarousel and BuildPanel run in that order, and the order matters twice: the carousel reads
 * the level pictures stored on the hub just before, and objects created later lie over earlier
 * ones. That is why the room comes first and the input lock and popups come last.
 */
using Quvarel.Core.Scenes;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>"VettoAdventure", the main story's hub: the night room, the level cards and the level panel. Canvas units from the top-left of 540 × 960.</summary>
public static class VettoAdventureScene
{
    public const string Name = SceneNames.VettoAdventure;
    public const float CardWidth = 300;

    public static class Names
    {
        public const string Carousel = "LevelCarousel", Panel = "LevelPanel", LockPopup = "LockPopup", Back = "HubBack";
        public const string PlayNormal = "PlayNormal", PlayHard = "PlayHard", Outfits = "HubOutfits", Replay = "HubReplay", Info = "LevelInfoButton", Community = "HubCommunity";
        public const string Cheat = "CheatSpot";
        /// <summary>
        /// Takes the one-based level, as Lock does: Card(3) gives "LevelCard3". The carousel names
        /// its objects through these two, so anything that looks them up by name should do the
        /// same.
        /// </summary>
        public static string Card(int level) => "LevelCard" + level;
        public static string Lock(int level) => "Lock" + level;
    }

    public static void Register() => SceneManager.Register(Name, Build);

    private static TermText T(string term, string fallback) => new(term, fallback);

    private static void Build(Scene scene)
    {
        MenusScene.EnsureApplicationObjects();
        MenusScene.EnsureMenuSounds();
        UiBuild.Camera(new Color(0.04f, 0.03f, 0.1f));
        var root = RectTransform.Create("HubCanvas");
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        var hub = root.GameObject.AddComponent<VettoAdventure>();
        // Developer aid for screenshots: QUVAREL_STORY=N opens the hub as if back from level N with its story due.
        if (int.TryParse(Environment.GetEnvironmentVariable("QUVAREL_STORY"), out var story) && story is >= 1 and <= StoryLibrary.Count)
        {
            // Reached only when the variable parses to a number from 1 to StoryLibrary.Count. An
            // unset or non-numeric value makes TryParse return false, and then nothing is handed
            // over.
            var lsh = LoadSceneHelper.Instance;
            lsh.Add(HandOverKeys.Brenk, true);
            lsh.Add(HandOverKeys.StoryLevel, story);
            lsh.Add(HandOverKeys.Story, story);
            // Set together with the three hand-over entries, all before this method goes on to
            // build the rest of the hub.
            hub.forceStory = true;
        }

        // The array is zero-based while levels start at 1, so index k holds the picture of level k
        // + 1. It must be filled before BuildCarousel, which reads it for the cards.
        hub.levelVisual = Enumerable.Range(1, VettoAdventure.LevelCount).Select(MenuArt.StoryLevelPicture).ToArray();
        BuildRoom(root, hub);
        BuildCarousel(root, hub);
        BuildPanel(root, hub);

        // The bar takes the bottom 80 units of the canvas, from 880 to 960. Its buttons share one
        // canvas group, so the hub can fade or disable them together.
        var buttons = Place(root, "Buttons", 0, 880, 540, 80);
        hub.buttonsCanvasGroup = UiBuild.Group(buttons.GameObject, 1, true);
        var back = MenuButton(buttons, Names.Back, 12, 16, 110, 52, T("MENU_BACK", "Back"), () => hub.BackToMenu());
        hub.backButton = back.GameObject;
        var stars = Place(root, "StarsArea", 380, 96, 150, 40);
        hub.starsCanvasGroup = UiBuild.Group(stars.GameObject, 1, false);
        Icon(stars, "Orb", 0, 4, 32, 32, MenuArt.Icon.Star, MenuArt.Accent);
        hub.totalOrbsText = Label(stars, "Orbs", 36, 0, 110, 40, "0 / 84", 22, MenuArt.Accent);
        hub.shopButton = MenuButton(buttons, Names.Outfits, 130, 16, 120, 52, T("STORY_OUTFITS", "Outfits"), hub.OpenOutfits).GameObject;
        var replay = MenuButton(buttons, Names.Replay, 258, 16, 150, 52, T("STORY_REPLAY", "Replay story"), hub.ReplayStory);
        // The replay button also gets a group of its own inside the bar's group, so the hub can
        // change it without touching its neighbours.
        hub.replayGroup = UiBuild.Group(replay.GameObject, 1, true);
        MenuButton(buttons, Names.Community, 416, 16, 112, 52, T("MAIN_SOCIAL_TITLE", "Community"), hub.DiscoverCommunity);

        // The room's clips lock the carousel, the panel and the buttons; what opens during a clip (the phone, the
        // reward and lock popups, the outfit menu) sits above the lock so it can be answered.
        var blocker = UiBuild.Full("InputLock", root);
        // The fill is invisible, but unlike the room's panels it is not taken out of raycasts, so
        // while active it catches taps meant for what was created before it.
        Panel(blocker, Color.Clear);
        blocker.GameObject.SetActive(false);
        hub.lockInput = blocker.GameObject;

        // Centred on the canvas: 70 + 400 + 70 = 540 across and 380 + 200 + 380 = 960 down.
        var lockPopup = Place(root, Names.LockPopup, 70, 380, 400, 200);
        Boxed(lockPopup, new Color(0.12f, 0.08f, 0.2f));
        Label(lockPopup, "Text", 20, 20, 360, 100, T("VETTO_LEVEL_LOCKED_POPUP", "Finish the previous level first"), 24, MenuArt.Ink);
        var lockOk = MenuButton(lockPopup, "Ok", 140, 130, 120, 52, "OK", () => lockPopup.GameObject.SetActive(false));
        // The popup starts hidden. The hub shows it through lockPopUp, and the Ok button hides the
        // same object again, so it is reused and not rebuilt.
        lockPopup.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(lockPopup.GameObject, lockOk);
        hub.lockPopUp = lockPopup.GameObject;

        // These are built after the input lock so that they lie over it. The outfit menu is
        // returned and stored here, while the phone builders receive the hub itself.
        hub.customizationMenu = VettoAdventureOutfits.Build(root, hub);
        VettoAdventurePhone.BuildDescriptions(root, hub);
        VettoAdventurePhone.Build(root, hub);
        VettoAdventurePhone.BuildReward(root, hub);

    }

    /// <summary>The painted room's layers, back to front; the room is drawn from shapes when one is missing.</summary>
    public static readonly string[] RoomLayers = ["room_wall", "room_lights", "room_bed", "room_guitar", "room_desk", "room_lamp", "glow"];

    // The hero's night room: painted layers round the bed he lies on, or plain shapes when the set-up did not paint them.
    private static void BuildRoom(RectTransform root, VettoAdventure hub)
    {
        var room = UiBuild.Full("Room", root);
        // The indices used below follow the order of RoomLayers, so a change to that list has to
        // be matched here: art[5] is the lamp and art[6] its glow. A null result selects the plain
        // shapes.
        var art = StoryArt.All(RoomLayers);
        (float X, float Y, float W, float H) lamp = (455, 690, 70, 110);
        if (art != null)
        {
            Picture(room, "Wall", art[0], 0, 0, 540, 960);
            var lights = Picture(room, "StringLights", art[1], 0, 40, 540, 130);
            Picture(room, "Bed", art[2], 0, 720, 360, 240);
            Picture(room, "Guitar", art[3], 348, 668, 60, 220);
            Picture(room, "Desk", art[4], 392, 770, 150, 190);
            // Created before the lamp although it comes after it in the list, so the light lies
            // behind the lamp.
            var lampGlow = Picture(room, "LampGlow", art[6], 405, 650, 170, 170);
            Picture(room, "Lamp", art[5], lamp.X, lamp.Y, lamp.W, lamp.H);
            // Only the painted room has this component, as it needs the two pictures created
            // above. The plain room has no string lights or glow to hand it.
            var glow = room.GameObject.AddComponent<RoomGlow>();
            glow.lights = lights;
            glow.lamp = lampGlow;
        }
        else
        {
            // The shapes are taken out of raycasts, as the painted pictures are, so the backdrop
            // does not swallow taps.
            Panel(room, new Color(0.1f, 0.08f, 0.2f)).RaycastTarget = false;
            Panel(Place(room, "Floor", 0, 700, 540, 260), new Color(0.18f, 0.12f, 0.16f)).RaycastTarget = false;
            Panel(Place(room, "Window", 320, 110, 170, 150), new Color(0.05f, 0.1f, 0.28f)).RaycastTarget = false;
            Icon(room, "Moon", 410, 126, 56, 56, MenuArt.Icon.Star, new Color(1f, 0.95f, 0.7f));
            Panel(Place(room, "Bed", 40, 800, 300, 90), new Color(0.35f, 0.22f, 0.3f)).RaycastTarget = false;
            Panel(Place(room, "Blanket", 110, 784, 230, 50), new Color(0.55f, 0.3f, 0.45f)).RaycastTarget = false;
            Panel(Place(room, "Lamp", lamp.X + 10, lamp.Y + 30, 50, 70), new Color(1f, 0.75f, 0.4f)).RaycastTarget = false;
        }
        // The developer spot: two quick taps on the lamp switch every level open.
        var cheat = Place(room, Names.Cheat, lamp.X, lamp.Y, lamp.W, lamp.H);
        cheat.GameObject.AddComponent<Image>().Color = Color.Clear;
        Clickable(cheat.GameObject, hub.CheatTap);
        // The hero lies on the bed, below the level panel, animated from his skeleton.
        var sleeper = Place(room, "Sleeper", 60, 700, 340, 190);
        var hero = Gameplay.Animators.CharacterSetup.CreateInterface("vetto", sleeper, 300f);
        var roomAnim = room.GameObject.AddComponent<BrenkRoomAnim>();
        // The hub reaches the hero through this component, so the component is given the skeleton
        // before it is stored on the hub.
        roomAnim.skeletonAnimation = hero.skeletonAnimation;
        hub.brenkAnimator = roomAnim;
    }

    /// <summary>
    /// Places a sprite that ignores taps and returns its image, which BuildRoom needs for the two
    /// pictures it passes to RoomGlow.
    /// </summary>
    private static Image Picture(RectTransform parent, string name, Sprite sprite, float x, float y, float w, float h)
    {
        var image = Place(parent, name, x, y, w, h).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildCarousel(RectTransform root, VettoAdventure hub)
    {
        // Covers y 120 to 420, which leaves 20 units above the level panel at 440. The clear image
        // and the mask clip cards that are scrolled outside it.
        var view = Place(root, Names.Carousel, 0, 120, 540, 300);
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        hub.levelsCanvasGroup = UiBuild.Group(view.GameObject, 1, true);
        var snap = view.GameObject.AddComponent<ScrollRectSnap>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        snap.scrollRect = scroll;
        snap.snapPower = 8f;
        snap.numberOfElements = VettoAdventure.LevelCount;
        hub.snap = snap;
        // Half of the width left beside one card: (540 - 300) / 2 = 120. With this space at both
        // ends, the first and last cards can also stop in the middle although the scroll is
        // clamped. The scroll range is then 300 × (cards - 1), exactly one card width per step.
        var pad = (540 - CardWidth) / 2;
        var content = Place(view, "Content", 0, 0, pad * 2 + CardWidth * VettoAdventure.LevelCount, 300);
        scroll.Content = content;
        // Lets the hub change how many cards can be reached without rebuilding them. For 13 cards
        // the width becomes 240 + 13 × 300 = 4140.
        hub.carouselResized = cards => Move(content, 0, 0, pad * 2 + CardWidth * cards, 300);
        var locks = new GameObject[VettoAdventure.LevelCount];
        for (var k = 0; k < VettoAdventure.LevelCount; k++)
        {
            var level = k + 1;
            // A card sits 20 units inside its 300-unit slot, so neighbours are 40 apart. Level 2
            // (k = 1) starts at 120 + 300 + 20 = 440.
            var card = Place(content, Names.Card(level), pad + k * CardWidth + 20, 20, CardWidth - 40, 260);
            // The cast prevents integer division, which would give 0 for every card. The value
            // starts at 0 and stays below 1, moving the frame colour from violet towards orange as
            // red rises and blue falls.
            var hue = k / (float)VettoAdventure.LevelCount;
            Boxed(card, new Color(0.5f + 0.4f * hue, 0.3f, 0.7f - 0.4f * hue));
            var picture = UiBuild.Full("Picture", card).GameObject.AddComponent<Image>();
            ((RectTransform)picture.Transform).OffsetMin = new System.Numerics.Vector2(8, 8);
            ((RectTransform)picture.Transform).OffsetMax = new System.Numerics.Vector2(-8, -8);
            picture.Sprite = hub.levelVisual[k];
            picture.RaycastTarget = false;
            // Level 14 is shown as 5 with a prime mark. Its object name, picture and lock still go
            // by 14.
            Label(card, "Number", 0, 40, CardWidth - 40, 120, level == 14 ? "5\u2032" : level.ToString(System.Globalization.CultureInfo.InvariantCulture), 96, MenuArt.Ink);
            // The level's collectible stars, normal and hard.
            LevelStarsRow.Build(card, LevelPanel.Uid(level, false), (CardWidth - 40) / 2, 206, 28);
            // Added after the picture, number and stars, so the dark cover lies over all of them.
            // It ignores raycasts and starts hidden; the hub gets the covers in an array where
            // index k belongs to level k + 1.
            var lockRect = UiBuild.Full(Names.Lock(level), card);
            Boxed(lockRect, new Color(0.02f, 0.02f, 0.05f, 0.75f)).RaycastTarget = false;
            // The card is 260 square, so (260 - 72) / 2 = 94 centres the mark both ways.
            LockMark(lockRect, "Locked", (CardWidth - 40 - 72) / 2f, 94, 72);
            lockRect.GameObject.SetActive(false);
            locks[k] = lockRect.GameObject;
            // The hub also gets these two cards directly. Both tests compare the one-based level,
            // not the index k.
            if (level == 13) hub.lastLevel13 = card.GameObject;
            if (level == 14) hub.lastLevel14 = card.GameObject;
        }
        hub.locks = locks;
    }

    private static void BuildPanel(RectTransform root, VettoAdventure hub)
    {
        var info = Place(root, Names.Panel, 40, 440, 460, 250);
        Boxed(info, new Color(0.08f, 0.06f, 0.16f, 0.92f));
        hub.levelInfoCanvasGroup = UiBuild.Group(info.GameObject, 1, true);
        hub.levelInfo = info.GameObject;
        // levelInfo and levelPanel are the same object, so hiding it through one field hides it
        // for the other too.
        hub.levelPanel = info.GameObject;
        var panel = info.GameObject.AddComponent<LevelPanel>();
        // The link goes both ways: the panel knows the hub through menu, and the hub holds the
        // panel in levelPanelScript.
        panel.menu = hub;
        hub.levelPanelScript = panel;
        panel.levelNumber = Label(info, "Number", 20, 12, 420, 40, "", 26, MenuArt.Accent);
        panel.levelName = Label(info, "Name", 20, 52, 420, 44, "", 30, MenuArt.Ink);
        // Each best score under the name of its difficulty.
        Label(info, "NormalScoreLabel", 20, 96, 200, 22, T("VETTO_BEST_NORMAL", "Best in Normal"), 15, MenuArt.Accent);
        Label(info, "HardScoreLabel", 240, 96, 200, 22, T("VETTO_BEST_HARD", "Best in Hard"), 15, MenuArt.Accent);
        panel.normalScore = Label(info, "NormalScore", 20, 118, 200, 40, "0", 22, MenuArt.Dim);
        panel.hardScore = Label(info, "HardScore", 240, 118, 200, 40, "0", 22, MenuArt.Dim);
        // Stepping goes through the hub, which also owns the carousel's snap, while the two play
        // buttons call the level panel directly.
        MenuButton(info, "Previous", 20, 170, 56, 56, "<", () => hub.StepLevel(-1));
        MenuButton(info, Names.PlayNormal, 90, 170, 140, 56, T("VETTO_PLAY_NORMAL", "Normal"), panel.PlayNormal);
        MenuButton(info, Names.PlayHard, 240, 170, 140, 56, T("VETTO_PLAY_HARD", "Hard"), panel.PlayHard);
        MenuButton(info, "Next", 394, 170, 56, 56, ">", () => hub.StepLevel(1));
        MenuButton(info, Names.Info, 404, 12, 40, 40, "i", hub.ShowLevelDesc);
    }
}
