using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Rendering;

/// <summary>
/// Blurs and dims everything drawn under its sorting order (the 3D view and lower interface layers), as behind a
/// pause or game-over panel. <see cref="FadeTo"/> eases the amount on unscaled time, so it works while paused.
/// </summary>
public sealed class ScreenBlur : Behaviour, IScreenDrawable
{
    private float _from, _to, _fadeTime, _fadeDuration;

    /// <summary>0 off, 1 full: scales both the blur and the dim.</summary>
    public float Amount { get; set; }
    /// <summary>Blur strength at amount 1 (0 to 1).</summary>
    public float Strength { get; set; } = 1f;
    /// <summary>The dim overlay at amount 1; its alpha is how dark.</summary>
    public Color Dim { get; set; } = new(0f, 0f, 0f, 0.45f);
    public int SortingOrder { get; set; } = 100;

    public bool IsVisible => IsActiveAndEnabled && Amount > 0f;
    public bool IsFading => _fadeTime < _fadeDuration;

    /// <summary>Eases <see cref="Amount"/> to <paramref name="target"/> over <paramref name="seconds"/> (0: at once).</summary>
    public void FadeTo(float target, float seconds)
    {
        _from = Amount;
        _to = Math.Clamp(target, 0f, 1f);
        _fadeTime = 0f;
        _fadeDuration = MathF.Max(0f, seconds);
        if (_fadeDuration == 0f) Amount = _to;
    }

    protected internal override void Update()
    {
        if (!IsFading) return;
        _fadeTime += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f);
        Amount = _from + (_to - _from) * (t * t * (3f - 2f * t));
    }

    public void DrawScreen(IRenderer renderer) =>
        renderer.DrawScreenBlur(Strength * Amount, Dim with { A = Dim.A * Amount });

    protected internal override void OnEnable() => RenderPipeline.Register(this);
    protected internal override void OnDisable() => RenderPipeline.Unregister(this);
}
