using System.Collections;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Sound;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Gameplay.Spawn;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// Builds the "Gameplay" scene: level controller, spawn system, road, player, camera and head-up display.
/// Opened without a level handed over, it plays the generated demo level.
/// </summary>
public static partial class GameplayScene
{
    private static readonly Color Ink = new(0.96f, 0.94f, 1f);
    private static readonly Color RoadColor = new(0.26f, 0.22f, 0.42f);

    public static void Register() => SceneManager.Register(SceneNames.Gameplay, Build);

    /// <summary>The rider's top sideways speed in world units a second while a finger steers, and a swipe's factor on it.</summary>
    public const float LateralSpeed = 10f, SwipeSpeedMult = 1.5f;

    /// <summary>Height of the game-over panel's centre, as a fraction of the screen from its bottom.</summary>
    public const float GameOverPanelCentre = 0.6f;

    /// <summary>The score screen's result rows: the first row's height on the screen and the step between rows.</summary>
    private const float ResultsTop = 0.555f, ResultRow = 0.037f;

    /// <summary>The pause blur covers the level's canvas (order 10) and leaves the pause menu above it sharp.</summary>
    private const int PauseBlurOrder = 11;
    /// <summary>How far the lane warnings' light rises, as a share of the screen's height.</summary>
    internal const float WarningHeight = 0.07f;
    /// <summary>How far the flashes reach in from each side, as a share of the screen's width.</summary>
    private const float FlashWidth = 0.16f;

    /// <summary>
    /// Set when the game starts straight into a level (--play): the level builds the application object the splash
    /// would have made, so its priced buttons (continue, retry) charge the player's currencies and the back key works.
    /// </summary>
    public static bool OpenedAtStart;

