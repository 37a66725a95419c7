using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// A screen-space glow where its object appears on screen: a core, a wide halo and a few ghosts along the line to the
/// screen's centre, all added as light and scaled by <see cref="Brightness"/>. Nothing is drawn when the point is
/// behind the camera or the brightness is 0.
/// </summary>
public sealed class LensFlare : Behaviour, IScreenDrawable
{
    private static readonly (float Along, float Size, float Alpha)[] Ghosts = [(0.5f, 0.18f, 0.25f), (1.1f, 0.1f, 0.3f), (1.5f, 0.3f, 0.12f)];

    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = new(1f, 0.95f, 0.8f);
    /// <summary>Diameter of the core in pixels at brightness 1 on a 960-pixel-high screen.</summary>
    public float Size { get; set; } = 220f;
    /// <summary>The glow picture; null uses a soft round glow made in code.</summary>
    public Texture2D? Texture { get; set; }
    public bool DrawGhosts { get; set; } = true;
    /// <summary>Draws at this screen point (top-left pixels) instead of its object's projected position.</summary>
    public Vector2? ScreenPoint { get; set; }
    /// <summary>The camera that sees the flare; null uses the main camera.</summary>
    public Camera? Camera { get; set; }
    public int SortingOrder { get; set; } = 50;

    public bool IsVisible => IsActiveAndEnabled && Brightness > 0f;

    /// <summary>Where the core is drawn now (null when off screen behind the camera).</summary>
    public Vector2? Centre => ScreenPoint ?? (Camera ?? Camera.Main)?.WorldToScreenPoint(Transform.Position);

    public void DrawScreen(IRenderer renderer)
    {
        if (Centre is not { } c) return;
        var tex = Texture ?? GlowTexture.Shared;
        var src = new Rect(0, 0, tex.Width, tex.Height);
        var b = Math.Clamp(Brightness, 0f, 4f);
        var scale = renderer.ScreenHeight / 960f;
        renderer.SetBlendMode(BlendMode.Additive);
        Quad(renderer, tex, src, c, Size * scale * (0.6f + 0.4f * b), Color.WithAlpha(Math.Min(1f, b)));
        Quad(renderer, tex, src, c, Size * scale * 2.6f * b, Color.WithAlpha(0.35f * Math.Min(1f, b)));
        if (DrawGhosts)
        {
            var centre = new Vector2(renderer.ScreenWidth, renderer.ScreenHeight) * 0.5f;
            foreach (var (along, size, alpha) in Ghosts)
                Quad(renderer, tex, src, c + (centre - c) * along, Size * scale * size * b, Color.WithAlpha(alpha * Math.Min(1f, b)));
        }
        renderer.SetBlendMode(BlendMode.Alpha);
    }

    private static void Quad(IRenderer r, Texture2D tex, Rect src, Vector2 c, float size, Color colour)
    {
        if (size <= 0f || colour.A <= 0f) return;
        var h = size * 0.5f;
        r.DrawTextureQuad(tex, src, c + new Vector2(-h, -h), c + new Vector2(h, -h), c + new Vector2(h, h), c + new Vector2(-h, h), colour);
    }

    protected internal override void OnEnable() => RenderPipeline.Register(this);
    protected internal override void OnDisable() => RenderPipeline.Unregister(this);
}
