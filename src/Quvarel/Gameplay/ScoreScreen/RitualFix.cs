using Quvarel.Core.Utilities;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>Keeps the ritual's scene placed across for the screen's shape: its x follows the aspect ratio.</summary>
public sealed class RitualFix : Behaviour
{
    public Transform? mainTransform;
    public float factor = 1f;
    public float delta;
    public float lastRatio;
    public Camera? cam;

    protected override void Start() => cam ??= GetComponentInParent<Camera>();

    protected override void Update()
    {
        if (mainTransform == null || Screen.Height <= 0) return;
        // The camera draws the whole game screen, so its pixel shape is the screen's.
        var r = Screen.Width / (float)Screen.Height;
        if (r.IsApproximately(lastRatio, 0.005f)) return;
        lastRatio = r;
        mainTransform.LocalPosition = mainTransform.LocalPosition with { X = r * factor + delta };
    }
}