    private static void Build(Scene scene)
    {
        if (OpenedAtStart && Core.Services.GlobalScript.Instance == null)
        {
            GlobalObject.Build();
            // ... and applies the configuration it would have: until then the currencies are not set up, so the
            // game-over bar would read 0 lives while a retry is charged from the saved ones, and the shop has no rows.
            new GameObject("StandaloneLevel").AddComponent<MenusScene.StandaloneStart>();
        }
        var hand = LoadSceneHelper.Instance;
        if (hand.KeyExists(HandOverKeys.Sequence)) StoryLevels.EnsureHandedOver(hand.GetData(HandOverKeys.Sequence, "") ?? "");
        else
        {
            try
            {
                hand.Add(HandOverKeys.Sequence, DemoLevel.Ensure());
                if (!hand.KeyExists(HandOverKeys.Difficulty)) hand.Add(HandOverKeys.Difficulty, (int)GameDifficulty.Normal);
                Logger.Log("Gameplay: no level handed over, playing the demo level");
            }
            catch (Exception e)
            {
                Logger.LogError("Demo level could not be written");
                Logger.LogException(e);
            }
        }

        var camera = UiBuild.Camera(new Color(0.07f, 0.05f, 0.16f));
        var rig = new GameObject("CameraRig");
        camera.Transform.SetParent(rig.Transform, false);
        camera.Transform.LocalPosition = GameplayEngine.CameraPlayPosition;
        camera.Transform.LocalEulerAngles = new Vector3(GameplayEngine.CameraPitch, 0f, 0f);
        camera.FieldOfView = GameplayEngine.CameraFieldOfView;
        // The road is framed for the portrait screen; another shape keeps its width in view.
        var fovFix = camera.GameObject.AddComponent<Quvarel.Core.Widgets.FovFix>();
        fovFix.normalRatio = 9f / 16f;
        fovFix.desiredFov = camera.FieldOfView;

        // Controller first: its start task runs before the spawn system reads the level.
        var engineObject = new GameObject("GameplayEngine");
        var engine = engineObject.AddComponent<GameplayEngine>();
        engineObject.AddComponent<Quvarel.Platform.Audio.AudioSource>();

        // The lane lines are painted on the road's texture (they scroll and bend with it).
        var road = new GameObject("RoadContainer");
        var moving = new GameObject("MovingObstacles");
        moving.Transform.SetParent(road.Transform, false);
        var move = moving.AddComponent<MoveChilds>();
        moving.AddComponent<PassedObjectSweeper>();
        var fixedContainer = new GameObject("FixedObstacles");
        fixedContainer.Transform.SetParent(road.Transform, false);
        fixedContainer.AddComponent<PassedObjectSweeper>();

        var player = new GameObject("PlayerCharacter");
        // The animators drive the character through its skeleton; the blink shows the invulnerable time.
        player.AddComponent<SkeletonAnimation>();
        player.AddComponent<PlayerBlink>();
        // A lane is 1.5 units: a swipe or a lane key crosses it in about an eighth of a second, a finger in about
        // a fifth (the last tenth of the road it slows into its goal).
        var steering = new GameObject("PlayerMove").AddComponent<PlayerMove>();
        steering.maxLateralSpeed = LateralSpeed;
        steering.swipeSpeedMult = SwipeSpeedMult;
        new GameObject("KeyboardMove").AddComponent<KeyboardMove>().mode = Quvarel.Core.Save.SaveUtilities.GameplayMode;
        if (AutoPlayer.Requested) new GameObject("AutoPlayer").AddComponent<AutoPlayer>();

        var templates = new GameObject("Templates");
        var spawnObject = new GameObject("SpawnSystem");
        var spawn = spawnObject.AddComponent<SpawnSystem>();
        spawn.obstacleSmallTemplate = RoadTemplate<ObstacleScript>("ObstacleFront", templates.Transform, PrimitiveKind.Sphere);
        spawn.obstacleBigTemplate = RoadTemplate<ObstacleScript>("ObstacleBack", templates.Transform, PrimitiveKind.Cube);
        spawn.obstacleMoveTemplate = RoadTemplate<MovingObstacle>("ObstacleSide", templates.Transform, PrimitiveKind.Cylinder);
        spawn.powerupTemplate = PickupLooks.Orb(templates.Transform);
        spawn.dustTemplate = PickupLooks.Stardust(templates.Transform);
        spawn.elementTemplate = RoadTemplate<ElementScript>("Element", templates.Transform, PrimitiveKind.Cube);
        spawn.bigElementTemplate = RoadTemplate<ElementBigScript>("GiantElement", templates.Transform, PrimitiveKind.Cube);
        SpawnSystem.SpecialTemplateFactory = LevelCast.SpecialCharacter;
        LevelCast.Companion(engineObject.Transform);
        // Kit elements without painted frames choose the shape they are drawn as.
        spawn.Spawned += (copy, e) =>
        {
            if (copy.GetComponent<SpawnObject>() is { elem: { } elem, spriteRenderer: { } look }) look.Kind = elem.shape;
            if (e.typeOfEvent == Quvarel.Level.EventType.TUTO && copy.GetComponentInChildren<Text>() is { } cue && e.id < LevelCast.TutorialTerms.Length)
                cue.Value = T(LevelCast.TutorialTerms[e.id], LevelCast.TutorialStates[e.id]);
        };
        templates.SetActive(false);

        var hud = UiBuild.Canvas("GameplayCanvas", 10);
        var root = hud.Transform;
        // The steering surface lies behind the stars, so a touch on a star taps it and any other touch steers.
        int mode = Quvarel.Core.Save.SaveUtilities.GameplayMode;
        var classic = InputSurface<ClassicMove>("ClassicMove", root, mode != 1);
        var direct = InputSurface<DirectPlayerMove>("DirectPlayerMove", root, mode == 1);
        spawn.linkContainer = UiBuild.Full("Links", root);
        var stars = UiBuild.Full("Stars", root);
        spawn.warningContainer = UiBuild.Full("Warnings", root);
        var uiTemplates = UiBuild.Full("StarTemplates", root);
        uiTemplates.GameObject.SetActive(false);
        spawn.starTemplate = StarTemplates.TapStar(uiTemplates).GameObject;
        var holdStar = StarTemplates.HoldStar(uiTemplates);
        spawn.starHoldTemplate = holdStar.GameObject;
        spawn.starLinkTemplate = StarTemplates.Link(uiTemplates).GameObject;
        spawn.mashableStarTemplate = StarTemplates.MashStar(uiTemplates).GameObject;
        spawn.warningSimple = Warning("WarningSimple", uiTemplates, new Color(1f, 0.35f, 0.4f, 0.8f));
        spawn.warningPowerup = Warning("WarningPowerup", uiTemplates, new Color(0.5f, 1f, 0.6f, 0.8f));
        spawn.warningMoveLeft = Warning("WarningMoveLeft", uiTemplates, new Color(1f, 0.3f, 0.8f, 0.8f), 0.5f, 1f);
        spawn.warningMoveRight = Warning("WarningMoveRight", uiTemplates, new Color(1f, 0.3f, 0.8f, 0.8f), 0f, 0.5f);
        spawn.tutorialTemplate = Tutorial(uiTemplates);
        spawn.tutorialAnimations = [.. LevelCast.TutorialStates];
        var flashes = hud.GameObject.AddComponent<FlashController>();
        flashes.flashAnimators = [Flash("StarFlash", root, new Color(1f, 0.95f, 0.6f, 0.55f)), Flash("ObstacleFlash", root, new Color(1f, 0.3f, 0.35f, 0.55f))];
        spawn.EventDispatching += flashes.ProcessEvent;
        engine.flashController = flashes;
        // The pause blurs and dims the level and its head-up display; the pause menu sits on its own layer above.
        var blur = new GameObject("PauseBlur").AddComponent<ScreenBlur>();
        blur.SortingOrder = PauseBlurOrder;
        blur.Dim = new Color(0.02f, 0.01f, 0.06f, 0.55f);
        blur.Enabled = false;
        engine.blurScript = blur;
        var hudScript = hud.GameObject.AddComponent<GameplayHud>();
        // Two thin rows along the top edge (HudLayout): the stars of the grid's top row stay clear below them. A
        // faint band behind them keeps the white texts readable on a pale sky.
        var band = RectTransform.Create("HudBand", root);
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = Vector2.One;
        band.Pivot = new Vector2(0.5f, 1f);
        band.SizeDelta = new Vector2(0f, HudLayout.Depth + 4f);
        UiBuild.Panel(band, new Color(0.04f, 0.02f, 0.12f, 0.3f)).RaycastTarget = false;
        hudScript.score = UiBuild.Label(HudLayout.Top("Score", root, 0.5f, HudLayout.RowA, new Vector2(240, HudLayout.RowAHeight)), "", 34, Ink);
        hudScript.scoreMaxWidth = 230f;
        hudScript.combo = UiBuild.Label(HudLayout.Top("Combo", root, 1f, HudLayout.RowB, new Vector2(190, HudLayout.RowBHeight), -106f), "", 22, new Color(1f, 0.85f, 0.4f), TextAlignment.MiddleRight);
        Quvarel.Scenes.MenuUi.Fit(hudScript.combo, 12);
        hudScript.timer = UiBuild.Label(HudLayout.Top("Timer", root, 1f, HudLayout.RowA, new Vector2(100, HudLayout.RowAHeight), -60f), "", 22, Ink, TextAlignment.MiddleRight);
        CountdownRing(engine, root);
        hudScript.countdown = UiBuild.Label(UiBuild.At("Countdown", root, new Vector2(0.5f, 0.55f), new Vector2(200, 120)), "", 90, Ink);
        hudScript.banner = UiBuild.Label(UiBuild.At("Banner", root, new Vector2(0.5f, 0.65f), new Vector2(500, 80)), "", 44, Ink);

        var feedback = hud.GameObject.AddComponent<LevelFeedback>();
        feedback.engine = engine;
        feedback.scoreText = hudScript.score;
        feedback.comboText = hudScript.combo;
        feedback.dustBurst = Burst("DustBurst", new Vector3(-2.5f, 4.5f, 2f), new Color(1f, 0.92f, 0.5f));
        feedback.orbBurst = Burst("OrbBurst", new Vector3(2.5f, 4.5f, 2f), new Color(0.5f, 1f, 0.6f));

        var pause = HudLayout.Top("PauseButton", root, 0f, HudLayout.RowA, new Vector2(HudLayout.RowAHeight, HudLayout.RowAHeight), 30f);
        UiBuild.Button(pause, new Color(1f, 1f, 1f, 0.25f), engine.PauseButton);
        UiBuild.Label(UiBuild.Full("Label", pause), "II", 22, Ink);
        // Only a test play from the creator shows it (the engine switches it on once the level starts).
        var edit = UiBuild.At("EditButton", root, new Vector2(0.13f, 0.83f), new Vector2(120, 48));
        UiBuild.Button(edit, new Color(0.95f, 0.6f, 0.2f, 0.85f), engine.Edit);
        UiBuild.Label(UiBuild.Full("Label", edit), T("SOCIAL_EDIT", "Edit"), 22, Ink);
        edit.GameObject.SetActive(false);
        engine.editButton = edit.GameObject;

        var pauseCanvas = UiBuild.Canvas("PauseCanvas", PauseBlurOrder + 1);
        var menu = UiBuild.At("PauseMenu", pauseCanvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(360, 330));
        UiBuild.Panel(menu, new Color(0.12f, 0.1f, 0.22f, 0.95f));
        UiBuild.Label(UiBuild.At("Title", menu, new Vector2(0.5f, 0.88f), new Vector2(300, 50)), T("GAMEPLAY_PAUSE", "Paused"), 34, Ink);
        MenuButton(menu, "Resume", T("GAMEPLAY_RESUME", "Resume"), 0.66f, engine.PauseButton);
        engine.retryPause = PricedButton(menu, "Retry", T("GAMEPLAY_RETRY", "Retry"), 0.42f, RetryPrice, engine.Reset);
        MenuButton(menu, "Leave", T("GAMEPLAY_LEAVE", "Leave level"), 0.18f, engine.LeaveLevel);
        menu.GameObject.SetActive(false);

        // Above the middle of the screen: the game-over camera shows the riders whole below it.
        var over = UiBuild.At("GameOver", root, new Vector2(0.5f, GameOverPanelCentre), new Vector2(380, 360));
        UiBuild.Panel(over, new Color(0.18f, 0.06f, 0.12f));
        // The title is the panel's own, on its dark ground, so it reads whatever the sky behind.
        var title = UiBuild.Label(UiBuild.At("Title", over, new Vector2(0.5f, 0.83f), new Vector2(340, 50)), T("GAMEPLAY_GAME_OVER", "Game over"), 40, new Color(1f, 0.78f, 0.82f));
        Quvarel.Scenes.MenuUi.Fit(title, 18);
        engine.continueButton = PricedButton(over, "Continue", T("GAMEPLAY_CONTINUE", "Continue"), 0.62f, new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.Orb), engine.GameOverContinue);
        engine.retryButton = PricedButton(over, "Retry", T("GAMEPLAY_RETRY", "Retry"), 0.40f, RetryPrice, engine.GameOverReset);
        MenuButton(over, "Skip", T("GAMEPLAY_SKIP", "Skip"), 0.18f, engine.GameOverSkip);
        GameOverLook(over);
        // Continue and retry have prices: the balances show while the player decides.
        over.GameObject.AddComponent<ShowCurrency>().showCurrency = true;
        over.GameObject.SetActive(false);

