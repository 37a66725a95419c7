using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Menu.Standins;

/// <summary>
/// Stand-in interface element until the toolkit lands: a rectangle in canvas units (540 × 960, y down) relative to
/// its parent element, moved by its transform's local position (y up), with a fill, a label and a click.
/// </summary>
public class UiElement : Behaviour
{
    public Rect rect;
    public Color color = Color.Clear;
    public Color outline = Color.Clear;
    public string? text;
    public float textSize = 22f;
    public Color textColor = Color.White;
    public bool centerText = true;
    public Action? onClick;
    public bool interactable = true;
    /// <summary>Blocks clicks beneath it even without a handler (popup backgrounds).</summary>
    public bool blocksInput;
    public IDragReceiver? dragTarget;
    /// <summary>Children are drawn only inside this element's rectangle.</summary>
    public bool clipChildren;
    /// <summary>Extra drawing on top of the fill (icons made of primitives).</summary>
    public Action<IRenderer, Rect, float>? drawExtra;

    public UiElement? ParentElement => Transform.Parent?.GameObject.GetComponent<UiElement>();

    /// <summary>The element's rectangle in canvas units.</summary>
    public Rect WorldRect
    {
        get
        {
            var parent = ParentElement;
            var origin = parent == null ? Vector2.Zero : parent.WorldRect.Min;
            var lp = Transform.LocalPosition;
            return new Rect(origin.X + rect.X + lp.X, origin.Y + rect.Y - lp.Y, rect.Width, rect.Height);
        }
    }

    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null) a *= g.alpha;
            }
            return a;
        }
    }

    public bool AcceptsInput
    {
        get
        {
            if (!interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g != null && (!g.interactable || !g.blocksRaycasts)) return false;
            }
            return true;
        }
    }

    public virtual void Click() => onClick?.Invoke();
}
