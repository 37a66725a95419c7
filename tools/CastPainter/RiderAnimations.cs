/*
 * Writes the keys of a rider's moves into animations: each method takes an Anim, the bone name
 * prefix and a few options, and adds keys that start with a time in seconds. Rider is the entry
 * that creates the named animations on a Rig, calls the move methods with them and then registers
 * the jump events and the blends. Many keys are fixed times mixed with times counted back from the
 * duration, so a move needs a minimum length to keep its keys in order. Positive angles turn a
 * bone's top to the left, and positive y is up.
 */
namespace Quvarel.Tools.CastPainter;

/// <summary>
/// The riding moves every rider shares, keyed on a rider's prefixed bones. Names and lengths are the ones the
/// animators ask for; the jumps carry the airborne window as events (take-off at 0.1 s, landing at 0.5 s of 0.6 s).
/// </summary>
public static class RiderAnimations
{
    /// <summary>
    /// Jump places its own keys around these three: 0.07, TakeOff, 0.3, Landing, 0.55, JumpLength.
    /// New values must keep that order.
    /// </summary>
    public const float JumpLength = 0.6f;
    public const float TakeOff = 0.1f;
    public const float Landing = 0.5f;

    /// <summary>
    /// Ends on the pose it starts with, so it can loop without a jerk. The amount scales the hip,
    /// torso and head only: 0.5 makes the hip dip 1.5 instead of 3, while the arms swing as before.
    /// </summary>
    public static void Idle(Anim a, string p, float amount = 1f)
    {
        var d = a.Duration;
        a.Move(p + "hip", (0, 0, 0), (d / 2, 0, -3 * amount), (d, 0, 0));
        a.Rotate(p + "torso", (0, 0), (d / 2, 2 * amount), (d, 0));
        a.Rotate(p + "head", (0, 0), (d / 2, -3 * amount), (d, 0));
        a.Rotate(p + "arm_l", (0, -8), (d / 2, -12), (d, -8));
        a.Rotate(p + "arm_r", (0, 8), (d / 2, 12), (d, 8));
        // Two equal keys hold the forearm bent for the whole move.
        a.Rotate(p + "forearm_l", (0, -10), (d, -10));
        a.Rotate(p + "forearm_r", (0, 10), (d, 10));
        a.Rotate(p + "leg_l", (0, -4), (d, -4));
        a.Rotate(p + "leg_r", (0, 4), (d, 4));
    }

    /// <summary>A lean into a turn: +1 left (the top goes left), -1 right.</summary>
    public static void Lean(Anim a, string p, float side, bool begin)
    {
        var d = a.Duration;
        var angle = 10f * side;
        // The first phase goes from upright to the full lean, and the second holds it. The hold
        // starts on the values the first phase ends with, so the one runs into the other without a
        // jump; change the numbers in both branches together.
        if (begin)
        {
            a.Rotate(p + "ride", (0, 0), (d, angle));
            a.Move(p + "hip", (0, 0, 0), (d, -6 * side, -6));
            // Max and Min let just the arm on the inner side of the turn move out: side 1 takes
            // arm_l from -8 to -38 and leaves arm_r at 8, side -1 takes arm_r to 38 and leaves
            // arm_l at -8.
            a.Rotate(p + "arm_l", (0, -8), (d, -8 - 30 * Math.Max(side, 0)));
            a.Rotate(p + "arm_r", (0, 8), (d, 8 - 30 * Math.Min(side, 0)));
        }
        else
        {
            // Sways a little past the lean and back, 10 to 11.5 degrees, with equal first and last
            // keys so it loops.
            a.Rotate(p + "ride", (0, angle), (d / 2, angle * 1.15f), (d, angle));
            a.Move(p + "hip", (0, -6 * side, -6), (d / 2, -7 * side, -8), (d, -6 * side, -6));
            a.Rotate(p + "arm_l", (0, -8 - 30 * Math.Max(side, 0)), (d, -8 - 30 * Math.Max(side, 0)));
            a.Rotate(p + "arm_r", (0, 8 - 30 * Math.Min(side, 0)), (d, 8 - 30 * Math.Min(side, 0)));
        }
        // Turns the head back by half the lean, so it stays more upright than the body: 10 degrees
        // of ride give -5 here.
        a.Rotate(p + "head", (0, -angle * 0.5f), (d, -angle * 0.5f));
    }

