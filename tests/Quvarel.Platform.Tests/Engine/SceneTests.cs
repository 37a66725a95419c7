/*
 * Checks how scenes replace, join and leave each other, using three registered builders that each
 * create one named object. LoadSceneNow is used to set up a starting scene without running a
 * frame, while the other loads are followed by Frames before their result is checked.
 * GameObject.Find on the builder's object name then tells which scenes are really present.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

public class SceneTests : EngineFixture
{
    /// <summary>
    /// A component that lets its first live copy win and makes later copies destroy their own
    /// object.
    /// </summary>
    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        protected internal override void Awake()
        {
            // The IsDestroyed test lets a new copy take over when the static field still points at
            // a destroyed one.
            if (Instance != null && !Instance.IsDestroyed) { GameObject.Destroy(GameObject); return; }
            Instance = this;
            // Without this the single load of "A" would take the object away together with its
            // scene.
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    public SceneTests()
    {
        // The static field outlives a test instance, so a copy left by an earlier test must be
        // dropped here.
        Single.Instance = null;
        SceneManager.Register("A", _ => new GameObject("inA"));
        SceneManager.Register("B", _ => new GameObject("inB"));
        SceneManager.Register("WithSingleton", _ => new GameObject("global").AddComponent<Single>());
    }

    [Fact]
    public void Single_load_replaces_and_additive_load_adds()
    {
        SceneManager.LoadSceneNow("A");
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        Assert.False(op.IsDone);
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load leaves the active scene as it was; only the single load below makes "B"
        // active.
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("inA"));
        Assert.NotNull(GameObject.Find("inB"));

        SceneManager.LoadScene("B");
        Frames(1);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("inA"));
    }

    [Fact]
    public void Held_activation_waits_at_ninety_percent_and_unload_removes_objects()
    {
        SceneManager.LoadSceneNow("A");
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var op = SceneManager.LoadSceneAsync("B", LoadSceneMode.Additive);
        // Must be set before the first frame runs, since one frame is enough to finish an unheld
        // load.
        op.AllowSceneActivation = false;
        Frames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(GameObject.Find("inB"));
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.Equal(new[] { "B" }, loaded);

        // "A" is the active scene here, so unloading it also has to hand the active role to "B".
        var un = SceneManager.UnloadSceneAsync("A");
        Frames(1);
        Assert.True(un.IsDone);
        Assert.Null(GameObject.Find("inA"));
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Kept_objects_survive_and_a_singleton_keeps_only_its_first_copy()
    {
        SceneManager.LoadSceneNow("WithSingleton");
        var first = Single.Instance;
        SceneManager.LoadScene("WithSingleton");
        Frames(2);
        // The second copy's Awake finds a live Instance and destroys its own object, which leaves
        // the first as the only one found.
        Assert.Same(first, Single.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(GameObject.FindObjectsOfType<Single>());
        SceneManager.LoadScene("A");
        Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.Equal(SceneManager.KeptSceneName, first.GameObject.Scene.Name);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_changes_nothing()
    {
        SceneManager.LoadSceneNow("A");
        var errors = new List<string>();
        Debug.EntryLogged += e => { if (e.Kind == LogKind.Error) errors.Add(e.Text); };
        var op = SceneManager.LoadSceneAsync("Nope");
        Frames(1);
        // A failed load still completes its operation, so code waiting on IsDone does not wait
        // forever.
        Assert.True(op.IsDone);
        Assert.Equal("A", SceneManager.GetActiveScene().Name);
        Assert.Contains(errors, e => e.Contains("Nope"));
    }

    [Fact]
    public void Time_since_level_load_restarts_on_single_load()
    {
        SceneManager.LoadSceneNow("A");
        // Thirty frames add up to about one second, so a frame lasts about 1/30 s.
        Frames(30);
        Assert.InRange(Time.TimeSinceLevelLoad, 0.99, 1.01);
        SceneManager.LoadScene("B");
        Frames(1);
        // The upper limit is far below one frame's 0.033 s, so the frame that performs the load
        // must not add its own step to the count.
        Assert.InRange(Time.TimeSinceLevelLoad, 0, 0.001);
    }
}
