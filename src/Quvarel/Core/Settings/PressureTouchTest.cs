using System.Numerics;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Settings;

/// <summary>The pressure panel's test area: shows whether a touch on it counts as a pressure touch.</summary>
public sealed class PressureTouchTest : Behaviour
{
    public float sensitivity = 0.8f;
    public UiElement rect = null!;
    public string baseText = "Press here", okText = "Pressure!";
    public Color baseColor = new(0.25f, 0.25f, 0.35f), okColor = new(0.35f, 0.8f, 0.5f);
    public bool forceEnabled = true;
    public bool isForce;
    private Rect _area;

    protected override void Start() => _area = rect.WorldRect;

    public bool CheckForce()
    {
        if (!forceEnabled) return false;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            var p = UiCanvas.ToCanvas(t.Position);
            if (!(p.X > _area.XMin && p.X < _area.XMax && p.Y > _area.YMin && p.Y < _area.YMax)) continue;
            Debug.Log("¤Pressure:" + t.Pressure);
            if (t.Pressure >= sensitivity * (t.MaximumPossiblePressure - 1f) + 1f) return true;
        }
        return false;
    }

    protected override void Update()
    {
        var now = CheckForce();
        if (now != isForce)
        {
            rect.text = now ? okText : baseText;
            rect.color = now ? okColor : baseColor;
        }
        isForce = now;
    }
}
