using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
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
    /// <summary>The screen-space flare, shown where <see cref="anchor"/> is seen through <see cref="view"/>, else at <see cref="screenPoint"/>.</summary>
    public LensFlare? lensFlare;
    /// <summary>Fractions of the screen from the top-left, used when the flare has no place in a scene.</summary>
    public Vector2 screenPoint = new(0.5f, 0.3f);
    /// <summary>The flare's place in the ritual's scene and the camera that shows it.</summary>
    public Transform? anchor;
    public Camera? view;
    public float brightness = 1f;
    public float factor = 1f;

    public float Brightness { get; private set; }

    protected override void Update()
    {
        Brightness = brightness * factor;
        if (flare != null) flare.Color = flare.Color.WithAlpha(Math.Clamp(Brightness, 0f, 1f));
        if (lensFlare == null) return;
        lensFlare.Brightness = Brightness;
        Vector2? seen = anchor != null && view is { IsActiveAndEnabled: true } ? view.WorldToScreenPoint(anchor.Position) : null;
        lensFlare.ScreenPoint = seen ?? new Vector2(Screen.Width * screenPoint.X, Screen.Height * screenPoint.Y);
    }
}
