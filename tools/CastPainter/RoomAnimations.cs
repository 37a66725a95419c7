/*
 * Adds the room animations to a rig through Add, the only public entry. Most clips start from
 * Lying, which holds the body in the lying pose, and then key limbs, face and breathing on top.
 * The rig must already have the bones named here, or keying throws.
 */
namespace Quvarel.Tools.CastPainter;

/// <summary>The hero lying in his room: lying down, asleep, waking, arm up and down, idles and a tap of the hand.</summary>
public static class RoomAnimations
{
    /// <summary>
    /// Two equal keys at 0 and d hold the pose for the whole clip. This uses up the rotate and
    /// translate timelines of "ride", so a clip built on it must not key them again.
    /// </summary>
    private static Anim Lying(Rig rig, string name, float d)
    {
        var a = rig.Animation(name, d);
        a.Rotate("ride", (0, 90), (d, 90));
        a.Move("ride", (0, 40, 60), (d, 40, 60));
        NoBoard(a);
        return a;
    }

    // In his room the hero has left the board aside.
    private static void NoBoard(Anim a)
    {
        a.Show("board", (0, null));
        a.Show("shadow", (0, null));
    }

    private static void Breathe(Anim a, float cycles = 1)
    {
        var d = a.Duration;
        var keys = new List<(float, float, float)>();
        // Even keys are at rest and odd ones stretched, so whole cycles end at rest. With 2 cycles
        // over 3 seconds the keys fall at 0, 0.75, 1.5, 2.25 and 3.
        for (var i = 0; i <= cycles * 2; i++) keys.Add((d * i / (cycles * 2), 1f, i % 2 == 0 ? 1f : 1.04f));
        a.Scale("torso", keys.ToArray());
    }

    public static void Add(Rig rig)
    {
        var lay = rig.Animation("room_lay_down", 1f);
        // Overshoots to 95 degrees, then settles at the 90 degrees and (40, 60) that Lying holds,
        // so the next clip takes over without a jump.
        lay.Rotate("ride", (0, 0), (0.6f, 95), (1f, 90)).Move("ride", (0, 0, 0), (0.6f, 40, 70), (1f, 40, 60));
        lay.Rotate("leg_l", (0, 0), (1f, 8)).Rotate("leg_r", (0, 0), (1f, -4));
        NoBoard(lay);

        var sleep = Lying(rig, "room_sleep", 3f);
        sleep.Show("eyes", (0, "eyes_closed"));
        sleep.Rotate("head", (0, 0), (1.5f, -6), (3f, -4));
        sleep.Rotate("arm_r", (0, 0), (3f, 30)).Rotate("forearm_r", (0, 0), (3f, 60));
        Breathe(sleep, 2);

        var wake = Lying(rig, "room_wake", 2f);
        wake.Show("eyes", (0, "eyes_closed"), (0.6f, "eyes"), (0.9f, "eyes_closed"), (1.05f, "eyes"));
        wake.Show("mouth", (0, "mouth"), (0.3f, "mouth_open"), (1.2f, "mouth"));
        // The arm starts at the 30 degrees where sleep left it and ends at 180, the angle where
        // room_idle_up begins.
        wake.Rotate("arm_r", (0, 30), (0.8f, 170), (1.4f, 160), (2f, 180));
        wake.Rotate("arm_l", (0, 0), (0.8f, -160), (1.4f, -30), (2f, 0));
        wake.Rotate("head", (0, -6), (0.8f, 8), (2f, 0));

        var up = Lying(rig, "room_arm_up", 0.6f);
        up.Rotate("arm_r", (0, 0), (0.6f, 180)).Rotate("forearm_r", (0, 0), (0.6f, 0));
        var down = Lying(rig, "room_arm_down", 0.6f);
        down.Rotate("arm_r", (0, 180), (0.6f, 0));

        var idleUp = Lying(rig, "room_idle_up", 2f);
        // First and last keys match in both idles, so they can repeat without a jump.
        idleUp.Rotate("arm_r", (0, 180), (1f, 172), (2f, 180)).Rotate("forearm_r", (0, 0), (1f, 10), (2f, 0)).Rotate("head", (0, 4), (1f, 8), (2f, 4));
        Breathe(idleUp);
        var idleDown = Lying(rig, "room_idle_down", 2.5f);
        idleDown.Rotate("arm_r", (0, 0), (2.5f, 0)).Rotate("head", (0, 0), (1.25f, 3), (2.5f, 0)).Rotate("foot_r", (0, 0), (0.3f, 15), (0.6f, 0), (0.9f, 15), (1.2f, 0));
        Breathe(idleDown);

        var tap = Lying(rig, "room_hand_tap", 0.8f);
        tap.Rotate("forearm_r", (0, 0), (0.2f, 30), (0.4f, 0), (0.6f, 30), (0.8f, 0));
    }
}
