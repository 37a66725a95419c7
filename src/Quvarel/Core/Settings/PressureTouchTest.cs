using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Settings;

/// <summary>The pressure panel's test area: shows whether a touch on it counts as a pressure touch.</summary>
/// <remarks>
/// The area is the rectangle between its anchors, fractions of its parent; a touch is brought into the same
/// fractions of the parent and must lie strictly inside on all four sides.
/// </remarks>
public sealed class PressureTouchTest : Behaviour
{
    public float sensitivity = 0.8f;
    public Vector2 minAnchor, maxAnchor;
    public RectTransform rect = null!;
    public Image? sprite;
    public Text? t;
    public string baseText = "Press here", okText = "Pressure!";
    public Color baseColor = new(0.25f, 0.25f, 0.35f), okColor = new(0.35f, 0.8f, 0.5f);
    public bool forceEnabled = true;
    public bool isForce;

    protected override void Start()
    {
        minAnchor = rect.AnchorMin;
        maxAnchor = rect.AnchorMax;
    }

    public bool CheckForce()
    {
        if (!forceEnabled) return false;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (!Inside(touch.Position)) continue;
            Debug.Log("¤Pressure:" + touch.Pressure);
            if (touch.Pressure >= sensitivity * (touch.MaximumPossiblePressure - 1f) + 1f) return true;
        }
        return false;
    }

    private bool Inside(Vector2 screen)
    {
        if (rect.Parent is not RectTransform parent) return false;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, screen, out var local)) return false;
        var r = parent.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var f = new Vector2((local.X - r.X) / r.Width, (local.Y - r.Y) / r.Height);
        return f.X > minAnchor.X && f.X < maxAnchor.X && f.Y > minAnchor.Y && f.Y < maxAnchor.Y;
    }

    protected override void Update()
    {
        var now = CheckForce();
        if (now != isForce)
        {
            if (t != null) t.Value = now ? okText : baseText;
            if (sprite != null) sprite.Color = now ? okColor : baseColor;
        }
        isForce = now;
    }
}
