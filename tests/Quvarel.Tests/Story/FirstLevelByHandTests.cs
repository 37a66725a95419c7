/*
 * Plays the first level from start to finish through simulated input and then checks grades,
 * stardust and remaining life. On each pass outside the countdown and pauses, the test reads the
 * audio time once, lets PlayStars work the mouse and then Ride the keys. Ride gathers the
 * obstacles and orbs close ahead through Seen, and picks a lane with Covers, Nearest and NextDust.
 * Fields carry the state from one pass to the next: the held star, the mouse button, the lane, the
 * last bar jumped and the timing error drawn for each object.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Story;

/// <summary>
/// The first story level played as a new player at a desktop would: the lane keys and the jump key for the road, the
/// mouse for the stars, every action off its moment by up to 60 ms either way, reacting only to what is on screen.
/// </summary>
public sealed class FirstLevelByHandTests : GameplayFixture
{
    private const float Sloppy = 0.06f;
    /// <summary>
    /// The fixed seed gives the same sequence of errors on every run, so a failure can be repeated.
    /// </summary>
    private readonly Random _hand = new(2024);
    /// <summary>
    /// Keyed by object and time together, so an object that turns up again with another time draws
    /// a fresh error.
    /// </summary>
    private readonly Dictionary<(StarScript, float), float> _starError = new();
    private readonly Dictionary<(SpawnObject, float), float> _roadError = new();
    private StarScript? _holding;
    /// <summary>
    /// In seconds of audio time, like the now passed to PlayStars; star times themselves are in
    /// milliseconds.
    /// </summary>
    private float _releaseAt;
    private bool _mouseDown;
    private int _lane = 3;
    /// <summary>
    /// NaN differs from every number, so the first bar passes the "not jumped yet" test whatever
    /// its time.
    /// </summary>
    private float _jumpedFor = float.NaN;

    public FirstLevelByHandTests()
    {
        Screen.SetSize(540, 960);
        SceneManager.Register("Menus", _ => new GameObject("MenuRoot"));
    }

    /// <summary>
    /// NextDouble lies in [0, 1), so the result lies in [-0.06, 0.06). A draw of 0.75 gives 0.5 *
    /// 0.06, or 0.03 seconds late; negative values mean early.
    /// </summary>
    private float Error() => ((float)_hand.NextDouble() * 2f - 1f) * Sloppy;

    private static Vector2 Centre(RectTransform rect)
    {
        // Layout is brought up to date first, otherwise the corners could still be those from
        // before the last move.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    [Fact]
    public void A_new_player_finishes_the_first_level_with_the_keyboard_and_mouse()
    {
        Quvarel.Core.Save.SaveUtilities.GameplayMode = 1;
        // The level has to be handed over before the gameplay scene opens, since that scene is
        // what picks it up.
        Assert.True(PlayLevel.HandOver(Path.Combine(AppPaths.DataPath, "Levels", "Level1.nseq"), null, out var error), error);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        // The callback both plays and decides when to stop. It ends on the ritual or on a game
        // over, so the next assertion must tell the two apart.
        RunUntil(() =>
        {
            if (!engine.isInCountdown && !engine.Paused)
            {
                var now = GameUtilities.GetCurrentAudioTime();
                PlayStars(now);
                Ride(engine, now);
            }
            return engine.isInRitual || engine.inGameOver;
        }, 6000);
        Assert.False(engine.inGameOver, "the first level ended in a game over");
        var grades = engine.score.scoreGrades;
        // The sum includes misses, so the share below is taken of the stars judged: with 40
        // judged, at least 36 must be Perfect or Great.
        var played = grades.Sum();
        Assert.True(played > 30, "stars judged: " + played);
        // Timing that far off still lands on Perfect or Great nearly always.
        Assert.True(grades[(int)ScoreGrade.Perfect] + grades[(int)ScoreGrade.Great] >= played * 0.9,
            $"perfect {grades[0]} great {grades[1]} good {grades[2]} miss {grades[3]}");
        Assert.True(engine.score.dustCatched > engine.score.DustTotal / 2, $"stardust {engine.score.dustCatched} of {engine.score.DustTotal}");
        // A lesson level forgives a slip or two, but its road is fair: a careful rider keeps nearly every life.
        Assert.True(engine.life >= engine.DifficultyLife - 2, $"life {engine.life} of {engine.DifficultyLife}");
    }

    // ---- the mouse ----

    private void PlayStars(float now)
    {
        // A tap lasts one pass: the button goes down, and the next pass lets it go and returns. A
        // new press can therefore come at the earliest one pass later.
        if (_mouseDown && _holding == null)
        {
            Input.SetPointer(0, Input.MousePosition, false);
            _mouseDown = false;
            return;
        }
        if (_holding != null)
        {
            // Following the held star along its trail until the hold is over.
            if (_holding.rect != null) Input.SetPointer(0, Centre(_holding.rect), true);
            if (now >= _releaseAt || !_holding.IsActiveAndEnabled)
            {
                Input.SetPointer(0, Input.MousePosition, false);
                _mouseDown = false;
                _holding = null;
            }
            return;
        }
        // Presses one star per pass, the first in search order that is due. Another one due at the
        // same time waits until the button has been released.
        foreach (var star in GameObject.FindObjectsOfType<StarScript>())
        {
            if (!star.IsActiveAndEnabled || star.tapped || star.rect == null) continue;
            var key = (star, star.starTime);
            // Drawn once and kept. Drawing anew on each pass would let the first early value
            // trigger the press and pull the timing forward.
            if (!_starError.TryGetValue(key, out var late)) _starError[key] = late = Error();
            var due = star.starTime / 1000f;
            // A star at 12000 ms with an error of 0.03 is pressed on the first pass at or after
            // 12.03 seconds.
            if (now < due + late) continue;
            Input.SetPointer(0, Centre(star.rect), true);
            _mouseDown = true;
            if (star.isHoldStar)
            {
                _holding = star;
                // The release gets its own error: a star at 12 seconds held for 800 ms is let go
                // around 12.8, give or take 0.06.
                _releaseAt = due + star.starHoldTime / 1000f + Error();
            }
            return;
        }
        // Reached when no ordinary star was pressed in this pass. With the release in between, a
        // mashable star gets a press on every second pass.
        foreach (var mash in GameObject.FindObjectsOfType<MashableStarScript>())
            if (mash.IsActiveAndEnabled && mash.isMashable && mash.rect != null)
            {
                Input.SetPointer(0, Centre(mash.rect), true);
                _mouseDown = true;
                return;
            }
    }

    // ---- the keys ----

    private readonly record struct Block(float Time, float From, float To, bool Jumpable, SpawnObject Thing);

    /// <summary>
    /// Collects what lies between 0.1 seconds behind and 1.6 ahead, sorted by time because Ride
    /// stops at the first thing too far off. The track runs from 0 to 5, and orbs get NaN edges so
    /// that they do not block a lane.
    /// </summary>
    private List<Block> Seen(float now)
    {
        var seen = new List<Block>();
        foreach (var container in new[] { GameUtilities.movingObstacleContainer, GameUtilities.fixedObstacleContainer })
        {
            if (container == null) continue;
            foreach (var o in container.GameObject.GetComponentsInChildren<SpawnObject>())
            {
                if (!o.IsActiveAndEnabled || o.afterHit || o.objectTime < now - 0.1f || o.objectTime > now + 1.6f) continue;
                // A moving obstacle is given its whole sweep, not its present place: 0 to 3 blocks
                // lanes 1 to 3, and 2 to 5 blocks lanes 3 to 5.
                if (o is MovingObstacle side) seen.Add(new Block(o.objectTime, side.movingUp ? 0f : 2f, side.movingUp ? 3f : 5f, false, o));
                else if (o is Powerup) seen.Add(new Block(o.objectTime, float.NaN, float.NaN, false, o));
                else if (o.obstacle) seen.Add(new Block(o.objectTime, o.trackPosition - o.objectSize, o.trackPosition + o.objectSize, o.jumpable, o));
            }
        }
        seen.Sort((a, b) => a.Time.CompareTo(b.Time));
        return seen;
    }

    /// <summary>
    /// Lane n has its centre at n - 0.5. A block from 2 to 3 covers lane 3 (2.5) but not lane 2
    /// (1.5) or 4 (3.5).
    /// </summary>
    private static bool Covers(Block b, int lane) => !float.IsNaN(b.From) && lane - 0.5f > b.From && lane - 0.5f < b.To;

    private void Ride(GameplayEngine engine, float now)
    {
        // A player presses again only once the rider has arrived.
        if (Quvarel.Gameplay.Player.PlayerMove.Instance is { swipeGoalSet: true }) return;
        // Read back from the rider on each pass, so a press that had no effect cannot leave the
        // plan in the wrong lane.
        _lane = Lane();
        var seen = Seen(now);
        if (!seen.Any(b => b.Time - now < 0.9f) && NextDust(now) is { } dust && dust != _lane)
        {
            // Nothing in the way: ride the stardust.
            Press(dust < _lane ? Key.Left : Key.Right);
            _lane += dust < _lane ? -1 : 1;
            return;
        }
        foreach (var b in seen)
        {
            var key = (b.Thing, b.Time);
            if (!_roadError.TryGetValue(key, out var late)) _roadError[key] = late = Error();
            // A bar across the whole road: jump a little before it.
            if (b.Jumpable && b.To - b.From >= 4.5f)
            {
                // Presses half a jump ahead so the bar passes mid-jump: for a bar at 20 and a jump
                // of 0.8, at 19.6 plus the error. The stored time keeps it to one jump per bar.
                if (_jumpedFor != b.Time && now >= b.Time - engine.jumpLength * 0.5f + late)
                {
                    Press(Key.Space);
                    _jumpedFor = b.Time;
                }
                // Goes on to the next block instead of stopping, so a bar ahead does not hide an
                // obstacle that needs a lane change.
                continue;
            }
            // React to what closes the lane (or an orb beside it) about three quarters of a second ahead.
            if (b.Time - now > 0.75f + late) break;
            var orb = b.Thing is Powerup;
            if (!orb && !Covers(b, _lane)) continue;
            var target = orb ? (int)MathF.Round(b.Thing.trackPosition + 0.5f) : Nearest(seen, b.Time);
            // Nearest returns the present lane when none is free, and that case ends here too. An
            // orb is given up if a block within 0.4 seconds covers its lane.
            if (target == _lane || orb && seen.Any(o => Math.Abs(o.Time - b.Time) < 0.4f && Covers(o, target))) continue;
            // Moves one lane at a time; a target two lanes away takes a second press once the
            // rider has arrived.
            Press(target < _lane ? Key.Left : Key.Right);
            _lane += target < _lane ? -1 : 1;
            break;
        }
    }

    private static void Press(Key key)
    {
        // Down and up follow within one call, so the key is not held into the next pass and the
        // next press is a new one.
        Input.SetKey(key, true);
        Input.SetKey(key, false);
    }

    /// <summary>
    /// Turns a track position into a lane number: 2.5 gives 3, and 2.2, partway through a move,
    /// also gives 3.
    /// </summary>
    private static int Lane() => (int)MathF.Round(GameUtilities.GetPlayerTrackPosition() + 0.5f);

    /// <summary>
    /// Takes the earliest dust between 0.25 and 0.8 seconds ahead, leaving time to get there, and
    /// returns null if there is none. The lane is clamped to 1 to 5.
    /// </summary>
    private static int? NextDust(float now)
    {
        DustScript? next = null;
        foreach (var container in new[] { GameUtilities.movingObstacleContainer, GameUtilities.fixedObstacleContainer })
            if (container != null)
                foreach (var d in container.GameObject.GetComponentsInChildren<DustScript>())
                    if (d.IsActiveAndEnabled && d.dustTime > now + 0.25f && d.dustTime < now + 0.8f && (next == null || d.dustTime < next.dustTime)) next = d;
        return next == null ? null : Math.Clamp((int)MathF.Round(next.trackPosition + 0.5f), 1, 5);
    }

    /// <summary>
    /// Searches outwards, left before right at equal distance. From lane 3 with lanes 1 to 3
    /// covered, lane 2 is rejected and 4 returned. Blocks within 0.35 seconds of the given time
    /// count.
    /// </summary>
    private int Nearest(List<Block> seen, float time)
    {
        var best = _lane;
        for (var d = 1; d <= 4; d++)
            foreach (var lane in new[] { _lane - d, _lane + d })
                if (lane is >= 1 and <= 5 && !seen.Any(b => Math.Abs(b.Time - time) < 0.35f && Covers(b, lane)))
                    return lane;
        return best;
    }
}
