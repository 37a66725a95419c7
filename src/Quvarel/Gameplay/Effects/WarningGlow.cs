using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// The light of a lane warning: it comes up at once and dies away over the warning's life, so a warning never ends
/// in a cut. Level time, so a paused level holds it.
/// </summary>
public sealed class WarningGlow : Behaviour
{
    /// <summary>The colour at its brightest.</summary>
    public Color color = Color.White;
    public float rise = 0.08f;
    /// <summary>Seconds until it is out; the warning's removal follows at the same time.</summary>
    public float life = 1f;
    private float _age;

    public float Brightness
    {
        get
        {
            if (_age < rise) return _age / rise;
            var p = Math.Clamp((_age - rise) / MathF.Max(life - rise, 1e-3f), 0f, 1f);
            return 1f - p * p * (3f - 2f * p);
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (GetComponent<Graphic>() is { } g) g.Color = color with { A = color.A * Brightness };
    }
}
