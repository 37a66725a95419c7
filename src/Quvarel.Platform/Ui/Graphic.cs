using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>Base of everything a canvas draws; also what pointer raycasts hit.</summary>
public abstract class Graphic : UiBehaviour
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintDuration;
    private float _tintElapsed;
    private bool _tintRunning;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts can hit it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplier set by transitions (button tint, fades) on top of <see cref="Color"/>.</summary>
    public Color TintColor => _tint;

    /// <summary>The canvas that draws it, found on the way up.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Fades the tint multiplier to a colour over unscaled seconds (at once for 0).</summary>
    public void CrossFadeColor(Color target, float duration, bool useAlpha = true)
    {
        if (!useAlpha) target = target with { A = _tint.A };
        if (duration <= 0f)
        {
            _tint = _tintTo = target;
            _tintRunning = false;
            return;
        }
        if (_tintRunning && _tintTo == target) return;
        _tintFrom = _tint;
        _tintTo = target;
        _tintDuration = duration;
        _tintElapsed = 0f;
        _tintRunning = true;
    }

    /// <summary>Fades only the alpha of the tint multiplier.</summary>
    public void CrossFadeAlpha(float alpha, float duration) => CrossFadeColor(_tint with { A = alpha }, duration);

    private int _tintFrame = -1;

    /// <summary>Moves a running tint fade on by the frame's real time; layout may run twice a frame, the fade once.</summary>
    internal void AdvanceTint(float dt)
    {
        if (!_tintRunning || _tintFrame == Time.FrameCount) return;
        _tintFrame = Time.FrameCount;
        _tintElapsed += dt;
        var t = _tintDuration <= 0 ? 1f : _tintElapsed / _tintDuration;
        if (t >= 1f)
        {
            _tint = _tintTo;
            _tintRunning = false;
        }
        else _tint = Color.Lerp(_tintFrom, _tintTo, t);
    }

    /// <summary>The colour it is drawn with: its colour times the tint.</summary>
    public Color DrawColor => Color * _tint;

    /// <summary>Draws the graphic into its rectangle.</summary>
    protected internal abstract void Draw(in UiDrawContext context);

    /// <summary>Whether a hit at a point (in the rectangle's local units, from its pivot) counts; the rectangle test is done already.</summary>
    protected internal virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>Sizes the rectangle to the graphic's own size (the sprite's pixels, the text's extent).</summary>
    public virtual void SetNativeSize() { }
}
