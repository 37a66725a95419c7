/*
 * Turns a pointer's x position within the rectangle into a value between minValue and maxValue.
 * The three drag callbacks go through SetFromX into the value setter, which clamps, stores and
 * raises onValueChanged, and DrawTrack paints from normalizedValue.
 */
using System.Numerics;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in horizontal slider over its rectangle; dragging or pressing sets the value.</summary>
public sealed class Slider : UiElement, IDragReceiver
{
    private float _value;
    public float minValue;
    public float maxValue = 1f;
    public event Action<float>? onValueChanged;

    public float value
    {
        get => _value;
        set
        {
            // The range is applied only when a value is set, so set minValue and maxValue first.
            var v = Math.Clamp(value, minValue, maxValue);
            if (v == _value) return;
            _value = v;
            onValueChanged?.Invoke(v);
        }
    }

    public float normalizedValue => maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>
    /// Clamps like the setter but raises nothing, so code can show a value without running the
    /// handlers.
    /// </summary>
    public void SetValueWithoutNotify(float v) => _value = Math.Clamp(v, minValue, maxValue);

    public Slider()
    {
        dragTarget = this;
        drawExtra = DrawTrack;
    }

    private void SetFromX(float x)
    {
        var w = WorldRect;
        // With a range of 0 to 10, x 150 on a track from 100 to 300 gives 0.25 and so 2.5; a track
        // without width gives the minimum.
        var f = w.Width <= 0 ? 0 : Math.Clamp((x - w.X) / w.Width, 0f, 1f);
        value = minValue + f * (maxValue - minValue);
    }

    public void OnBeginDrag(Vector2 position) => SetFromX(position.X);
    public void OnDrag(Vector2 position, Vector2 delta) => SetFromX(position.X);
    public void OnEndDrag(Vector2 position) => SetFromX(position.X);

    private void DrawTrack(IRenderer r, Rect world, float scale)
    {
        var a = EffectiveAlpha;
        var cy = world.Y + world.Height / 2;
        r.DrawRectangle(new Rect(world.X, cy - 3 * scale, world.Width, 6 * scale), new Color(0.3f, 0.3f, 0.45f, a));
        r.DrawRectangle(new Rect(world.X, cy - 3 * scale, world.Width * normalizedValue, 6 * scale), new Color(0.95f, 0.55f, 0.2f, a));
        r.DrawCircle(new Vector2(world.X + world.Width * normalizedValue, cy), 11 * scale, Color.White.WithAlpha(a));
    }
}
