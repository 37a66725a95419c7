using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The ritual's lens flare: its brightness is the animated brightness times the score screen's factor, which the
/// score sequence raises while the counters run and up to a flash at the end.
/// </summary>
public sealed class RitualFlare : Behaviour
{
    /// <summary>A drawn glow whose opacity follows the brightness (optional).</summary>
    public PrimitiveRenderer? flare;
    /// <summary>The screen-space flare shown over the ritual, at <see cref="screenPoint"/> (fractions of the screen from the top-left).</summary>
    public LensFlare? lensFlare;
    public System.Numerics.Vector2 screenPoint = new(0.5f, 0.3f);
    public float brightness = 1f;
    public float factor = 1f;

    public float Brightness { get; private set; }

    protected override void Update()
    {
        Brightness = brightness * factor;
        if (flare != null) flare.Color = flare.Color.WithAlpha(Math.Clamp(Brightness, 0f, 1f));
        if (lensFlare != null)
        {
            lensFlare.Brightness = Brightness;
            lensFlare.ScreenPoint = new System.Numerics.Vector2(Platform.Input.Screen.Width * screenPoint.X, Platform.Input.Screen.Height * screenPoint.Y);
        }
    }
}
