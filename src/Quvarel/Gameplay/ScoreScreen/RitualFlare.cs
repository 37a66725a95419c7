using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>The ritual's lens flare: its brightness is the animated brightness times the score screen's factor.</summary>
public sealed class RitualFlare : Behaviour
{
    /// <summary>Drawn glow standing in for the lens flare; its opacity follows the brightness.</summary>
    public PrimitiveRenderer? flare;
    public float brightness = 1f;
    public float factor = 1f;

    public float Brightness { get; private set; }

    protected override void Update()
    {
        Brightness = brightness * factor;
        if (flare != null) flare.Color = flare.Color.WithAlpha(Math.Clamp(Brightness, 0f, 1f));
    }
}
