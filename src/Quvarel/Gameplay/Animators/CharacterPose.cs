using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// Our stand-in for skinned art: reads what the movement track plays and moves a primitive body with it (a jump
/// arc, a hit shake, a fall tilt, a lean into turns), and squashes the head while a blink plays.
/// </summary>
public sealed class CharacterPose : Behaviour
{
    public SkeletonAnimation? skeleton;
    public Transform? body;
    public Transform? head;
    public int movementTrack = 1;
    public int blinkTrack = -1;
    public float jumpHeight = 0.8f;

    protected override void LateUpdate()
    {
        if (skeleton == null || body == null) return;
        var entry = skeleton.GetCurrent(movementTrack);
        var name = entry?.Name.ToLowerInvariant() ?? "";
        var d = entry?.Clip.Duration ?? 0f;
        var t = d > 0f && entry != null ? Math.Clamp(entry.Time / d, 0f, 1f) : 0f;
        var pos = Vector3.Zero;
        var roll = 0f;
        var pitch = 0f;
        if (name.StartsWith("jump", StringComparison.Ordinal)) pos.Y = jumpHeight * 4f * t * (1f - t);
        else if (name.StartsWith("hit", StringComparison.Ordinal)) pos.X = 0.08f * MathF.Sin(t * 40f) * (1f - t);
        else if (name.StartsWith("fall", StringComparison.Ordinal)) { roll = (name.Contains("left") ? 1f : -1f) * 70f * t; pos.Y = -0.5f * t; }
        else if (name.StartsWith("left", StringComparison.Ordinal)) roll = 12f;
        else if (name.StartsWith("right", StringComparison.Ordinal)) roll = -12f;
        else if (name.StartsWith("faster", StringComparison.Ordinal) || name.StartsWith("gameover", StringComparison.Ordinal)) pitch = 15f * MathF.Sin(t * MathF.PI);
        body.LocalPosition = pos;
        body.LocalEulerAngles = new Vector3(pitch, 0f, roll);
        if (head != null && blinkTrack >= 0)
        {
            var blinking = skeleton.CurrentName(blinkTrack).StartsWith("blink", StringComparison.Ordinal);
            var s = head.LocalScale;
            head.LocalScale = new Vector3(s.X, blinking ? s.X * 0.6f : s.X, s.Z);
        }
    }
}
