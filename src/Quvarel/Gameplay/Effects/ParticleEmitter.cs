using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// A small stand-in for a particle system: it plays or stops, takes a start colour and size and an emission rate,
/// counts bursts, and shows itself through an optional renderer while it plays.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public Color startColor = Color.White;
    public float startSize = 1f;
    public float emissionRate = 10f;
    public PrimitiveRenderer? look;

    public bool IsPlaying { get; private set; }
    public int Emitted { get; private set; }
    public int PlayCount { get; private set; }

    public void Play()
    {
        if (!IsPlaying) PlayCount++;
        IsPlaying = true;
        Show();
    }

    public void Stop()
    {
        IsPlaying = false;
        Show();
    }

    public void Emit(int count) => Emitted += Math.Max(0, count);

    public void Show()
    {
        if (look == null) return;
        look.Visible = IsPlaying && startSize > 0f;
        look.Color = startColor;
    }
}
