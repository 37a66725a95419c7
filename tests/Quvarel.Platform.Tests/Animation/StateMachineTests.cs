/*
 * Drives an animator through a small controller and checks which state it is in and what reaches
 * the panel. Machine builds the controller: Idle, Jump, Run and Hurt, linked by triggers, a bool
 * and exit times. Its clips, made by X, move the panel through separate ranges of x, so a position
 * tells both the clip and its time. Tests set parameters first and then call Step, which takes
 * transitions, moves time and writes values.
 */
using Quvarel.Platform.Animation;
using Quvarel.Platform.Tests.Ui;

namespace Quvarel.Platform.Tests.Animation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// others in the UI collection.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class StateMachineTests : AnimationFixture
{
    /// <summary>
    /// A straight line from one x to another over the clip's length: jump goes 100 to 200 in 0.5 s,
    /// so 140 means 0.2 s.
    /// </summary>
    private static AnimationClip X(string name, float length, bool loop, float from, float to) =>
        Clip(name, length, loop, [Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, from), (length, to))]);

    /// <summary>Idle (loops at x 0), Jump (0.5 s, x 100 to 200) on a trigger, Run (loops at x 300..400) while a bool holds, Hurt from any state.</summary>
    private static AnimatorController Machine(float fade = 0f) => new("hero",
        [
            new AnimatorParameter("Jump", AnimatorParameterType.Trigger),
            new AnimatorParameter("Running", AnimatorParameterType.Bool),
            new AnimatorParameter("Speed", AnimatorParameterType.Float, 1f),
            new AnimatorParameter("Hit", AnimatorParameterType.Trigger),
        ],
        [
            new AnimatorLayer("Base",
            [
                new AnimatorState("Idle", "idle", Transitions:
                [
                    new AnimatorTransition("Jump", [new AnimatorCondition("Jump", AnimatorConditionMode.If)], Duration: fade),
                    new AnimatorTransition("Run", [new AnimatorCondition("Running", AnimatorConditionMode.If)]),
                ]),
                new AnimatorState("Jump", "jump", Transitions: [new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
                new AnimatorState("Run", "run", SpeedParameter: "Speed", Transitions:
                [
                    new AnimatorTransition("Idle", [new AnimatorCondition("Running", AnimatorConditionMode.IfNot)]),
                ]),
                new AnimatorState("Hurt", "hurt", Transitions: [new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
            ], "Idle", AnyStateTransitions: [new AnimatorTransition("Hurt", [new AnimatorCondition("Hit", AnimatorConditionMode.If)])]),
        ],
        [X("idle", 1f, true, 0, 0), X("jump", 0.5f, false, 100, 200), X("run", 1f, true, 300, 400), X("hurt", 0.25f, false, 900, 900)]);

    [Fact]
    public void Triggers_bools_and_exit_times_move_between_states()
    {
        var (a, _, panel) = Rig();
        a.Controller = Machine();
        a.Step(0.1f);
        Assert.True(a.GetCurrentStateInfo().IsName("Idle"));

        a.SetTrigger("Jump");
        // The step that takes a transition without a fade leaves the new state at its beginning;
        // its own 0.1 s is not played.
        a.Step(0.1f);
        Assert.Equal("Jump", a.GetCurrentStateInfo().Name);
        a.Step(0.2f);
        // Just the last 0.2 s count, of a 0.5 s clip: 0.4.
        Assert.Equal(0.4f, a.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(140f, Pos(panel).X, 2);
        Assert.False(a.GetBool("Jump")); // used up

        // 0.2 + 0.4 s passes the exit time of 1, the clip's full length, and that transition has
        // no other condition.
        a.Step(0.4f); // past the end: back to Idle
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);

        a.SetBool("Running", true);
        a.Step(0.1f);
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        // Run takes its speed from this parameter, so the next 0.1 s counts as 0.2 and moves x
        // from 300 to 320.
        a.SetFloat("Speed", 2f);
        a.Step(0.1f);
        Assert.Equal(0.2f, a.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal(2f, a.GetCurrentStateInfo().Speed, 3);
        Assert.Equal(320f, Pos(panel).X, 2);

        a.SetBool("Running", false);
        a.Step(0.1f);
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Any_state_transitions_win_and_do_not_restart_their_own_state()
    {
        var (a, _, _) = Rig();
        a.Controller = Machine();
        a.SetBool("Running", true);
        a.Step(0.1f);
        // Run has no transition of its own to Hurt; the layer's any-state list provides it.
        a.SetTrigger("Hit");
        a.Step(0.1f);
        Assert.Equal("Hurt", a.GetCurrentStateInfo().Name);
        a.Step(0.1f);
        a.SetTrigger("Hit");
        a.Step(0.05f);
        Assert.Equal("Hurt", a.GetCurrentStateInfo().Name);
        // The second Hit came while Hurt was playing: 0.1 + 0.05 s of 0.25 is 0.6, where a restart
        // would have put it back to 0.
        Assert.Equal(0.6f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void A_timed_transition_blends_the_two_states()
    {
        var (a, _, panel) = Rig();
        a.Controller = Machine(fade: 0.2f);
        a.Step(0.1f);
        a.SetTrigger("Jump");
        a.Step(0.1f); // the blend starts at Jump's beginning
        a.Step(0.1f);
        Assert.True(a.IsInTransition());
        // During a blend the state being left still counts as current and the one being entered is
        // the next.
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.Equal("Jump", a.GetNextStateInfo().Name);
        // Half way: between Idle (0) and Jump at 0.1 s (120).
        Assert.Equal(60f, Pos(panel).X, 2);
        // 0.2 s after its start the fade is complete. Jump's clock ran throughout the blend, so x
        // is already at 140, not back at 100.
        a.Step(0.1f);
        Assert.False(a.IsInTransition());
        Assert.Equal(140f, Pos(panel).X, 2);
    }

    [Fact]
    public void Play_and_crossfade_jump_to_a_state_at_a_normalized_time()
    {
        var (a, _, panel) = Rig();
        a.Controller = Machine();
        // The arguments are state, layer and normalized time: half of the jump is x 150.
        a.Play("Jump", 0, 0.5f);
        // A step of zero writes the pose without moving time.
        a.Step(0f);
        Assert.Equal(150f, Pos(panel).X, 2);
        a.Play("Jump"); // already playing: carries on
        // 0.25 + 0.05 s gives 160; a restart would show 110.
        a.Step(0.05f);
        Assert.Equal(160f, Pos(panel).X, 2);

        a.CrossFade("Run", 0.1f, 0, 0.5f);
        a.Step(0.05f);
        Assert.Equal("Run", a.GetNextStateInfo().Name);
        // An unknown state is reported in the log and does not throw.
        a.Play("NoSuchState");
        Assert.Contains(Log, e => e.Text.Contains("NoSuchState"));
    }

    [Fact]
    public void Upper_layers_override_by_weight_only_what_they_animate()
    {
        var (a, probe, panel) = Rig();
        var baseClip = Clip("base", 1f, true, [Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, 0), (1, 0)), Curve("", "Probe", "Glow", (0, 7), (1, 7))]);
        // Wave has no curve for Glow, so the upper layer must leave the 7 from below untouched
        // whatever its weight.
        var wave = Clip("wave", 1f, true, [Curve("Panel", "RectTransform", "AnchoredPosition.x", (0, 100), (1, 100))]);
        a.Controller = new AnimatorController("layers", [],
        [
            new AnimatorLayer("Base", [new AnimatorState("Base", "base")]),
            new AnimatorLayer("Arms", [new AnimatorState("Wave", "wave")], Weight: 0.25f),
        ], [baseClip, wave]);
        // A quarter of the way from the base layer's 0 to the wave's 100 is 25; at full weight the
        // base no longer shows.
        a.Step(0.1f);
        Assert.Equal(25f, Pos(panel).X, 3);
        Assert.Equal(7f, probe.Glow);
        a.SetLayerWeight(a.GetLayerIndex("Arms"), 1f);
        a.Step(0.1f);
        Assert.Equal(100f, Pos(panel).X, 3);
    }

    [Fact]
    public void A_clip_set_replaces_clips_and_keeps_the_states_running()
    {
        var (a, _, panel) = Rig();
        a.Controller = Machine();
        a.SetBool("Running", true);
        a.Step(0.1f);
        a.Step(0.25f);
        Assert.Equal(325f, Pos(panel).X, 2);
        // The key is the clip name that the Run state refers to; the name of the replacement does
        // not matter.
        a.ClipSet = new AnimationClipSet("other hero", new Dictionary<string, AnimationClip> { ["run"] = X("run2", 1f, true, 1000, 2000) });
        a.Step(0.25f);
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
        // Run's clock went on from 0.25 to 0.5 s, so the new clip is entered half way, between
        // 1000 and 2000.
        Assert.Equal(1500f, Pos(panel).X, 2);
        // Without a set the controller's own clip is back at the same time: 300 + 50.
        a.ClipSet = null;
        a.Step(0f);
        Assert.Equal(350f, Pos(panel).X, 2);
    }

    [Fact]
    public void Re_enabling_starts_again_from_the_default_state_unless_asked_to_keep_it()
    {
        var (a, _, _) = Rig();
        a.Controller = Machine();
        a.SetBool("Running", true);
        a.Step(0.1f);
        a.Enabled = false;
        a.Enabled = true;
        // Holds right after enabling, before any step. Parameters are reset along with the state,
        // which is why Running is set again below.
        Assert.Equal("Idle", a.GetCurrentStateInfo().Name);
        Assert.False(a.GetBool("Running"));

        a.KeepStateOnDisable = true;
        a.SetBool("Running", true);
        a.Step(0.1f);
        // Switching off the whole object counts as disabling too, and the kept state survives that
        // as well.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal("Run", a.GetCurrentStateInfo().Name);
    }
}
