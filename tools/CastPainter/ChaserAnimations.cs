/*
 * Keys the chaser's clips onto a rig in one pass through Add. Bones and slots are named without a
 * prefix, so Cast.Chaser has to build the figure with an empty one. Most clips end in the pose
 * they began with; explode and Death end in a changed one.
 */
namespace Quvarel.Tools.CastPainter;

/// <summary>The giant chaser's moves: running idle, scream, tired walk, strikes, smash, bite, explosion and death.</summary>
public static class ChaserAnimations
{
    public static void Add(Rig rig)
    {
        var run = rig.Animation("idle", 0.6f);
        // The legs swing against each other, and each arm against the leg on its side. The hip
        // rises twice per cycle, at 0.15 and 0.45 s, when the legs pass each other halfway between
        // -25 and 25.
        run.Rotate("leg_l", (0, -25), (0.3f, 25), (0.6f, -25)).Rotate("leg_r", (0, 25), (0.3f, -25), (0.6f, 25))
            .Rotate("arm_l", (0, 25), (0.3f, -25), (0.6f, 25)).Rotate("arm_r", (0, -25), (0.3f, 25), (0.6f, -25))
            .Move("hip", (0, 0, 0), (0.15f, 0, 8), (0.3f, 0, 0), (0.45f, 0, 8), (0.6f, 0, 0));

        var scream = rig.Animation("scream", 1.2f);
        scream.Rotate("head", (0, 0), (0.2f, 12), (1f, 12), (1.2f, 0)).Scale("head", (0, 1, 1), (0.2f, 1.12f, 1.12f), (1f, 1.1f, 1.1f), (1.2f, 1, 1))
            .Rotate("arm_l", (0, 0), (0.2f, -150), (1f, -150), (1.2f, 0)).Rotate("arm_r", (0, 0), (0.2f, 150), (1f, 150), (1.2f, 0))
            .Show("mouth", (0, "mouth_open"), (1.1f, "mouth"));

        var walk = rig.Animation("walk", 1.5f);
        walk.Rotate("leg_l", (0, -10), (0.75f, 10), (1.5f, -10)).Rotate("leg_r", (0, 10), (0.75f, -10), (1.5f, 10))
            .Rotate("torso", (0, -8), (1.5f, -8)).Rotate("head", (0, -14), (0.75f, -18), (1.5f, -14))
            .Show("eyes", (0, "eyes"), (0.6f, "eyes_closed"), (0.9f, "eyes"));

        foreach (var (name, side) in new[] { ("strike_l", -1f), ("strike_r", 1f) })
        {
            var arm = side < 0 ? "arm_l" : "arm_r";
            var s = rig.Animation(name, 1f);
            // The factor side mirrors the blow: strike_r raises arm_r to 170 and brings it down to
            // 40, strike_l uses -170 and -40, and the torso leans one way, then the other.
            s.Rotate(arm, (0, 0), (0.35f, 170 * side), (0.55f, 40 * side), (1f, 0)).Rotate("torso", (0, 0), (0.35f, -8 * side), (0.55f, 12 * side), (1f, 0))
                .Show("mouth", (0, "mouth_open"), (0.9f, "mouth"));
        }

        var smash = rig.Animation("smash", 1f);
        smash.Rotate("arm_l", (0, 0), (0.4f, -175), (0.6f, -20), (1f, 0)).Rotate("arm_r", (0, 0), (0.4f, 175), (0.6f, 20), (1f, 0))
            .Move("ride", (0, 0, 0), (0.4f, 0, 40), (0.6f, 0, -10), (1f, 0, 0)).Event(0.6f, "Jump_End");

        var bite = rig.Animation("bite", 1f);
        bite.Rotate("torso", (0, 0), (0.4f, -20), (0.6f, -25), (1f, 0)).Scale("head", (0, 1, 1), (0.5f, 1.25f, 1.25f), (1f, 1, 1))
            .Show("mouth", (0, "mouth"), (0.3f, "mouth_open"), (0.55f, "mouth"), (0.7f, "mouth_open"), (0.9f, "mouth"));

        var explode = rig.Animation("explode", 1.2f);
        explode.Scale("ride", (0, 1, 1), (0.6f, 1.3f, 1.3f), (1.2f, 1.6f, 1.6f)).Rotate("ride", (0, 0), (1.2f, 40));
        // Colour belongs to slots and not to bones, so the fade to alpha 0 is keyed slot by slot,
        // whereas scaling ride carries the whole body.
        foreach (var slot in new[] { "torso", "head", "arm_l", "arm_r", "leg_l", "leg_r", "eyes", "mouth", "shadow" })
            explode.Tint(slot, (0, 1, 1, 1, 1), (0.4f, 1, 0.5f, 0.3f, 1), (1.2f, 1, 0.8f, 0.5f, 0));

        var death = rig.Animation("Death", 2f);
        death.Rotate("ride", (0, 0), (1.2f, -85), (2f, -90)).Move("ride", (0, 0, 0), (1.2f, 60, -20), (2f, 70, -30)).Show("eyes", (0, "eyes_closed"));
        // Declares the event that smash fires at 0.6 s, as the body comes down; the spelling has
        // to match.
        rig.Event("Jump_End");
    }
}
