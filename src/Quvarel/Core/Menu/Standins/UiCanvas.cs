/*
 * Reads touch 0 each frame and keeps the press in _pressed, _drag and _dragging until it ends, so
 * one touch gives a click or a drag but not both. HitTest finds the element through Walk, and
 * DrawScreen paints through Draw; both visit active children in the same order, parent before
 * child, so the element painted later also wins the hit. Layout stays in canvas units, and Draw
 * multiplies by Scale to get pixels.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Menu.Standins;

/// <summary>
/// Stand-in canvas: draws the elements under its object in hierarchy order over a 540 × 960 reference, and turns
/// the first touch into clicks and drags on the topmost element that takes input.
/// </summary>
public sealed class UiCanvas : Behaviour, IScreenDrawable
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;
    /// <summary>Travel, in canvas units, after which a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    public int sortingOrder = 10;
    private UiElement? _pressed;
    private IDragReceiver? _drag;
    private bool _dragging;
    private Vector2 _pressAt, _last;

    public int SortingOrder => sortingOrder;
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>
    /// Taken from the width alone, so the visible height varies: 1080 × 2400 pixels give scale 2
    /// and 1200 canvas units of height.
    /// </summary>
    public static float Scale => Screen.Width / ReferenceWidth;

    /// <summary>A touch position (pixels, y up) in canvas units (y down).</summary>
    public static Vector2 ToCanvas(Vector2 touch) => new(touch.X / Scale, (Screen.Height - touch.Y) / Scale);

    /// <summary>A canvas point (y down) as a touch position (pixels, y up), for tests and tools.</summary>
    public static Vector2 ToTouch(Vector2 canvas) => new(canvas.X * Scale, Screen.Height - canvas.Y * Scale);

    /// <summary>
    /// Registration follows the enabled state, so each OnEnable needs its matching OnDisable.
    /// </summary>
    protected override void OnEnable() => RenderPipeline.Register(this);
    protected override void OnDisable() => RenderPipeline.Unregister(this);

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var t = Input.GetTouch(0);
        var p = ToCanvas(t.Position);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                _pressed = HitTest(p);
                _drag = FindDrag(_pressed);
                _dragging = false;
                _pressAt = _last = p;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // The drag starts at the press point, but travel below the threshold is not passed
                // on as delta: a press at 100 that moves to 106 and then 110 begins at 100 with a
                // first delta of 4.
                if (_drag != null && !_dragging && Vector2.Distance(p, _pressAt) > DragThreshold)
                {
                    _dragging = true;
                    _drag.OnBeginDrag(_pressAt);
                }
                if (_dragging && p != _last) _drag!.OnDrag(p, p - _last);
                _last = p;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                // A cancelled touch still ends a running drag, so the receiver can leave its
                // dragging state, but it does not click. A click needs the release inside the
                // pressed element, which must still accept input.
                if (_dragging) _drag!.OnEndDrag(p);
                else if (_pressed != null && _pressed.AcceptsInput && _pressed.WorldRect.Contains(p) && t.Phase == TouchPhase.Ended) _pressed.Click();
                _pressed = null; _drag = null; _dragging = false;
                break;
        }
    }

    private static IDragReceiver? FindDrag(UiElement? e)
    {
        // Climbs from the pressed element to the nearest ancestor with a drag target, so a list
        // scrolls even when the press lands on a button inside it.
        for (var cur = e; cur != null; cur = cur.ParentElement)
            if (cur.dragTarget != null && cur.AcceptsInput) return cur.dragTarget;
        return null;
    }

    /// <summary>The topmost element under the point that takes clicks, drags or blocks input.</summary>
    public UiElement? HitTest(Vector2 p)
    {
        UiElement? hit = null;
        Walk(Transform, e =>
        {
            if (!e.AcceptsInput) return;
            // Later visits overwrite earlier ones, which leaves the topmost match. A Toggle counts
            // without an onClick because it overrides Click itself.
            if ((e.onClick != null || e.dragTarget != null || e.blocksInput || e is Toggle) && e.WorldRect.Contains(p)) hit = e;
        }, p);
        return hit;
    }

    private static void Walk(Transform t, Action<UiElement> visit, Vector2? clipPoint = null)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            var e = c.GameObject.GetComponent<UiElement>();
            if (e != null && e.Enabled) visit(e);
            // Content outside a clipping element is not visible there, so its children cannot be
            // hit either; without a clip point the whole tree is walked.
            if (e != null && e.clipChildren && clipPoint is { } cp && !e.WorldRect.Contains(cp)) continue;
            Walk(c, visit, clipPoint);
        }
    }

    public void DrawScreen(IRenderer r) => Draw(r, Transform, Scale);

    private static void Draw(IRenderer r, Transform t, float s)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.GameObject.ActiveSelf) continue;
            var e = c.GameObject.GetComponent<UiElement>();
            var clip = false;
            if (e != null && e.Enabled)
            {
                var w = e.WorldRect;
                var px = new Rect(w.X * s, w.Y * s, w.Width * s, w.Height * s);
                var a = e.EffectiveAlpha;
                // Skips only this element's own painting; its children are still visited and use
                // their own alpha.
                if (a > 0.001f)
                {
                    if (e.color.A > 0) r.DrawRectangle(px, e.color.WithAlpha(e.color.A * a));
                    if (e.outline.A > 0) r.DrawRectangleLines(px, 2f * s, e.outline.WithAlpha(e.outline.A * a));
                    e.drawExtra?.Invoke(r, px, s);
                    if (!string.IsNullOrEmpty(e.text)) DrawLabel(r, e, px, s, a);
                }
                // The clip must stay pushed while the children draw and be popped right after, or
                // it would cut the siblings that follow.
                if (e.clipChildren) { r.PushClip(px); clip = true; }
            }
            Draw(r, c, s);
            if (clip) r.PopClip();
        }
    }

    private static void DrawLabel(IRenderer r, UiElement e, Rect px, float s, float a)
    {
        var size = MathF.Round(e.textSize * s);
        var lines = e.text!.Split('\n');
        var lineH = size * 1.15f;
        // Centres the whole block of lines: two lines at size 20 are 23 apart and take 46 pixels.
        var y = px.Y + (px.Height - lineH * lines.Length) / 2f;
        foreach (var line in lines)
        {
            // An estimate from the character count, not a measurement: 10 characters at size 20
            // count as 112 pixels, so centring is approximate.
            var width = line.Length * size * 0.56f;
            var x = e.centerText ? px.X + (px.Width - width) / 2f : px.X + 14 * s;
            r.DrawText(null, line, new Vector2(x, y), size, size / 10f, e.textColor.WithAlpha(e.textColor.A * a));
            y += lineH;
        }
    }
}
