/*
 * Pins down the order in which the engine calls a component's lifecycle methods, and when
 * creation, activation and destruction take effect. Recorder components write their calls into a
 * shared log, prefixed with their Id, and the tests compare that log after stepping frames by
 * hand. Callback lets a test run its own code inside the Update pass.
 */
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

public class LifecycleTests : EngineFixture
{
    [Fact]
    public void Every_object_of_a_loaded_scene_wakes_before_any_starts()
    {
        var log = new List<string>();
        Recorder? seenByA = null;
        // The builder runs during LoadSceneNow. Awake is held back until it returns, which is why
        // the logs attached after AddComponent still catch every Awake.
        SceneManager.Register("two", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Id = "a"; a.Log = log;
            var b = new GameObject("b").AddComponent<Recorder>();
            b.Id = "b"; b.Log = log;
            seenByA = GameObject.Find("b")?.GetComponent<Recorder>();
        });
        SceneManager.LoadSceneNow("two");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        Frames(1);
        // Within the frame each phase finishes for both objects before the next one begins.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
        Assert.NotNull(seenByA);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_and_calls_disable_then_destroy()
    {
        var log = new List<string>();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        r.Id = "x"; r.Log = log;
        var killer = new GameObject("k").AddComponent<Callback>();
        killer.OnUpdate = () =>
        {
            GameObject.Destroy(go);
            Assert.False(go.IsDestroyed); // still there for the rest of the frame
        };
        Frames(1);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Equal("x.OnDisable", log[^2]);
        Assert.Equal("x.OnDestroy", log[^1]);
        Assert.Null(GameObject.Find("x"));
        // With the log emptied, two more frames show that a destroyed component gets no further
        // calls.
        log.Clear();
        Frames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_reenables_without_a_second_awake()
    {
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Id = "c"; r.Log = log;
        Frames(1);
        parent.SetActive(false);
        // ActiveInHierarchy takes the parents into account, while ActiveSelf keeps the child's own
        // setting, which lets the child come back with its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // Awake and the first OnEnable ran inside AddComponent, before the log was attached.
        Assert.Equal(new[] { "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnEnable" }, log);
    }

    [Fact]
    public void An_inactive_object_wakes_only_when_first_activated()
    {
        var log = new List<string>();
        var go = new GameObject("late");
        // Must come before AddComponent, which would otherwise run Awake at once, before the log
        // is attached.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Id = "l"; r.Log = log;
        Frames(2);
        Assert.Empty(log);
        go.SetActive(true);
        Frames(1);
        Assert.Equal(new[] { "l.Awake", "l.OnEnable", "l.Start", "l.Update", "l.LateUpdate" }, log);
    }

    [Fact]
    public void Pause_and_focus_reach_active_behaviours()
    {
        var log = new List<string>();
        var r = new GameObject("r").AddComponent<Recorder>();
        r.Id = "r"; r.Log = log;
        var off = new GameObject("off").AddComponent<Recorder>();
        off.Id = "off"; off.Log = log;
        // A disabled component on an active object is passed over when focus changes.
        off.Enabled = false;
        EngineLoop.SetFocus(false);
        EngineLoop.SetPaused(true);
        Assert.Contains("r.Focus False", log);
        Assert.Contains("r.Pause True", log);
        Assert.DoesNotContain(log, l => l.StartsWith("off.Focus", StringComparison.Ordinal));
    }

    [Fact]
    public void An_exception_in_one_update_does_not_stop_the_others()
    {
        var log = new List<string>();
        // Created before the good object, so the exception is thrown ahead of the update that has
        // to survive it, in both frames.
        new GameObject("bad").AddComponent<Callback>().OnUpdate = () => throw new InvalidOperationException("boom");
        var r = new GameObject("good").AddComponent<Recorder>();
        r.Id = "g"; r.Log = log;
        Frames(2);
        Assert.Equal(2, log.Count(l => l == "g.Update"));
    }
}

/// <summary>
/// Runs a delegate as its Update; while OnUpdate is null the update does nothing.
/// </summary>
internal sealed class Callback : Behaviour
{
    public Action? OnUpdate;
    protected internal override void Update() => OnUpdate?.Invoke();
}
