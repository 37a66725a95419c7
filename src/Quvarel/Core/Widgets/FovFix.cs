using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Widgets;

/// <summary>Keeps the horizontal view of a 16:9 screen on other shapes by changing its camera's vertical field of view.</summary>
public sealed class FovFix : Behaviour
{
    public float normalRatio = 1.7777778f;
    public float desiredFov = 60f;
    public Camera? cam;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (cam == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        cam.FieldOfView = desiredFov * normalRatio / (Screen.Width / (float)Screen.Height);
    }
}
