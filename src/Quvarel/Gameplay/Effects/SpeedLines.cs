using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// Streaks flying out of the screen's middle at high road speeds: they play while the controller's speed-line
/// intensity is above 0, with 45 to 75 streaks a second and an opacity from 0.39 to 1 as the intensity rises.
/// </summary>
public sealed class SpeedLines : Behaviour
{
    public GameplayEngine? engine;
    public ParticleSystem? lines;

    protected override void LateUpdate()
    {
        if (lines == null) return;
        // The road is put away for the ritual and the game's time stops there: streaks left would hang over the score screen.
        if (engine is { isInRitual: true })
        {
            if (lines.IsPlaying || lines.ParticleCount > 0) lines.Stop(clear: true);
            return;
        }
        var i = Math.Clamp(engine?.speedLineIntensity ?? 0f, 0f, 1f);
        lines.ScreenPosition = new System.Numerics.Vector2(Platform.Input.Screen.Width * 0.5f, Platform.Input.Screen.Height * 0.42f);
        if (i > 0f)
        {
            lines.RateOverTime = 45f + 30f * i;
            lines.StartColor = Color.White.WithAlpha(0.39f + 0.61f * i);
            if (!lines.IsPlaying) lines.Play();
        }
        else if (lines.IsPlaying) lines.Stop();
    }

    public static SpeedLines Create(Transform parent, GameplayEngine engine)
    {
        var go = new GameObject("SpeedLines");
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.Screen;
        ps.SortingOrder = 5;
        ps.Texture = EffectArt.Texture("speed_line");
        ps.Blend = BlendMode.Additive;
        ps.Shape = ParticleShape.Ring;
        ps.ShapeRadius = 120f;
        ps.EmitDirection = System.Numerics.Vector3.UnitZ;
        ps.StartSpeed = new ParticleRange(900f, 1500f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.45f);
        ps.StartSize = new ParticleRange(3f, 6f);
        ps.VelocityStretch = 0.08f;
        ps.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));
        ps.MaxParticles = 60;
        var s = go.AddComponent<SpeedLines>();
        s.engine = engine;
        s.lines = ps;
        return s;
    }
}
