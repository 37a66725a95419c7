using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Player;

/// <summary>
/// A bot that plays the level perfectly, for checks and demonstrations: it taps every star on its beat, holds and
/// mashes the long ones, rides every grain of stardust, picks up the orbs and dodges (or jumps) every obstacle.
/// It reads what is on the road rather than the level file, so it is judged by the same hit tests as a player.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Set by the command line's --autoplay: every level built afterwards gets a bot.</summary>
    public static bool Requested;

    /// <summary>How far ahead (seconds) the bot looks for where to be next.</summary>
    public const float Horizon = 2.5f;
    private const float Lanes = 5f;
    private const float Margin = 0.1f;

    private float _jumpFor = float.NaN;
    private float _jumpedAt = float.NegativeInfinity;
    private float _now, _jumpLength = 0.6f;
    private bool _jumping;

    // Within a jump the rider is off the road (the animation's airborne window) from about this far after its start
    // to this far; a little inside the window so that a frame's rounding never decides.
    private const float AirborneFrom = 0.12f, AirborneTo = 0.48f;

    protected override void Update()
    {
        var engine = GameUtilities.engine;
        if (engine == null || !GameUtilities.seqLoaded || engine.Paused || engine.isInRitual || engine.inGameOver || GameUtilities.stopped) return;
        var now = GameUtilities.GetCurrentAudioTime();
        float half = Time.DeltaTime > 0 ? Time.DeltaTime * 0.5f : 1f / 60f;
        // A timing check taps the stars from outside; the bot only keeps the rider on the road.
        if (!Quvarel.Core.DevTools.RingCues.Enabled) PlayStars(now, half);
        Steer(engine, now, half);
    }

    // ---- stars ----

    private void PlayStars(float now, float half)
    {
        if (GameUtilities.starsContainer is not { } container) return;
        foreach (var star in container.GameObject.GetComponentsInChildren<StarScript>())
        {
            if (!star.IsActiveAndEnabled) continue;
            float due = star.starTime / 1000f;
            if (!star.tapped && now >= due - half) star.OnClick();
            // A hold star counts the time a finger rests on it; ours stays until the hold is over.
            if (star.isHoldStar && star.tapped) star.isOnStar = star.holdStarComplete ? 0 : 1;
        }
        foreach (var mash in container.GameObject.GetComponentsInChildren<MashableStarScript>())
            if (mash.IsActiveAndEnabled && mash.isMashable && mash.percent < 100f) mash.Tap();
    }

    // ---- the road ----

    private readonly struct Need
    {
        public readonly float Time;
        public readonly float Want;        // NaN: anywhere allowed
        public readonly float BlockFrom, BlockTo;
        public readonly bool Jumpable;
        public readonly float Catch;       // how near the wanted place the rider must be
        public Need(float time, float want, float from, float to, bool jumpable, float catchWithin = float.PositiveInfinity)
        {
            Time = time;
            Want = want;
            BlockFrom = from;
            BlockTo = to;
            Jumpable = jumpable;
            Catch = catchWithin;
        }
        // A margin keeps the bot clear of a block's very edge, where rounding would decide.
        public bool Blocks(float p) => p > BlockFrom - Margin && p < BlockTo + Margin;
    }

    private readonly List<Need> _needs = new();

    private void Gather(float now, float frame)
    {
        _needs.Clear();
        // Road objects change containers as they travel, so both are searched.
        foreach (var container in new[] { GameUtilities.movingObstacleContainer, GameUtilities.fixedObstacleContainer })
            if (container != null) GatherFrom(container, now, frame);
        _needs.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    private void GatherFrom(Transform container, float now, float frame)
    {
        foreach (var o in container.GameObject.GetComponentsInChildren<SpawnObject>())
        {
            if (!o.IsActiveAndEnabled || o.afterHit || o.objectTime > now + Horizon) continue;
            if (o is MovingObstacle side)
            {
                // A crossing sweeps one half of the road.
                if (side.movingUp) _needs.Add(new Need(o.objectTime, float.NaN, -1f, 3f, false));
                else _needs.Add(new Need(o.objectTime, float.NaN, 2f, Lanes + 1f, false));
            }
            else if (o is Powerup p)
            {
                if (p.type == PowerupType.Bonus || p.type == PowerupType.Life) _needs.Add(new Need(o.objectTime, p.trackPosition, float.NaN, float.NaN, false, p.objectSize));
            }
            else if (o.obstacle)
                _needs.Add(new Need(o.objectTime, float.NaN, o.trackPosition - o.objectSize, o.trackPosition + o.objectSize, o.jumpable));
        }
        foreach (var d in container.GameObject.GetComponentsInChildren<DustScript>())
        {
            if (!d.IsActiveAndEnabled || d.dustTime < now - frame || d.dustTime > now + Horizon) continue;
            _needs.Add(new Need(d.dustTime, d.trackPosition, float.NaN, float.NaN, false, d.dustSize));
        }
    }

    /// <summary>
    /// Where to be at <paramref name="time"/>: the wanted place of the needs due then, moved out of any block; a
    /// place wanted for its stardust or orb is kept when only jumpable obstacles cover it, and they are jumped
    /// (<paramref name="jumpAt"/>: the obstacle's time, NaN for no jump).
    /// </summary>
    private float PlaceAt(float time, float window, float from, out float jumpAt)
    {
        jumpAt = float.NaN;
        // Of the places wanted then, the one that must be met most closely (an orb over a grain beside it).
        float want = float.NaN, tightest = float.PositiveInfinity;
        foreach (var n in _needs)
            if (MathF.Abs(n.Time - time) <= window && !float.IsNaN(n.Want) && (float.IsNaN(want) || n.Catch < tightest))
            {
                want = n.Want;
                tightest = n.Catch;
            }
        bool wanted = !float.IsNaN(want);
        if (!wanted) want = from;
        if (Free(want, time, window)) return want;
        if (wanted && JumpableOnly(want, time, window, out jumpAt)) return want;
        // The nearest free lane centre.
        float best = float.NaN;
        for (float c = 0.5f; c <= Lanes - 0.5f; c += 1f)
            if (Free(c, time, window) && (float.IsNaN(best) || MathF.Abs(c - want) < MathF.Abs(best - want))) best = c;
        if (!float.IsNaN(best)) return best;
        JumpableOnly(want, time, window, out jumpAt);
        return want;
    }

    // Whether the rider can be in the air at that time: the jump under way covers it, or one can still start for it.
    private bool CanClear(float time)
    {
        if (time >= _jumpedAt + AirborneFrom && time <= _jumpedAt + AirborneTo) return true;
        float earliest = _jumping ? _jumpedAt + _jumpLength + 1f / 30f : _now;
        return time - earliest >= AirborneFrom + 1f / 30f;
    }

    private bool Free(float p, float time, float window)
    {
        foreach (var n in _needs)
            if (MathF.Abs(n.Time - time) <= window && !float.IsNaN(n.BlockFrom) && n.Blocks(p)) return false;
        return true;
    }

    // Whether every block over p near the time can be jumped; at: the time of the first of them.
    private bool JumpableOnly(float p, float time, float window, out float at)
    {
        at = float.NaN;
        foreach (var n in _needs)
        {
            if (MathF.Abs(n.Time - time) > window || float.IsNaN(n.BlockFrom) || !n.Blocks(p)) continue;
            if (!n.Jumpable || !CanClear(n.Time)) { at = float.NaN; return false; }
            if (float.IsNaN(at) || n.Time < at) at = n.Time;
        }
        return !float.IsNaN(at);
    }

    private void Steer(GameplayEngine engine, float now, float half)
    {
        var move = PlayerMove.Instance;
        if (move == null || GameUtilities.playerObject == null) return;
        Gather(now, half * 2f);
        _now = now;
        _jumpLength = engine.jumpLength;
        _jumping = engine.isJumping;
        move.freeze = true;
        move.goalSet = move.swipeGoalSet = false;
        move.movement = 0f;
        float pos = GameUtilities.GetPlayerTrackPosition();

        // The first need still ahead (its hit test runs on the first frame past its time); an obstacle stays a need
        // until its hit test has run, which may be a frame after the clock passed it.
        int next = -1;
        for (int i = 0; i < _needs.Count; i++)
            if (_needs[i].Time > now - half * 2f || !float.IsNaN(_needs[i].BlockFrom)) { next = i; break; }
        float target = pos;
        if (next >= 0)
        {
            var n = _needs[next];
            target = PlaceAt(n.Time, half * 2f, pos, out _);
            float left = n.Time - now;
            // A jump starts half its length before the obstacle: look that far ahead for a place the plan keeps
            // over a jumpable obstacle.
            for (int i = next; i < _needs.Count; i++)
            {
                var m = _needs[i];
                if (m.Time - now >= engine.jumpLength * 0.5f) break;
                if (float.IsNaN(m.BlockFrom) || !m.Jumpable) continue;
                PlaceAt(m.Time, half * 2f, target, out var jumpAt);
                if (float.IsNaN(jumpAt) || _jumpFor == jumpAt) continue;
                if (jumpAt >= _jumpedAt + AirborneFrom && jumpAt <= _jumpedAt + AirborneTo) continue;
                if (!engine.Jump()) break;
                _jumpFor = jumpAt;
                _jumpedAt = now;
                break;
            }
            // Glide so as to arrive on time; once due, be there.
            target = left <= half * 2f ? target : pos + (target - pos) * Math.Min(1f, Time.DeltaTime / left);
        }
        else target = pos + (Math.Clamp(MathF.Round(pos - 0.5f) + 0.5f, 0.5f, Lanes - 0.5f) - pos) * 0.2f;
        move.SetPosition(Math.Clamp(target, 0.3f, Lanes - 0.3f) / Lanes);
    }

    protected override void OnDisable()
    {
        if (PlayerMove.Instance is { } move) move.freeze = false;
    }
}