    /// <summary>
    /// The body crouches, rises to 95 at 0.3 s and dips again after landing. The names start and
    /// end are the events fired at TakeOff and Landing; the caller must use names the rig knows.
    /// </summary>
    public static void Jump(Anim a, string p, bool flip, string start, string end)
    {
        a.Move(p + "ride", (0, 0, 0), (0.07f, 0, -8), (TakeOff, 0, 6), (0.3f, 0, 95), (Landing, 0, 6), (0.55f, 0, -6), (JumpLength, 0, 0));
        // Thigh and shin bend against each other, and the two legs mirror each other, so the knees
        // fold and stretch in step.
        a.Rotate(p + "leg_l", (0, 0), (0.07f, -20), (0.3f, 25), (Landing, -10), (JumpLength, 0));
        a.Rotate(p + "shin_l", (0, 0), (0.07f, 30), (0.3f, -35), (Landing, 15), (JumpLength, 0));
        a.Rotate(p + "leg_r", (0, 0), (0.07f, 20), (0.3f, -25), (Landing, 10), (JumpLength, 0));
        a.Rotate(p + "shin_r", (0, 0), (0.07f, -30), (0.3f, 35), (Landing, -15), (JumpLength, 0));
        a.Rotate(p + "arm_l", (0, 0), (0.3f, -120), (JumpLength, 0));
        a.Rotate(p + "arm_r", (0, 0), (0.3f, 120), (JumpLength, 0));
        // A full turn of the board in steps of 120 degrees, done at 0.44 s, before the landing
        // event. It then stays at 360, which looks the same as the 0 it began with.
        if (flip) a.Rotate(p + "board", (0, 0), (0.2f, 120), (0.32f, 240), (0.44f, 360), (JumpLength, 360));
        else a.Rotate(p + "torso", (0, 0), (0.3f, 8), (JumpLength, 0));
        a.Show(p + "mouth", (0, p + "mouth"), (0.15f, p + "mouth_open"), (0.45f, p + "mouth"));
        a.Event(TakeOff, start).Event(Landing, end);
    }

    /// <summary>
    /// Tips over to one side, +1 left, and sinks. The last keys do not go back to zero, so the
    /// rider ends lying down.
    /// </summary>
    public static void Fall(Anim a, string p, float side)
    {
        a.Rotate(p + "ride", (0, 0), (0.4f, 70 * side), (1f, 85 * side));
        a.Move(p + "ride", (0, 0, 0), (0.4f, -40 * side, -20), (1f, -70 * side, -120));
        a.Rotate(p + "arm_l", (0, 0), (0.3f, -150), (1f, -170));
        a.Rotate(p + "arm_r", (0, 0), (0.3f, 150), (1f, 170));
        // A single key at 0 keeps the open mouth, and below it the closed eyes, for the whole
        // fall.
        a.Show(p + "mouth", (0, p + "mouth_open"));
        a.Show(p + "eyes", (0, p + "eyes_closed"));
    }

    public static void Hit(Anim a, string p, bool front)
    {
        // The sign turns the same recoil forwards or backwards. From behind, the torso swings 18,
        // -8, 4, 0; from the front -18, 8, -4, 0. The hip's dip in y is not flipped. The keys are
        // fixed and need a duration of 0.5 s.
        var s = front ? -1f : 1f;
        a.Rotate(p + "torso", (0, 0), (0.08f, 18 * s), (0.2f, -8 * s), (0.35f, 4 * s), (0.5f, 0));
        a.Rotate(p + "head", (0, 0), (0.1f, 14 * s), (0.3f, -6 * s), (0.5f, 0));
        a.Move(p + "hip", (0, 0, 0), (0.08f, 6 * s, -8), (0.2f, -4 * s, 0), (0.5f, 0, 0));
        a.Rotate(p + "arm_l", (0, 0), (0.1f, -70), (0.5f, 0));
        a.Rotate(p + "arm_r", (0, 0), (0.1f, 70), (0.5f, 0));
        a.Show(p + "eyes", (0, p + "eyes_closed"), (0.3f, p + "eyes"));
        a.Show(p + "mouth", (0, p + "mouth_open"), (0.35f, p + "mouth"));
    }

