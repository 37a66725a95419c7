/*
 * Sets up and tears down the world shared by the road and star tests, and supplies their helpers
 * for time, kits, lanes and pointer input. The constructor resets the engine loop, points storage
 * at a temporary folder and fills the static fields of GameUtilities that gameplay objects read.
 * LevelObserver turns the controller's counters and events into a list of short strings that tests
 * compare. As xUnit makes a new instance for each test case, constructor and Dispose enclose every
 * single one.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay;

/// <summary>What the level controller heard from the road, read back from its own state and events.</summary>
public sealed class LevelObserver
{
    /// <summary>
    /// Element puts this tag on its kit elements, and hits are counted under it in hitDictionary; a
    /// hit on an element with another tag does not show in Calls.
    /// </summary>
    public const string Tag = "rock";
    private readonly GameplayEngine _engine;
    private readonly List<string> _events = new();
    public readonly List<(ScoreGrade Grade, Component Star)> Grades = new();

    /// <summary>
    /// Has to run before any road object acts, because missed orbs and grades are only reported as
    /// events and cannot be read back later.
    /// </summary>
    public LevelObserver(GameplayEngine engine)
    {
        _engine = engine;
        engine.PowerupMissed += id => _events.Add("orb missed " + id);
        engine.GradeShown += (g, s) => Grades.Add((g, s));
    }

    /// <summary>
    /// Rebuilt on each read and grouped by kind, not by time: hits, jumps, dust, collected orbs,
    /// then missed orbs. A test that mixes kinds must expect that order.
    /// </summary>
    public List<string> Calls
    {
        get
        {
            var list = new List<string>();
            for (var i = 0; i < _engine.hitDictionary.GetValueOrDefault(Tag); i++) list.Add("hit");
            for (var i = 0; i < _engine.score.obstaclesJumped; i++) list.Add("jump");
            // Appears once however much dust was caught.
            if (_engine.score.dustCatched > 0) list.Add("dust");
            foreach (var id in _engine.collectedStars) list.Add("orb " + id);
            list.AddRange(_events);
            return list;
        }
    }
}

/// <summary>
/// A clean engine with a level controller, a player and the road containers. The music clock runs on unscaled time
/// (one frame = 1/30 s), so a test reaches a music time by running frames.
/// </summary>
public abstract class RoadFixture : IDisposable
{
    protected readonly string TempDir;
    protected readonly GameplayEngine Engine;
    protected readonly LevelObserver Observer;
    protected readonly GameObject Player;
    protected readonly Transform FixedContainer;
    protected readonly Transform MovingContainer;

    protected RoadFixture()
    {
        // Comes first, so that objects of an earlier test are gone before new ones are created.
        EngineLoop.Reset();
        // A new GUID gives each test its own folder, so saved data cannot leak between them.
        TempDir = Path.Combine(Path.GetTempPath(), "quvarel-tests", Guid.NewGuid().ToString("N"));
        AppPaths.DataPath = Path.Combine(TempDir, "data");
        AppPaths.CachePath = Path.Combine(TempDir, "cache");
        // Follows the change of paths, so the preferences are read from the new, still empty
        // folder.
        PlayerPrefs.Reload();
        Debug.EchoToConsole = false;
        Screen.SetSize(540, 960);
        GameUtilities.ClearAll();
        GameUtilities.visualWarnings = true;
        GameUtilities.tapToJump = true;
        GameUtilities.lockJump = false;
        GameUtilities.tapSound = false;
        StarLink.R = default;
        // A fixed seed makes the random choices of kit elements repeatable.
        KitElementAsset.Random = new Random(7);

        // Makes the music clock follow the frames instead of audio playback.
        GameUtilities.fakeTime = true;
        Engine = new GameObject("GameplayEngine").AddComponent<GameplayEngine>();
        // Its start-up flow (level files, music, kits) is not under test here.
        Engine.Enabled = false;
        Engine.isInCountdown = false;
        Observer = new LevelObserver(Engine);
        GameUtilities.engine = Engine;
        Player = new GameObject("Player");
        Player.AddComponent<PrimitiveRenderer>();
        GameUtilities.playerObject = Player;
        FixedContainer = new GameObject("Fixed").Transform;
        MovingContainer = new GameObject("Moving").Transform;
        // Road objects find their parents through these static fields, so both are set before any
        // object is started.
        GameUtilities.fixedObstacleContainer = FixedContainer;
        GameUtilities.movingObstacleContainer = MovingContainer;
        GameUtilities.seqLoaded = true;
    }

    public void Dispose()
    {
        GameUtilities.ClearAll();
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        Debug.EchoToConsole = true;
        // The folder may never have been created; DirectoryNotFoundException derives from
        // IOException and is swallowed here as well.
        try { Directory.Delete(TempDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static float Clock => GameUtilities.GetCurrentAudioTime();

    protected static void Frames(int n) => EngineLoop.Run(n);

    /// <summary>Runs frames until the music clock has passed the time.</summary>
    protected static void RunTo(float musicTime) => EngineLoop.RunUntil(() => Clock > musicTime);

    /// <summary>Puts the player at a lane position (0 to 5 across the road).</summary>
    protected void PlacePlayer(float trackPosition) =>
        Player.Transform.Position = new Vector3((trackPosition / 5f - 0.5f) * GameUtilities.positionMult, 0, 0);

    protected static Kit KitWith(Action<Kit> fill)
    {
        var kit = new Kit();
        fill(kit);
        return kit;
    }

    /// <summary>
    /// Replaces the whole list, so the kit given last is the only one available.
    /// </summary>
    protected void UseKit(Kit kit) => Engine.kits = [kit];

    /// <summary>
    /// The zero syncOffset keeps the judgement exactly at the object's time.
    /// </summary>
    protected static KitElementAsset Element(Quvarel.Level.ObstacleType type = Quvarel.Level.ObstacleType.CIRCLE) =>
        new() { type = type, specialTag = LevelObserver.Tag, syncOffset = 0f };

    protected List<string> Calls => Observer.Calls;

    // ---- the star grid ----

    protected RectTransform MakeGrid()
    {
        var canvasRect = RectTransform.Create("Canvas");
        canvasRect.GameObject.AddComponent<Canvas>();
        var grid = RectTransform.Create("Stars", canvasRect);
        grid.Stretch();
        GameUtilities.starsContainer = grid;
        // Runs the layout at once, so the stretched grid has its real size before a star is placed
        // in it.
        Canvas.ForceUpdateCanvases();
        return grid;
    }

    /// <summary>
    /// Averages two opposite corners, after a forced layout so that recent changes are included.
    /// </summary>
    protected static Vector2 ScreenCentre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>
    /// The frame after the pointer change is what lets the game see it; one call is one input step.
    /// </summary>
    protected static void Press(Vector2 p, int id = 0)
    {
        Input.SetPointer(id, p, true);
        Frames(1);
    }

    protected static void Release(Vector2 p, int id = 0)
    {
        Input.SetPointer(id, p, false);
        Frames(1);
    }

    /// <summary>
    /// Sends the same pressed state as Press; it counts as a drag because the pointer with this id
    /// is already down.
    /// </summary>
    protected static void MoveTo(Vector2 p, int id = 0)
    {
        Input.SetPointer(id, p, true);
        Frames(1);
    }
}
