using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Text placed in the 3D world (score texts over the road, counters of the score screen's scene): drawn in screen
/// space at its object's projected position, centred there, sized by <see cref="CharacterSize"/> world units and
/// the distance, so it shrinks as it goes away. Laid out again only when its text or style changes.
/// </summary>
public sealed class WorldText : Behaviour, IScreenDrawable
{
    private const float LayoutSize = 64f;
    private readonly TextLayoutResult _layout = new();
    private readonly TextLayoutSettings _settings = new() { Size = LayoutSize, Alignment = TextAlignment.MiddleCenter, Wrap = TextWrapMode.Overflow };
    private string _text = "";
    private bool _dirty = true;

    public string Text { get => _text; set { if (_text != (value ?? "")) { _text = value ?? ""; _dirty = true; } } }
    public Color Color { get => _settings.Color; set { if (_settings.Color != value) { _settings.Color = value; _dirty = true; } } }
    public Font? Font { get => _settings.Font; set { _settings.Font = value; _dirty = true; } }
    public FontStyle Style { get => _settings.Style; set { _settings.Style = value; _dirty = true; } }
    /// <summary>Height of a line in world units (times the object's scale).</summary>
    public float CharacterSize { get; set; } = 0.5f;
    /// <summary>Multiplies the colour's alpha (fades).</summary>
    public float Alpha { get; set; } = 1f;
    public Camera? Camera { get; set; }
    public int SortingOrder { get; set; } = 10;

    public bool IsVisible => IsActiveAndEnabled && Alpha > 0f && _text.Length > 0;

    /// <summary>The text's centre on screen and its line height in pixels now; null when behind the camera.</summary>
    public (Vector2 Centre, float PixelHeight)? Placement(float screenWidth, float screenHeight)
    {
        var cam = Camera ?? Camera.Main;
        if (cam == null) return null;
        var view = cam.View;
        if (view.Project(Transform.Position, screenWidth, screenHeight) is not { } p) return null;
        var height = CharacterSize * MathF.Abs(Transform.LossyScale.Y) * view.PixelsPerUnit(p.Depth, screenHeight);
        return (p.Screen, height);
    }

    public void DrawScreen(IRenderer renderer)
    {
        if (Placement(renderer.ScreenWidth, renderer.ScreenHeight) is not { } place || place.PixelHeight < 0.5f) return;
        if (_dirty)
        {
            _settings.Font ??= Fonts.Default;
            TextLayout.Layout(_text, _settings, new Vector2(4096f, LayoutSize * 2f), _layout);
            _dirty = false;
        }
        var k = place.PixelHeight / LayoutSize;
        var rect = _layout.RectSize;
        var m = new Matrix3x2(k, 0, 0, k, place.Centre.X - rect.X * 0.5f * k, place.Centre.Y - rect.Y * 0.5f * k);
        renderer.DrawTextLayout(_layout, m, Math.Clamp(Alpha, 0f, 1f));
    }

    protected internal override void OnEnable() => RenderPipeline.Register(this);
    protected internal override void OnDisable() => RenderPipeline.Unregister(this);
}