    /// <summary>
    /// The companion riding behind her partner: what lies to the right she shows by leaning out past his right
    /// shoulder, so the gesture is not hidden behind him. A star: the hand points; a warning: the arm waves.
    /// </summary>
    public static void OverShoulder(Anim a, string p, bool point)
    {
        var d = a.Duration;
        // Moves out by 0.15 s, holds until 0.2 s before the end and returns to the start.
        a.Move(p + "hip", (0, 0, 0), (0.15f, 30, 2), (d - 0.2f, 30, 2), (d, 0, 0));
        a.Rotate(p + "torso", (0, 0), (0.15f, -44), (d - 0.2f, -44), (d, 0));
        // Turns against the torso's -44, so the head tilts less than the body.
        a.Rotate(p + "head", (0, 0), (0.15f, 16), (d - 0.15f, 16), (d, 0));
        if (point)
        {
            // The arm drifts from 125 to 132 during the hold, so the pose does not freeze. The
            // forearm keys below need a duration above 0.55 s.
            a.Rotate(p + "arm_r", (0, 0), (0.15f, 125), (d - 0.2f, 132), (d, 0));
            a.Rotate(p + "forearm_r", (0, 0), (0.15f, 0), (0.35f, 12), (d - 0.2f, 0), (d, 0));
        }
        else
        {
            // Two swings between 110 and 145 at fixed times, which also need more than 0.55 s.
            a.Rotate(p + "arm_r", (0, 0), (0.12f, 110), (0.25f, 145), (0.4f, 110), (0.55f, 145), (d, 0));
            a.Rotate(p + "forearm_r", (0, 0), (0.12f, 10), (0.25f, 30), (0.4f, 10), (0.55f, 30), (d, 0));
        }
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.15f, p + "mouth"));
    }

    /// <summary>Points the near arm at a star: -1 left, 0 up, +1 right.</summary>
    public static void Point(Anim a, string p, float side)
    {
        var d = a.Duration;
        // Only a star on the left uses the left arm; the middle (0) goes with the right arm,
        // raised nearly straight up at 175 degrees.
        var arm = side < 0 ? "arm_l" : "arm_r";
        var fore = side < 0 ? "forearm_l" : "forearm_r";
        var angle = side switch { < 0 => -140f, > 0 => 140f, _ => 175f };
        a.Rotate(p + arm, (0, 0), (0.15f, angle), (d - 0.2f, angle + 8), (d, 0));
        a.Rotate(p + fore, (0, 0), (0.15f, 0), (0.35f, side <= 0 ? -15 : 15), (d - 0.2f, 0), (d, 0));
        // The head turns towards the star: side -1 gives 12 (left), side 1 gives -12. Looking
        // straight up would give 0, so a small nod of 6 is added, which fades by the last hold
        // key.
        a.Rotate(p + "head", (0, 0), (0.2f, side * -12 + (side == 0 ? 6 : 0)), (d - 0.15f, side * -12), (d, 0));
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.2f, p + "mouth"));
    }

    /// <summary>
    /// Picks the gesture by name: one arm waves for left or right, both go up for front.
    /// </summary>
    public static void Warn(Anim a, string p, string side)
    {
        var d = a.Duration;
        switch (side)
        {
            case "left":
                a.Rotate(p + "arm_l", (0, 0), (0.12f, -110), (0.25f, -140), (0.4f, -110), (0.55f, -140), (d, 0));
                a.Rotate(p + "head", (0, 0), (0.15f, 14), (d - 0.1f, 14), (d, 0));
                break;
            case "right":
                a.Rotate(p + "arm_r", (0, 0), (0.12f, 110), (0.25f, 140), (0.4f, 110), (0.55f, 140), (d, 0));
                a.Rotate(p + "head", (0, 0), (0.15f, -14), (d - 0.1f, -14), (d, 0));
                break;
            case "front":
                a.Rotate(p + "arm_l", (0, 0), (0.12f, -160), (d - 0.15f, -165), (d, 0));
                a.Rotate(p + "arm_r", (0, 0), (0.12f, 160), (d - 0.15f, 165), (d, 0));
                // The head swells by 8 percent, then settles at 5 percent until it shrinks back at
                // the end.
                a.Scale(p + "head", (0, 1, 1), (0.12f, 1.08f, 1.08f), (d - 0.1f, 1.05f, 1.05f), (d, 1, 1));
                break;
            // Rider's "back" lands here, as does any other name, with the right arm swinging up
            // past vertical. The key at 0.6 s asks for a longer duration than that.
            default:
                a.Rotate(p + "arm_r", (0, 0), (0.15f, 150), (0.3f, 200), (0.45f, 150), (0.6f, 200), (d, 0));
                a.Rotate(p + "head", (0, 0), (0.15f, -20), (d - 0.1f, -20), (d, 0));
                a.Rotate(p + "torso", (0, 0), (0.15f, -6), (d - 0.1f, -6), (d, 0));
                break;
        }
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.15f, p + "mouth"));
    }

    public static void LookAround(Anim a, string p)
    {
        var d = a.Duration;
        // Times are shares of the duration, so any length works. The head rests on the left from a
        // quarter to half way, then swings over to the right, while the torso turns without a
        // pause.
        a.Rotate(p + "head", (0, 0), (d * 0.25f, 16), (d * 0.5f, 16), (d * 0.75f, -16), (d, 0));
        a.Rotate(p + "torso", (0, 0), (d * 0.25f, 4), (d * 0.75f, -4), (d, 0));
    }

    /// <summary>Turns head and body towards a partner on one side (+1 left).</summary>
    public static void LookAt(Anim a, string p, float side)
    {
        var d = a.Duration;
        a.Rotate(p + "head", (0, 0), (0.3f, 14 * side), (d - 0.3f, 14 * side), (d, 0));
        a.Rotate(p + "torso", (0, 0), (0.3f, 5 * side), (d - 0.3f, 5 * side), (d, 0));
        // The mouth opens at 0.35 s and closes 0.4 s before the end, so the duration has to be
        // above 0.75 s; at 1.5 s it is open from 0.35 to 1.1.
        a.Show(p + "mouth", (0, p + "mouth"), (0.35f, p + "mouth_open"), (d - 0.4f, p + "mouth"));
    }

    /// <summary>
    /// The two flags choose which bones get keys, so a rider without a scarf or a hair bone can
    /// leave that part out. Both parts end as they begin and can loop.
    /// </summary>
    public static void Wind(Anim a, string p, bool clothes, bool hair)
    {
        var d = a.Duration;
        if (clothes)
        {
            a.Rotate(p + "scarf", (0, 0), (d * 0.25f, 10), (d * 0.5f, -4), (d * 0.75f, 8), (d, 0));
            // Halfway through, the scarf is stretched to 1.12 and thinned to 0.9, which looks like
            // cloth pulled by the air.
            a.Scale(p + "scarf", (0, 1, 1), (d * 0.5f, 1.12f, 0.9f), (d, 1, 1));
        }
        if (hair) a.Rotate(p + "hair", (0, 0), (d * 0.3f, 3), (d * 0.6f, -2), (d, 0));
    }

    /// <summary>
    /// The eyes are shut from the first moment and open again at 0.14 s, so the animation must last
    /// at least that long.
    /// </summary>
    public static void Blink(Anim a, string p) => a.Show(p + "eyes", (0, p + "eyes_closed"), (0.14f, p + "eyes"));

    /// <summary>
    /// A crouch for speed, held until 0.25 s before the end. The style scales the torso's lean
    /// alone; hip, arms and legs stay the same.
    /// </summary>
    public static void Faster(Anim a, string p, float style)
    {
        var d = a.Duration;
        a.Move(p + "hip", (0, 0, 0), (0.2f, 0, -16), (d - 0.25f, 0, -14), (d, 0, 0));
        a.Rotate(p + "torso", (0, 0), (0.2f, -12 * style), (d - 0.25f, -10 * style), (d, 0));
        a.Rotate(p + "arm_l", (0, 0), (0.2f, 45), (d - 0.25f, 50), (d, 0));
        a.Rotate(p + "arm_r", (0, 0), (0.2f, -45), (d - 0.25f, -50), (d, 0));
        a.Rotate(p + "leg_l", (0, 0), (0.2f, -18), (d - 0.25f, -18), (d, 0));
        a.Rotate(p + "shin_l", (0, 0), (0.2f, 30), (d - 0.25f, 30), (d, 0));
        a.Rotate(p + "leg_r", (0, 0), (0.2f, 18), (d - 0.25f, 18), (d, 0));
        a.Rotate(p + "shin_r", (0, 0), (0.2f, -30), (d - 0.25f, -30), (d, 0));
    }

    public static void Cheer(Anim a, string p, bool hop)
    {
        var d = a.Duration;
        a.Rotate(p + "arm_l", (0, 0), (0.15f, -165), (0.35f, -140), (0.55f, -170), (d - 0.2f, -160), (d, 0));
        a.Rotate(p + "arm_r", (0, 0), (0.15f, 165), (0.35f, 140), (0.55f, 170), (d - 0.2f, 160), (d, 0));
        a.Rotate(p + "forearm_l", (0, 0), (0.35f, 20), (0.55f, 0), (d, 0));
        a.Rotate(p + "forearm_r", (0, 0), (0.35f, -20), (0.55f, 0), (d, 0));
        // Two hops, 14 and then 12 high, at fixed times up to 0.8 s, so a hopping cheer must last
        // longer than that. Rider uses 1.2 and 1.5 s.
        if (hop) a.Move(p + "hip", (0, 0, 0), (0.2f, 0, 14), (0.4f, 0, 0), (0.6f, 0, 12), (0.8f, 0, 0), (d, 0, 0));
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.15f, p + "mouth"));
    }

    public static void Scared(Anim a, string p)
    {
        var d = a.Duration;
        a.Rotate(p + "arm_l", (0, 0), (0.1f, -150), (d - 0.15f, -150), (d, 0));
        a.Rotate(p + "arm_r", (0, 0), (0.1f, 150), (d - 0.15f, 150), (d, 0));
        a.Rotate(p + "forearm_l", (0, 0), (0.1f, -60), (d - 0.15f, -60), (d, 0));
        a.Rotate(p + "forearm_r", (0, 0), (0.1f, 60), (d - 0.15f, 60), (d, 0));
        // The hip stays 10 lower while x flips between 2 and -2 every 0.1 s, which makes the rider
        // shiver.
        a.Move(p + "hip", (0, 0, 0), (0.1f, 2, -10), (0.2f, -2, -10), (0.3f, 2, -10), (0.4f, -2, -10), (d - 0.15f, 0, -10), (d, 0, 0));
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.1f, p + "mouth"));
    }

    public static void Wave(Anim a, string p)
    {
        var d = a.Duration;
        a.Rotate(p + "arm_r", (0, 0), (0.2f, 150), (d - 0.2f, 150), (d, 0));
        // The forearm swings to and fro up to 1.1 s and is straight again at d - 0.2, so the
        // duration must be above 1.3 s; Rider passes 1.5.
        a.Rotate(p + "forearm_r", (0, 0), (0.3f, 25), (0.5f, -15), (0.7f, 25), (0.9f, -15), (1.1f, 25), (d - 0.2f, 0), (d, 0));
        a.Show(p + "mouth", (0, p + "mouth_open"), (d - 0.2f, p + "mouth"));
    }

    /// <summary>
    /// Sinks within 0.5 s and then holds: the last keys repeat the pose and do not return to zero,
    /// so the rider stays slumped.
    /// </summary>
    public static void Slump(Anim a, string p)
    {
        var d = a.Duration;
        a.Move(p + "hip", (0, 0, 0), (0.5f, 0, -14), (d, 0, -14));
        a.Rotate(p + "torso", (0, 0), (0.5f, -12), (d, -12));
        a.Rotate(p + "head", (0, 0), (0.5f, -18), (d, -18));
        a.Rotate(p + "arm_l", (0, 0), (0.5f, 10), (d, 10));
        a.Rotate(p + "arm_r", (0, 0), (0.5f, -10), (d, -10));
        a.Show(p + "eyes", (0, p + "eyes"), (0.5f, p + "eyes_closed"));
    }

    /// <summary>The five-track rider's full set on one skeleton.</summary>
    public static void Rider(Rig rig, string p = "")
    {
        // The length given to rig.Animation is what the move reads back as Duration. An empty
        // prefix addresses the bones by their plain names.
        Idle(rig.Animation("idle", 1f), p);
        Lean(rig.Animation("left_begin", 0.25f), p, 1, true);
        Lean(rig.Animation("left", 1f), p, 1, false);
        Lean(rig.Animation("right_begin", 0.25f), p, -1, true);
        Lean(rig.Animation("right", 1f), p, -1, false);
        Fall(rig.Animation("fall_left", 1f), p, 1);
        Fall(rig.Animation("fall_right", 1f), p, -1);
        Hit(rig.Animation("hit_back", 0.5f), p, false);
        Hit(rig.Animation("hit_front", 0.5f), p, true);
        // Both jumps share length and event names, and differ in the board's flip and the torso's
        // lean.
        Jump(rig.Animation("jump_a", JumpLength), p, false, "Jump start", "Jump End");
        Jump(rig.Animation("jump_b", JumpLength), p, true, "Jump start", "Jump End");
        Point(rig.Animation("star_left", 0.8f), p, -1);
        Point(rig.Animation("star_center", 0.8f), p, 0);
        Point(rig.Animation("star_right", 0.8f), p, 1);
        Warn(rig.Animation("warn_left", 0.8f), p, "left");
        Warn(rig.Animation("warn_front", 0.8f), p, "front");
        Warn(rig.Animation("warn_back", 0.8f), p, "back");
        Warn(rig.Animation("warn_right", 0.8f), p, "right");
        LookAround(rig.Animation("look_around", 1.5f), p);
        LookAt(rig.Animation("look_each_other", 1.5f), p, 1);
        Wind(rig.Animation("wind", 1f), p, true, true);
        Blink(rig.Animation("blink", 0.2f), p);
        Faster(rig.Animation("faster", 1f), p, 1);
        Cheer(rig.Animation("reward", 1.2f), p, true);
        Scared(rig.Animation("scared", 1f), p);
        Wave(rig.Animation("level_start", 1.5f), p);
        Cheer(rig.Animation("level_end", 2f), p, false);
        Slump(rig.Animation("gameover", 2f), p);
        // The end-of-level ritual: a cheer, a celebration loop and a wave goodbye.
        Cheer(rig.Animation("ritual_start", 1.5f), p, true);
        // Keyed by hand with the arms already raised. First and last keys are equal, so the 2 s
        // loop closes on itself, with a hop of 10 in each half.
        var loop = rig.Animation("ritual_loop", 2f);
        loop.Move(p + "hip", (0, 0, 0), (0.5f, 0, 10), (1f, 0, 0), (1.5f, 0, 10), (2f, 0, 0));
        loop.Rotate(p + "arm_r", (0, 150), (1f, 170), (2f, 150));
        loop.Rotate(p + "arm_l", (0, -150), (1f, -170), (2f, -150));
        loop.Show(p + "mouth", (0, p + "mouth_open"));
        Wave(rig.Animation("ritual_end", 1.5f), p);
        // These names must match the strings passed to Jump above letter for letter, capitals
        // included.
        rig.Event("Jump start").Event("Jump End");
        // Sets a blend of 0.12 for each ordered pair of two different riding moves, 5 * 5 - 5 = 20
        // pairs. Jumps, hits and gestures are not in the lists and get no blend from this loop.
        foreach (var to in new[] { "left_begin", "right_begin", "idle", "left", "right" })
            foreach (var from in new[] { "idle", "left", "right", "left_begin", "right_begin" })
                if (from != to) rig.Mix(from, to, 0.12f);
    }
}
