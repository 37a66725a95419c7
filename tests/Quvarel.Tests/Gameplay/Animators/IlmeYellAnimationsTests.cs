/*
 * Checks which reaction IlmeYellAnimations asks of the current character animator for each level
 * event, and when it stays silent. The constructor puts a Recorder into the static
 * GameUtilities.characterAnimator, so a reaction ends up as a line in Calls. ProcessEvent only
 * files a request; the frames run after it let the winning request play. Tests therefore either
 * use Play, which does both, or call ProcessEvent directly to look at the state in between.
 */
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Animators;

public sealed class IlmeYellAnimationsTests : VisualFixture
{
    /// <summary>
    /// The overrides don't call their base, so a reaction leaves nothing behind but its text, in
    /// the order the calls came.
    /// </summary>
    private sealed class Recorder : CharacterAnimator
    {
        public readonly List<string> Calls = new();
        public override void ShowStar(WarningSide side) => Calls.Add("star " + side);
        public override void WarnSide(WarningSide side) => Calls.Add("warn " + side);
        public override void IlmeIdleAnimation() => Calls.Add("idle");
    }

    private readonly IlmeYellAnimations _ilme;
    private readonly Recorder _anim;

    public IlmeYellAnimationsTests()
    {
        _ilme = new GameObject("ilme").AddComponent<IlmeYellAnimations>();
        _ilme.starTime = 4f;
        _ilme.obstacleTime = 4f;
        _anim = new GameObject("rider").AddComponent<Recorder>();
        GameUtilities.characterAnimator = _anim;
    }

    /// <summary>
    /// The animator is held in a static field that outlives the test object, so it is cleared
    /// before the fixture is taken down.
    /// </summary>
    public override void Dispose()
    {
        GameUtilities.characterAnimator = null;
        base.Dispose();
    }

    /// <summary>
    /// Event times are in milliseconds, while LastStar, LastDust and LastObstacle are in seconds:
    /// 11_500 here is read back as 11.5.
    /// </summary>
    private static Event Ev(EventType type, long ms, float zone = 3f, int id = 0, ObstacleType shape = ObstacleType.CIRCLE) =>
        new() { time = ms, typeOfEvent = type, zone = zone, id = id, typeOfObstacle = shape };

    private void Play(Event e)
    {
        _ilme.ProcessEvent(e);
        Frames(8);
    }

    [Fact]
    public void Events_before_two_seconds_are_ignored_and_a_first_star_gets_its_share_of_priority()
    {
        // 1900 ms is just under the two-second limit and leaves the priority at 0; 2000 ms is
        // already accepted, so the limit itself counts as playable.
        _ilme.ProcessEvent(Ev(EventType.STAR, 1900));
        Assert.Equal(0f, _ilme.CurrentPriority);
        _ilme.ProcessEvent(Ev(EventType.STAR, 2000, zone: 3));
        Assert.Equal(0.3f, _ilme.CurrentPriority, 4);
        Frames(8);
        Assert.Equal(["star Right"], _anim.Calls);
        // Once the reaction has played, the priority rests at ignoreThreshold, not at 0.
        Assert.Equal(_ilme.ignoreThreshold, _ilme.CurrentPriority);
    }

    [Theory]
    [InlineData(3f, WarningSide.Right)]
    [InlineData(2f, WarningSide.Left)]
    [InlineData(9f, WarningSide.Front)]
    [InlineData(13f, WarningSide.Left)]
    public void A_star_points_at_its_column(float slot, WarningSide side)
    {
        Play(Ev(EventType.STAR, 10_000, zone: slot));
        Assert.Equal(["star " + side], _anim.Calls);
    }

    [Fact]
    public void A_star_soon_after_another_is_recorded_but_not_shown()
    {
        Play(Ev(EventType.STAR, 10_000));
        Play(Ev(EventType.STAR, 11_500));
        Assert.Single(_anim.Calls);
        Assert.Equal(11.5f, _ilme.LastStar);
    }

    [Fact]
    public void Stardust_calls_the_idle_reaction_and_a_second_one_within_three_seconds_only_moves_the_window()
    {
        Play(Ev(EventType.DUST, 5_000));
        Play(Ev(EventType.DUST, 7_000));
        Assert.Equal(["idle"], _anim.Calls);
        Assert.Equal(7f, _ilme.LastDust);
    }

    [Fact]
    public void A_quick_series_of_obstacles_is_warned_about_once_and_keeps_pushing_the_window()
    {
        Play(Ev(EventType.OBSTACLE, 10_000, shape: ObstacleType.SQUARE));
        // Five more obstacles follow, 0.3 s apart. The last comes 1.5 s after the warning and
        // still stays silent, because each one moves LastObstacle on.
        for (var t = 10_300; t <= 11_500; t += 300) Play(Ev(EventType.OBSTACLE, t));
        Assert.Equal(["warn Back"], _anim.Calls);
        Assert.Equal(11.5f, _ilme.LastObstacle, 3);
    }

    [Theory]
    [InlineData(ObstacleType.TRIANGLE_UP, WarningSide.Left)]
    [InlineData(ObstacleType.TRIANGLE_DOWN, WarningSide.Right)]
    [InlineData(ObstacleType.CIRCLE, WarningSide.Front)]
    public void Obstacle_warnings_follow_the_shape(ObstacleType shape, WarningSide side)
    {
        Play(Ev(EventType.OBSTACLE, 10_000, shape: shape));
        Assert.Equal(["warn " + side], _anim.Calls);
    }

    [Fact]
    public void Silent_obstacle_ids_never_warn_nor_move_the_window()
    {
        Play(Ev(EventType.OBSTACLE, 10_000, id: 22));
        Assert.Empty(_anim.Calls);
        Assert.Equal(0f, _ilme.LastObstacle);
    }

    [Fact]
    public void A_stronger_request_within_the_wait_drops_the_earlier_one()
    {
        _ilme.ProcessEvent(Ev(EventType.OBSTACLE, 10_000));
        // No frame runs between the two calls, so the obstacle's request is still waiting when the
        // dust replaces it.
        _ilme.ProcessEvent(Ev(EventType.DUST, 10_000));
        Frames(8);
        Assert.Equal(["idle"], _anim.Calls);
    }

    [Fact]
    public void Switched_off_no_new_reaction_starts_until_a_retry()
    {
        _ilme.status = false;
        Play(Ev(EventType.DUST, 5_000));
        Play(Ev(EventType.CUSTOM, 9_000));
        Assert.Empty(_anim.Calls);
        // Reset turns status back on, so the next custom event gets its idle reaction.
        _ilme.Reset();
        Play(Ev(EventType.CUSTOM, 9_500));
        Assert.Equal(["idle"], _anim.Calls);
    }
}
