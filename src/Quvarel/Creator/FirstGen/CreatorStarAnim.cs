/*
 * Plays a short scale animation on one cell of the star grid and then destroys its own game
 * object. Awake finds or adds an Animator and gives it the controller that Controller() builds in
 * code; OnEnable fires the "Tapped" trigger, and Update watches for the dead state that ends the
 * run. SetPosition looks up the rectangle itself when Awake has not yet done so.
 */
using System.Numerics;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>The pop of a star on the grid while the preview plays; it removes itself once the pop has run.</summary>
public sealed class CreatorStarAnim : Behaviour
{
    public const string DeadState = "StarDead";

    public Animator? anim;
    public RectTransform? rect;

    /// <summary>
    /// Built on first use and then shared, so a change made to it reaches every star that uses it.
    /// </summary>
    private static AnimatorController? _controller;

    protected override void Awake()
    {
        rect = (RectTransform)Transform;
        anim ??= GameObject.GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
        anim.Controller ??= Controller();
    }

    protected override void OnEnable()
    {
        if (anim is null) return;
        // The 0.5 s Tapped clip runs at double speed, so the pop lasts about 0.25 s.
        anim.Speed = 2;
        anim.SetTrigger("Tapped");
    }

    /// <summary>Anchors the pop to cell (x, y) of the 7 × 3 grid, y counted from the top row.</summary>
    public void SetPosition(int x, int y)
    {
        rect ??= (RectTransform)Transform;
        // Anchors grow upwards while y counts down, hence 2 - y: cell (3, 0) spans 3/7 to 4/7
        // across and 2/3 to 1 in height.
        rect.AnchorMin = new Vector2(x / 7f, (2 - y) / 3f);
        rect.AnchorMax = new Vector2((x + 1) / 7f, (3 - y) / 3f);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }

    public void OnClick() { }

    protected override void Update()
    {
        if (anim != null && anim.GetCurrentStateInfo(0).IsName(DeadState)) GameObject.Destroy(GameObject);
    }

    public static AnimatorController Controller()
    {
        if (_controller != null) return _controller;
        static AnimationTrack Scale(string axis, params Keyframe[] keys) =>
            new(new CurveBinding("", "RectTransform", "LocalScale." + axis), new AnimationCurve(keys));
        var idle = new AnimationClip("Idle", 0.1f, false, [Scale("x", new Keyframe(0, 0.6f)), Scale("y", new Keyframe(0, 0.6f))]);
        Keyframe[] pop = [new(0, 0.6f), new(0.15f, 1.25f), new(0.5f, 0.2f)];
        var tapped = new AnimationClip("Tapped", 0.5f, false, [Scale("x", pop), Scale("y", pop)]);
        // Zero scale hides the star between the end of the pop and the Update that destroys it.
        var dead = new AnimationClip(DeadState, 0.1f, false, [Scale("x", new Keyframe(0, 0)), Scale("y", new Keyframe(0, 0))]);
        var layer = new AnimatorLayer("Base Layer",
        [
            new AnimatorState("Idle", "Idle", Transitions: [new AnimatorTransition("Tapped", [new AnimatorCondition("Tapped", AnimatorConditionMode.If)])]),
            new AnimatorState("Tapped", "Tapped", Transitions: [new AnimatorTransition(DeadState, [], HasExitTime: true, ExitTime: 1f)]),
            new AnimatorState(DeadState, DeadState),
        ], "Idle");
        return _controller = new AnimatorController("CreatorStar", [new AnimatorParameter("Tapped", AnimatorParameterType.Trigger)], [layer], [idle, tapped, dead]);
    }
}
