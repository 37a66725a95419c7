using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>Turns the glow behind the ritual slowly and lets it breathe, on real time (the score screen stops the game's).</summary>
public sealed class RitualHalo : Behaviour
{
    public float degreesPerSecond = 12f;
    public float breathe = 0.06f;
    public float period = 3f;
    private float _t;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        var s = 1f + breathe * MathF.Sin(_t * MathF.Tau / period);
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _t * degreesPerSecond * MathF.PI / 180f);
    }
}