        var bar = ProgressBar(root, engine);
        engine.progressScript = bar;

        var ritual = ScoreScreen(engine);
        hudScript.scorePanel = ritual;
        hudScript.hudGroup = hud.GameObject.GetComponent<CanvasGroup>() ?? hud.GameObject.AddComponent<CanvasGroup>();
        var sounds = LevelSounds();
        HookUp(engine, spawn, sounds);
        _ = classic;
        _ = direct;

        engine.menuUI = menu.GameObject;
        engine.gameOver = over.GameObject;
        engine.ritual = ritual;
        engine.jumpLength = 0.6f;
        engine.countdownDuration = 1.5f;

        var loaderObject = new GameObject("GameplayLoader");
        var loader = loaderObject.AddComponent<GameplayLoader>();
        loader.playerObject = player;
        loader.starsContainer = stars;
        loader.movingObstacleContainer = moving.Transform;
        loader.fixedObstacleContainer = fixedContainer.Transform;
        loader.roadContainer = road.Transform;
        loader.moveScript = move;
        loader.mainCamera = camera;
        loader.ritualContainer = RitualStage(camera, engine, ritual.GetComponent<ScoreDisplay>()!);
        rig.Transform.SetParent(road.Transform, true);
        // Road pieces, borders, side roads, warnings, star marks and grade texts, driven by the controller's events.
        var visuals = LevelVisuals.Install(engine, road.Transform, player, root, camera);
        // Below the currency bar while it shows over the level; built last so it finds every row.
        hud.GameObject.AddComponent<HudDrop>();
        spawn.roadContainerLeft = visuals.Transform.Find(LevelVisuals.LeftEdgeName);
        spawn.roadContainerRight = visuals.Transform.Find(LevelVisuals.RightEdgeName);
        // The level's shared materials stay referenced with the scene, whichever renderers use them at the moment.
        var shared = visuals.GameObject.AddComponent<Quvarel.Core.Widgets.MaterialList>();
        shared.materialList.AddRange(visuals.MaterialList.Concat(visuals.backgroundMaterial).Concat(visuals.bgFarMaterial).Concat(visuals.bgCloseMaterial)
            .Concat(visuals.otherMaterial).Concat(new[] { visuals.spriteMaterial, visuals.propMaterial, visuals.particleMaterial }.OfType<Material>()).Distinct());
    }

    /// <summary>
    /// The game-over panel fades in on real time when the level shows it (the game is slowing to a stop), and its
    /// heart breaks: full as the panel appears, empty a moment later.
    /// </summary>
    private static void GameOverLook(RectTransform over)
    {
        var fader = over.GameObject.AddComponent<Quvarel.Gameplay.Effects.GameOver>();
        fader.canvasGroup = UiBuild.Group(over.GameObject, 1f, true);
        fader.fadeIn = 0.35f;
        fader.fadeOut = 0.25f;
        fader.fadeWhenActivated = true;
        // Centred on the panel's top edge, above the panel's own title.
        var heartRect = UiBuild.At("Heart", over, new Vector2(0.5f, 1f), new Vector2(56, 56));
        var image = heartRect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        var heart = heartRect.GameObject.AddComponent<Quvarel.Gameplay.Effects.HeartScript>();
        heart.fullHeart = Quvarel.Gameplay.Effects.EffectArt.Sprite("heart");
        heart.emptyHeart = Quvarel.Gameplay.Effects.EffectArt.Sprite("heart_empty") ?? heart.fullHeart;
        image.Sprite = heart.fullHeart;
        IEnumerator Break()
        {
            heart.Status = true;
            heartRect.LocalScale = Vector3.One;
            var e = 0f;
            while (e < 0.6f)
            {
                yield return null;
                e += Time.UnscaledDeltaTime;
                // A beat, then the crack with a small jolt.
                var beat = e < 0.3f ? 1f + 0.25f * MathF.Sin(e / 0.3f * MathF.PI) : 1f + 0.12f * (0.6f - e) / 0.3f;
                heartRect.LocalScale = new Vector3(beat, beat, 1f);
                if (e >= 0.3f) heart.Status = false;
            }
            heartRect.LocalScale = Vector3.One;
        }
        fader.Shown += () => fader.StartCoroutine(Break());
    }

    /// <summary>A retry costs a life, like starting a level.</summary>
    private static readonly CurrencyManager.CurrencyValue RetryPrice = new(1, CurrencyManager.Currency.MusicNote);

    private static string T(string key, string fallback) => Quvarel.Platform.Localization.LocalizationService.Instance.GetTranslation(key, fallback);

    private static Button MenuButton(Transform parent, string name, string label, float y, Action onClick)
    {
        var rect = UiBuild.At(name, parent, new Vector2(0.5f, y), new Vector2(280, 60));
        var button = UiBuild.Button(rect, new Color(0.35f, 0.28f, 0.6f), onClick);
        UiBuild.Label(UiBuild.Full("Label", rect), label, 26, Ink);
        return button;
    }

    /// <summary>A button that charges its price before it acts; the price shows at its right end.</summary>
    private static CurrencyButton PricedButton(Transform parent, string name, string label, float y, CurrencyManager.CurrencyValue price, Action onPaid)
    {
        var button = MenuButton(parent, name, label, y, () => { });
        var rect = (RectTransform)button.Transform;
        // The label keeps to the left three quarters; the price sits in the rest.
        if (rect.Find("Label") is RectTransform text) text.AnchorMax = new Vector2(0.74f, 1f);
        var icon = UiBuild.At("PriceIcon", rect, new Vector2(0.81f, 0.5f), new Vector2(26, 26));
        var image = icon.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var amount = UiBuild.Label(UiBuild.At("Price", rect, new Vector2(0.92f, 0.5f), new Vector2(44, 30)), "", 18, Ink);
        var priced = button.GameObject.AddComponent<CurrencyButton>();
        priced.button = button;
        priced.cost = price;
        priced.currencyImage = image;
        priced.currencyText = amount;
        priced.OnSuccess += onPaid;
        return priced;
    }

    /// <summary>A road object template: the object, its drawn look (the kit element tints and shapes it) and its shadow.</summary>
    private static GameObject RoadTemplate<T>(string name, Transform parent, PrimitiveKind kind) where T : SpawnObject, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = new Vector3(SpawnObject.PooledScale);
        var o = go.AddComponent<T>();
        o.spriteRenderer = Primitives.Create("Look", go.Transform, kind, new Vector3(0f, 0.5f, 0f), Vector3.One, Color.White).GetComponent<PrimitiveRenderer>();
        var shadow = Primitives.Create("Shadow", go.Transform, PrimitiveKind.Cube, new Vector3(0f, 0.01f, 0f), new Vector3(1f, 0.02f, 1f), new Color(0f, 0f, 0f, 0.45f)).GetComponent<PrimitiveRenderer>()!;
        shadow.Visible = false;
        o.shadowSprite = shadow;
        // The kit's painted frames and shadow; obstacles and scenery tint apart.
        RoadObjectLooks.Attach(o, o is ElementScript ? RoadObjectLooks.Props : RoadObjectLooks.Obstacles);
        return go;
    }

    /// <summary>The whole cell takes the tap; a round face in its middle shows the star.</summary>
    private static T InputSurface<T>(string name, Transform root, bool active) where T : Component, new()
    {
        var rect = UiBuild.Full(name, root);
        rect.GameObject.AddComponent<Image>().Color = Color.Clear;
        var c = rect.GameObject.AddComponent<T>();
        rect.GameObject.SetActive(active);
        return c;
    }

    /// <summary>
    /// A lane warning: light rising from the bottom edge, where the road's lanes meet the screen (the spawn system
    /// sets its sides to the lanes there); it dies away and goes back to the pool after a second.
    /// </summary>
    private static GameObject Warning(string name, Transform parent, Color color, float left = 0.45f, float right = 0.55f)
    {
        var rect = RectTransform.Create(name, parent);
        rect.GameObject.SetActive(false);
        rect.AnchorMin = new Vector2(left, 0f);
        rect.AnchorMax = new Vector2(right, WarningHeight);
        rect.SizeDelta = Vector2.Zero;
        var image = rect.GameObject.AddComponent<RawImage>();
        image.Texture = EdgeGlow.Bottom;
        image.Color = color with { A = 0f };
        image.RaycastTarget = false;
        var glow = rect.GameObject.AddComponent<WarningGlow>();
        glow.color = color;
        glow.life = 1f;
        var destroy = rect.GameObject.AddComponent<DestroyElement>();
        destroy.mode = ElementDestroyMode.DestroyModeTime;
        destroy.lifespan = glow.life;
        destroy.fade = false;
        destroy.noDestroy = true;
        return rect.GameObject;
    }

    /// <summary>A spark that flies from the player to a counter at the top of the screen.</summary>
    private static DustUI Burst(string name, Vector3 end, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, -20f, 0f);
        // A trail of sparks left along the flight: nothing of it stays once it has arrived.
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.Texture = Quvarel.Gameplay.Effects.EffectArt.Texture("spark");
        sparks.Blend = BlendMode.Additive;
        sparks.SimulationSpace = ParticleSpace.World;
        sparks.RateOverTime = 70f;
        sparks.StartLifetime = new ParticleRange(0.25f, 0.45f);
        sparks.StartSpeed = new ParticleRange(0.1f, 0.6f);
        sparks.StartSize = 0.35f;
        sparks.StartColor = color;
        sparks.SizeOverLifetime = Quvarel.Platform.Animation.AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        sparks.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White with { A = 0f });
        sparks.MaxParticles = 48;
        var burst = go.AddComponent<DustUI>();
        burst.particles = [sparks];
        burst.endPos = end;
        burst.fxTime = 0.8f;
        return burst;
    }

    /// <summary>Light along both side edges of the screen, beside the road, whose "Flash" trigger fades it in and out.</summary>
    private static Animator Flash(string name, Transform root, Color color)
    {
        var rect = UiBuild.Full(name, root);
        foreach (var (side, texture, min, max) in new[] { ("Left", EdgeGlow.Left, 0f, FlashWidth), ("Right", EdgeGlow.Right, 1f - FlashWidth, 1f) })
        {
            var edge = RectTransform.Create(name + side, rect);
            edge.AnchorMin = new Vector2(min, 0f);
            edge.AnchorMax = new Vector2(max, 1f);
            edge.SizeDelta = Vector2.Zero;
            var image = edge.GameObject.AddComponent<RawImage>();
            image.Texture = texture;
            image.Color = color;
            image.RaycastTarget = false;
        }
        var group = UiBuild.Group(rect.GameObject, 0f, false);
        _ = group;
        var alpha = new CurveBinding("", "CanvasGroup", "Alpha");
        var idle = new AnimationClip("Idle", 0.1f, false, [new AnimationTrack(alpha, AnimationCurve.Constant(0f))]);
        var flash = new AnimationClip("Flash", 0.4f, false, [new AnimationTrack(alpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.08f, 1f), new Keyframe(0.4f, 0f)))]);
        var controller = new AnimatorController("Flash",
            [new AnimatorParameter("Flash", AnimatorParameterType.Trigger)],
            [new AnimatorLayer("Base Layer",
            [
                new AnimatorState("Idle", "Idle", Transitions: [new AnimatorTransition("Flash", [new AnimatorCondition("Flash", AnimatorConditionMode.If)])]),
                new AnimatorState("Flash", "Flash", Transitions: [new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
            ], "Idle")], [idle, flash]);
        var anim = rect.GameObject.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    private static ProgressionBar ProgressBar(Transform root, GameplayEngine engine)
    {
        // The lives, shown once: a heart and their count, then the bar they fill.
        var heart = HudLayout.Top("LivesHeart", root, 0f, HudLayout.RowB, new Vector2(20, 20), 22f);
        var heartImage = heart.GameObject.AddComponent<Image>();
        heartImage.Sprite = Quvarel.Gameplay.Effects.EffectArt.Sprite("heart");
        heartImage.PreserveAspect = true;
        heartImage.RaycastTarget = false;
        var frame = HudLayout.Top("ProgressionBar", root, 0f, HudLayout.RowB, new Vector2(130, 10), 145f);
        UiBuild.Panel(frame, new Color(1f, 1f, 1f, 0.18f)).RaycastTarget = false;
        var fill = UiBuild.Full("Fill", frame);
        var image = UiBuild.Panel(fill, Color.White);
        image.RaycastTarget = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var threshold = UiBuild.At("Threshold", frame, new Vector2(0.6f, 0.5f), new Vector2(3, 16));
        UiBuild.Panel(threshold, new Color(1f, 0.85f, 0.4f)).RaycastTarget = false;
        var text = UiBuild.Label(HudLayout.Top("Lives", root, 0f, HudLayout.RowB, new Vector2(40, HudLayout.RowBHeight), 56f), "", 20, Ink, TextAlignment.MiddleLeft);
        var bar = frame.GameObject.AddComponent<ProgressionBar>();
        bar.engine = engine;
        bar.progressBar = image;
        bar.coloredImages = [image];
        bar.text = text;
        bar.thresholdBar = threshold;
        bar.anim = frame.GameObject.AddComponent<Animator>();
        bar.anim.Controller = BarBump();
        // Progress comes from playing well: time counts a little, stars, stardust and dodged obstacles the most.
        ProgressionBar.ProgressSettings Weights(float required, float loss) => new()
        {
            durationFactor = 0.2f, starFactor = 1f, dustFactor = 0.5f,
            perfectFactor = 1f, greatFactor = 0.8f, goodFactor = 0.5f, starMiss = -0.5f * loss,
            stardustNear = 1f, stardustFar = 0.3f,
            spawnObstacleFront = 0.5f, spawnObstacleBack = 0.5f, spawnObstacleSide = 0.5f,
            obstacleFrontHit = -1.5f * loss, obstacleBackHit = -1.5f * loss, obstacleSideHit = -1.5f * loss,
            fall = -3f * loss, powerUpBonus = 5f, percentRequired = required,
        };
        bar.settings = [Weights(0.6f, 1f), Weights(0.7f, 1.5f)];
        return bar;
    }

    /// <summary>The lives bar's "Bump": a loss makes it jump and shudder once, then it rests again.</summary>
    public static AnimatorController BarBump()
    {
        Keyframe K(float t, float v) => new(t, v);
        AnimationTrack Track(string property, params Keyframe[] keys) => new(new CurveBinding("", "RectTransform", property), new AnimationCurve(keys));
        var bump = new AnimationClip("Bump", 0.35f, false,
        [
            Track("LocalScale.x", K(0f, 1f), K(0.08f, 1.18f), K(0.2f, 0.96f), K(0.35f, 1f)),
            Track("LocalScale.y", K(0f, 1f), K(0.08f, 1.6f), K(0.2f, 0.9f), K(0.35f, 1f)),
            Track("LocalEulerAngles.z", K(0f, 0f), K(0.06f, 3f), K(0.14f, -2.5f), K(0.24f, 1f), K(0.35f, 0f)),
        ]);
        var idle = new AnimationClip("Idle", 0.1f, true,
        [
            Track("LocalScale.x", K(0f, 1f)), Track("LocalScale.y", K(0f, 1f)), Track("LocalEulerAngles.z", K(0f, 0f)),
        ]);
        var trigger = new AnimatorCondition("Bump", AnimatorConditionMode.If);
        return new AnimatorController("LivesBar", [new AnimatorParameter("Bump", AnimatorParameterType.Trigger)],
        [
            new AnimatorLayer("Base Layer",
            [
                new AnimatorState("Idle", "Idle", Transitions: [new AnimatorTransition("Bump", [trigger])]),
                // A second loss during the jump starts it again.
                new AnimatorState("Bump", "Bump", Transitions: [new AnimatorTransition("Bump", [trigger]), new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
            ], "Idle"),
        ], [bump, idle]);
    }

    /// <summary>The end-of-level screen: shown by the level at the ritual, filled by the score display.</summary>
    private static GameObject ScoreScreen(GameplayEngine engine)
    {
        var canvas = UiBuild.Canvas("RitualCanvas", 20);
        var top = canvas.Transform;
        var ritual = canvas.GameObject;
        ritual.SetActive(false);
        var display = ritual.AddComponent<ScoreDisplay>();
        LeavingFade(ritual, display);
        // The results sit on a panel the player may hide to look at the scene behind; the buttons stay.
        var root = ResultsPanel(top, display);
        UiBuild.Panel(UiBuild.Full("Backdrop", root), new Color(0.08f, 0.05f, 0.18f, 0.7f));
        // The ritual's flare glows over the score screen and flashes when the counters are done.
        var flareObject = new GameObject("RitualFlare");
        flareObject.Transform.SetParent(ritual.Transform, false);
        var ritualFlare = flareObject.AddComponent<RitualFlare>();
        ritualFlare.lensFlare = flareObject.AddComponent<LensFlare>();
        ritualFlare.lensFlare.SortingOrder = 21;
        ritualFlare.lensFlare.Texture = Quvarel.Gameplay.Effects.EffectArt.Texture("flare");
        ritualFlare.lensFlare.Brightness = 0f;
        display.flare = ritualFlare;
        // The riders' ritual stands in the upper part of the screen (RitualStage), the grade beside them; the
        // results fill the lower half beneath them, so nothing of the panel lies over the riders.
        Text Line(string name, string caption, float y)
        {
            // Captions and figures keep one line each, shrinking for long translations and large numbers.
            var label = UiBuild.Label(UiBuild.At(name + "Caption", root, new Vector2(0.32f, y), new Vector2(240, 34)), caption, 22, Ink, TextAlignment.MiddleLeft);
            Quvarel.Scenes.MenuUi.Fit(label, 12, ellipsis: true);
            var figure = UiBuild.Label(UiBuild.At(name, root, new Vector2(0.72f, y), new Vector2(200, 34)), "0", 24, Ink, TextAlignment.MiddleRight);
            return Quvarel.Scenes.MenuUi.Fit(figure, 12);
        }
        display.levelNumber = UiBuild.Label(UiBuild.At("LevelNumber", root, new Vector2(0.5f, 0.92f), new Vector2(480, 44)), "", 32, Ink);
        display.levelName = UiBuild.Label(UiBuild.At("LevelName", root, new Vector2(0.5f, 0.885f), new Vector2(480, 34)), "", 22, Ink);
        Quvarel.Scenes.MenuUi.Fit(display.levelNumber, 14, ellipsis: true);
        Quvarel.Scenes.MenuUi.Fit(display.levelName, 12, ellipsis: true);
        display.scorePerfect = Line("Perfect", T("GAMEPLAY_GRADE_PERFECT", "Perfect"), ResultsTop);
        display.scoreGreat = Line("Great", T("GAMEPLAY_GRADE_GREAT", "Great"), ResultsTop - ResultRow);
        display.scoreGood = Line("Good", T("GAMEPLAY_GRADE_GOOD", "Good"), ResultsTop - 2 * ResultRow);
        display.scoreMiss = Line("Miss", T("GAMEPLAY_GRADE_MISS", "Miss"), ResultsTop - 3 * ResultRow);
        display.scoreCombo = Line("Combo", T("GAMEPLAY_MAX_COMBO", "Max combo"), ResultsTop - 4 * ResultRow);
        display.dustCollectedText = Line("Dust", T("GAMEPLAY_STARDUST", "Stardust"), ResultsTop - 5 * ResultRow);
        display.dustPrecisionText = Line("DustPrecision", T("GAMEPLAY_PRECISION", "Precision"), ResultsTop - 6 * ResultRow);
        display.scoreValue = Quvarel.Scenes.MenuUi.Fit(UiBuild.Label(UiBuild.At("Score", root, new Vector2(0.5f, 0.25f), new Vector2(480, 60)), "0", 50, new Color(1f, 0.85f, 0.4f)), 20);
        display.scoreMax = Quvarel.Scenes.MenuUi.Fit(UiBuild.Label(UiBuild.At("Record", root, new Vector2(0.5f, 0.205f), new Vector2(480, 30)), "", 20, Ink), 12, ellipsis: true);
        display.progressPercent = Quvarel.Scenes.MenuUi.Fit(UiBuild.Label(UiBuild.At("Progress", root, new Vector2(0.5f, 0.178f), new Vector2(480, 26)), "", 20, Ink), 12);
        var grade = UiBuild.At("Grade", root, new Vector2(0.17f, 0.72f), new Vector2(150, 90));
        display.gradeCanvas = UiBuild.Group(grade.GameObject, 0f, false);
        display.finalGrade = UiBuild.Label(UiBuild.Full("Letter", grade), "", 80, new Color(1f, 0.85f, 0.4f));
        display.normalGrade = grade.GameObject;
        GradeSparkles(grade, root.GetComponent<CanvasGroup>()!, display.gradeCanvas);
        SocialRecord(root, display);
        var slider = UiBuild.At("Life", root, new Vector2(0.5f, 0.158f), new Vector2(320, 8));
        var fill = UiBuild.Panel(slider, new Color(0.5f, 1f, 0.6f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        display.sliderProgress = fill;
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuild.At("Collectible" + i, root, new Vector2(0.38f + 0.12f * i, 0.117f), new Vector2(40, 40));
            display.starsCollected[i] = UiBuild.Panel(star, new Color(1f, 1f, 1f, 0.25f));
            display.starsCollected[i]!.PreserveAspect = true;
            // A star first collected in this run says so across its foot.
            var fresh = UiBuild.At("New", star, new Vector2(0.5f, 0.05f), new Vector2(54, 18));
            UiBuild.Panel(fresh, new Color(0.95f, 0.35f, 0.45f)).RaycastTarget = false;
            UiBuild.Label(UiBuild.Full("Label", fresh), T("GAMEPLAY_NEW", "New"), 14, Ink);
            fresh.GameObject.SetActive(false);
            display.starsNew[i] = fresh.GameObject;
        }
        // A collected star shows as a star; one still to find as an empty frame.
        display.collectibleStarFull = MenuArt.IconSprite(MenuArt.Icon.Star);
        display.collectibleStarEmpty = MenuArt.Frame;
        var next = UiBuild.At("Continue", top, new Vector2(0.73f, 0.05f), new Vector2(230, 60));
        display.buttons.Add(UiBuild.Button(next, new Color(0.35f, 0.28f, 0.6f), display.TransitionMainMenu).GetComponent<Image>()!);
        UiBuild.Label(UiBuild.Full("Label", next), T("GAMEPLAY_CONTINUE", "Continue"), 28, Ink);
        engine.retryRitual = PricedButton(top, "RetryLevel", T("GAMEPLAY_RETRY", "Retry"), 0.05f, RetryPrice, display.Retry);
        var retryRect = (RectTransform)engine.retryRitual.Transform;
        retryRect.AnchorMin = retryRect.AnchorMax = new Vector2(0.27f, 0.05f);
        retryRect.SizeDelta = new Vector2(230, 60);
        display.buttons.Add(engine.retryRitual.GetComponent<Image>()!);
        PanelToggle(top, display);
        RewardCounters(top, display);
        SharePopup(top, display);
        RatePopup(top, display);
        return ritual;
    }

    /// <summary>The level's sound banks, from our synthesized sounds.</summary>
    private static SoundEffects LevelSounds()
    {
        var go = new GameObject("LevelSounds");
        go.SetActive(false);
        var sfx = go.AddComponent<SoundEffects>();
        // Room for the score screen's loops and ambience beside the level's short sounds.
        sfx.sourceCount = 10;
        sfx.soundClips = LevelSoundLibrary.Banks();
        go.SetActive(true);
        return sfx;
    }

    /// <summary>The level's own wiring between the pieces once every object exists.</summary>
    private static void HookUp(GameplayEngine engine, SpawnSystem spawn, SoundEffects sounds)
    {
        _ = sounds;
        PowerUpColorChange.AlreadyUnlocked = () => CollectedFlags(engine);
        // The combo message goes to the stars and links on screen; walking their containers allocates nothing.
        engine.ComboMessage += combo =>
        {
            TellCombo(GameUtilities.starsContainer, combo);
            TellCombo(spawn.linkContainer, combo);
        };
        ScoreDisplay.ReadScore = e => Results(e.score);
        // Play reports and votes of user tracks go to the game's server.
        ScoreDisplay.Reports = Quvarel.Community.QuvServerCommunication.Instance;
        ScoreDisplay.Leave = last =>
        {
            if (last) engine.MainMenuSpecial();
            else engine.MainMenu();
        };
        bool launched = false;
        engine.RitualShown += () =>
        {
            if (launched) return;
            launched = true;
            ScoreDisplay.Instance?.LaunchAnimation();
        };
        engine.LevelReset += () => launched = false;
        _ = spawn;
    }

    private static void TellCombo(Transform? parent, bool combo)
    {
        if (parent == null || !parent.GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            child.GameObject.GetComponent<StarScript>()?.ComboMessage(combo);
            child.GameObject.GetComponent<StarLink>()?.ComboMessage(combo);
            if (child.ChildCount > 0) TellCombo(child, combo);
        }
    }

    /// <summary>Which of the level's collectible stars the save already holds.</summary>
    private static IReadOnlyList<bool>? CollectedFlags(GameplayEngine engine)
    {
        if (engine.uid.Length == 0) return null;
        bool hard = engine.Difficulty is GameDifficulty.Hard or GameDifficulty.UserHard;
        var hand = LoadSceneHelper.Instance;
        var save = Quvarel.Core.Save.SaveUtilities.GetSaveData(engine.uid, hand.GetData(HandOverKeys.Brenk, false), hand.GetData(HandOverKeys.StoryLevel, 0));
        return hard ? [save.star1H, save.star2H, save.star3H] : [save.star1N, save.star2N, save.star3N];
    }

    public static RunResults Results(Quvarel.Gameplay.Scoring.Score s) => new(
        s.ScoreValue, s.millionBased,
        s.scoreGrades[(int)Quvarel.Gameplay.Scoring.ScoreGrade.Perfect], s.scoreGrades[(int)Quvarel.Gameplay.Scoring.ScoreGrade.Great],
        s.scoreGrades[(int)Quvarel.Gameplay.Scoring.ScoreGrade.Good], s.scoreGrades[(int)Quvarel.Gameplay.Scoring.ScoreGrade.Miss],
        s.MaxCombo, s.DustCatchedValue, s.DustTotal, s.dustCatchedPrecise, s.TimesFell, s.Continues);

    /// <summary>A ring around the countdown's number that empties as the countdown runs; shown only while it runs.</summary>
    private static void CountdownRing(GameplayEngine engine, Transform root)
    {
        var rect = UiBuild.At("CountdownRing", root, new Vector2(0.5f, 0.55f), new Vector2(170, 170));
        var ring = rect.GameObject.AddComponent<Image>();
        ring.Sprite = Quvarel.Gameplay.Effects.EffectArt.Sprite("star_ring");
        ring.Color = new Color(1f, 0.9f, 0.5f, 0.9f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        engine.countdownTimer = rect.GameObject;
        engine.countdownImage = ring;
    }
}
