/*
 * Plays stars, holds and links against the road clock and checks the grades they report and when
 * they return to the pool. The helpers take a star from RoadPool, set its time and cell, and call
 * Init; for a hold the star's Init comes before the container's. Touches are sent at the star's
 * centre on screen, and the resulting grades are read from Observer in the order they came in.
 * Star and hold times are in milliseconds, whereas the clock, lifespans and link times are in
 * seconds.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Tests.Gameplay.Stars;

public sealed class StarTests : RoadFixture
{
    private StarScript TapStarAt(float timeMs, int x = 3, int y = 1)
    {
        var grid = MakeGrid();
        var template = StarTemplates.TapStar(grid);
        var star = RoadPool.Take(template, grid);
        star.starTime = timeMs;
        star.SetPosition(x, y);
        star.Init();
        return star;
    }

    /// <summary>
    /// Rebuilt from the observer on each read, so every access shows the grades reported up to that
    /// moment.
    /// </summary>
    private List<ScoreGrade> Grades => Observer.Grades.Select(g => g.Grade).ToList();

    [Fact]
    public void A_tap_at_the_star_time_is_judged_and_the_star_then_lets_touches_through()
    {
        var star = TapStarAt(1000);
        var p = ScreenCentre(star.rect!);
        EngineLoop.RunUntil(() => Clock >= 0.99f);
        Press(p);
        Release(p);
        Assert.Equal([ScoreGrade.Perfect], Grades);
        Assert.True(star.tapped);
        Assert.False(star.canvasGroup!.BlocksRaycasts);
        // The second press hits the same point, but the star no longer blocks raycasts, so the
        // count has to stay at one.
        Press(p);
        Release(p);
        Assert.Single(Grades);
        // It plays its tapped animation and goes back to the pool without a miss.
        Frames(40);
        Assert.False(star.GameObject.ActiveSelf);
        Assert.Single(Grades);
    }

    [Fact]
    public void An_untapped_star_reports_one_miss_and_goes_back_to_the_pool()
    {
        var star = TapStarAt(500);
        // At the due time itself nothing is reported yet, because a late tap could still count;
        // the 40 frames that follow, about 1.3 s, outlast that window.
        RunTo(0.5f);
        Assert.Empty(Grades);
        Frames(40);
        Assert.Equal([ScoreGrade.Miss], Grades);
        Assert.False(star.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_star_spawned_late_still_ends_its_approach_at_its_time()
    {
        EngineLoop.RunUntil(() => Clock >= 0.3f);
        var star = TapStarAt(1000);
        // Uncorrected, the approach would end 0.3 s late.
        EngineLoop.RunUntil(() => Clock >= 0.95f);
        // The two checks bracket the due time of 1 s: still approaching at 0.95 s, already in the
        // late state by 1.04 s.
        Assert.Equal(StarScript.ApproachState, star.anim!.GetCurrentStateInfo(0).Name);
        EngineLoop.RunUntil(() => Clock >= 1.04f);
        Assert.Equal("StarLate", star.anim.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void A_tap_while_paused_is_ignored_and_the_star_can_be_tapped_afterwards()
    {
        var star = TapStarAt(1000);
        var p = ScreenCentre(star.rect!);
        EngineLoop.RunUntil(() => Clock >= 0.9f);
        // The press made at time scale 0 must leave tapped false as well as report no grade, since
        // a star marked as tapped could not take the press that follows.
        Time.TimeScale = 0;
        Press(p);
        Release(p);
        Assert.Empty(Grades);
        Assert.False(star.tapped);
        Time.TimeScale = 1;
        Press(p);
        Release(p);
        Assert.Single(Grades);
    }

    private StarHoldContainer HoldStarAt(float timeMs, float holdMs)
    {
        var grid = MakeGrid();
        var template = StarTemplates.HoldStar(grid);
        var c = RoadPool.Take(template, grid);
        // Lifespan is in seconds: a hold of 1000 ms gives 4 s. It belongs to the container, so the
        // trail can outlive the star.
        c.destroy!.lifespan = holdMs / 1000f + 3;
        var star = c.starScript!;
        star.isHoldStar = true;
        star.starTime = timeMs;
        star.starHoldTime = holdMs;
        c.SetPosition(new Vector2(1, 1), new Vector2(3, 1));
        star.Init();
        c.Init();
        return c;
    }

    [Fact]
    public void A_hold_counts_only_the_time_a_finger_rests_on_the_star_during_the_loop()
    {
        var c = HoldStarAt(500, 1000);
        var star = c.starScript!;
        var p = ScreenCentre(star.rect!);
        EngineLoop.RunUntil(() => Clock >= 0.5f);
        // A short press is enough to grade the start and enter the hold loop; lifting the finger
        // does not end the loop.
        Press(p);
        Release(p);
        Assert.Equal([ScoreGrade.Perfect], Grades);
        Assert.Equal(StarScript.HoldState, star.anim!.GetCurrentStateInfo(0).Name);
        // The finger goes down 300 units away on both axes, so the press itself misses the star
        // and only the slide onto it can start the count.
        var off = p + new Vector2(300, 300);
        Press(off);
        // The finger slides onto the star and rests there for half a second.
        MoveTo(p);
        var start = Clock;
        EngineLoop.RunUntil(() => Clock >= start + 0.5f);
        Release(p);
        var held = star.totalHoldTime;
        // Half a second of rest plus the few frames used to move and release, hence the wider
        // upper limit.
        Assert.InRange(held, 0.45f, 0.6f);
        // The hold ends at 0.5 + 1 = 1.5 s. By 1.6 s the second grade is in, and the total must
        // equal the value at release, so time without a finger added nothing.
        RunTo(1.6f);
        Assert.Equal(2, Grades.Count);
        Assert.True(star.holdComplete);
        Assert.Equal(held, star.totalHoldTime, 3);
    }

    [Fact]
    public void A_hold_star_never_pressed_misses_once_then_reports_an_empty_hold()
    {
        var c = HoldStarAt(500, 1000);
        // With the star due at 0.5 s, the start is still open 0.45 s later and given up by 0.55 s.
        // The second miss belongs to the hold, which ends at 1.5 s.
        RunTo(0.95f);
        Assert.Empty(Grades);
        RunTo(1.05f);
        Assert.Equal([ScoreGrade.Miss], Grades);
        RunTo(1.55f);
        Assert.Equal([ScoreGrade.Miss, ScoreGrade.Miss], Grades);
        // The star goes; its trail stays until its lifespan (the hold and 3 s) ends.
        Frames(30);
        Assert.False(c.starScript!.GameObject.ActiveSelf);
        Assert.True(c.GameObject.ActiveSelf);
        RunTo(4.6f);
        Assert.False(c.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_link_fills_over_the_time_between_its_stars_then_empties_in_0_4_s()
    {
        var grid = MakeGrid();
        var link = RoadPool.Take(StarTemplates.Link(grid), grid);
        link.goalTime = 0.5f;
        link.SetPosition(new Vector2(0, 0), new Vector2(3, 2));
        // The grid has 7 columns and 3 rows, so three columns and two rows apart means 3/7 of its
        // width and 2/3 of its height.
        var v = new Vector2(grid.Rect.Width * 3 / 7f, grid.Rect.Height * 2 / 3f);
        Assert.Equal(v.Length(), link.rect!.SizeDelta.X, 0);
        // Rows count downwards while Y points up, hence the minus. 57.29578 turns radians into
        // degrees, and angles above 180 are brought to their negative form, so 330 compares as
        // -30.
        Assert.Equal(MathF.Atan2(-v.Y, v.X) * 57.29578f, link.rect.LocalEulerAngles.Z - (link.rect.LocalEulerAngles.Z > 180 ? 360 : 0), 1);
        link.StartLink(0);
        // Eight frames are 0.27 s of the 0.5 s goal, so the fill is a little over half; seven more
        // reach 0.5 s and a full link. Six frames into the 0.4 s emptying it is partly drained,
        // and after eight more it is gone.
        Frames(8);
        Assert.InRange(link.Fill, 0.45f, 0.9f);
        Frames(7);
        Assert.Equal(1f, link.Fill, 2);
        Frames(6);
        Assert.InRange(link.Fill, 0.01f, 0.99f);
        Frames(8);
        Assert.False(link.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_star_starts_its_links_at_its_time_and_an_inactive_link_does_not_start()
    {
        var grid = MakeGrid();
        var link = RoadPool.Take(StarTemplates.Link(grid), grid);
        link.goalTime = 1f;
        var star = TapStarAt(300);
        star.links.Add(link);
        RunTo(0.25f);
        Assert.Equal(0f, link.Fill);
        RunTo(0.5f);
        Assert.True(link.Fill > 0);

        // This is the template itself, not a copy taken from the pool, so it is inactive and
        // StartLink must leave its fill at zero.
        var idle = StarTemplates.Link(grid);
        idle.StartLink(0);
        Frames(5);
        Assert.Equal(0f, idle.Fill);
    }

    [Fact]
    public void A_double_link_shows_full_at_once_and_leaves_by_the_end_of_its_animation()
    {
        var grid = MakeGrid();
        var link = RoadPool.Take(StarTemplates.Link(grid), grid);
        link.SetPosition(new Vector2(0, 0), new Vector2(1, 0));
        // SetMulti is a coroutine, so it has to be started on the link and given a frame.
        link.StartCoroutine(link.SetMulti());
        Frames(1);
        Assert.Equal(1f, link.Fill);
        Assert.True(link.isMulti);
        Assert.Equal(30f, link.rect!.SizeDelta.Y);
        // It swells in, its sparks run in from both ends and meet in the middle when the stars are due (the 1 s
        // look-ahead), where it flashes; then it thins out and goes back to the pool.
        var spark = link.accents[1]!;
        Frames(2);
        Assert.InRange(link.rect.LocalScale.Y, 0.2f, 0.6f);
        var sparkRect = (RectTransform)spark.Transform;
        Frames(13);
        // About 16 frames in, roughly half of the 1 s run, the spark has covered half of its way
        // from 0 to the middle at 0.5, so its anchor is near 0.25.
        Assert.InRange(sparkRect.AnchorMin.X, 0.15f, 0.35f);
        Assert.True(spark.Color.A > 0.5f);
        Frames(15);
        Assert.Equal(0.5f, sparkRect.AnchorMin.X, 2);
        Assert.True(link.rect.LocalScale.Y > 1.2f);
        Assert.True(link.flash!.ParticleCount > 0);
        Assert.True(link.GameObject.ActiveSelf);
        Frames(12);
        Assert.False(link.GameObject.ActiveSelf);
        // Back in the pool it is a plain link again: no light of the double one left.
        Assert.All(link.accents, a => Assert.Equal(0f, a!.Color.A));
        Assert.Equal(1f, link.rect.LocalScale.Y);
    }

    [Fact]
    public void An_interface_copy_taken_again_from_the_pool_stays_where_its_template_puts_it()
    {
        var grid = MakeGrid();
        var template = RectTransform.Create("warning", grid);
        template.GameObject.SetActive(false);
        template.AnchorMin = new Vector2(0.45f, 0.985f);
        template.AnchorMax = new Vector2(0.55f, 1f);
        template.SizeDelta = Vector2.Zero;
        // The first round gets a new copy and the second the one just released, so an offset left
        // over from use in the pool would show in round two.
        for (var round = 0; round < 2; round++)
        {
            var copy = (RectTransform)RoadPool.Take(template.GameObject, grid).Transform;
            Assert.Equal(Vector2.Zero, copy.AnchoredPosition);
            Assert.Equal(0.985f, copy.AnchorMin.Y);
            RoadPool.Release(copy.GameObject);
        }
    }
}
