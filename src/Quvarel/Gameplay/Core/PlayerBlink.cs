using System.Collections;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// Makes the character blink while it cannot be hit: every 0.14 s of game time its drawn parts switch between the
/// level's blink colour (first) and their own, and come back as they were when the blink ends.
/// </summary>
public sealed class PlayerBlink : Behaviour
{
    public float period = 0.14f;

    private GameplayEngine? _engine;
    private Coroutine? _task;
    private PrimitiveRenderer[] _parts = [];
    private Color[] _colours = [];
    private SkeletonRenderer3D[] _skeletons = [];
    private Color[] _tints = [];

    /// <summary>Whether the character shows its own colours in this blink step (false: the blink colour).</summary>
    public bool Shown { get; private set; } = true;

    protected override void Update()
    {
        var engine = GameUtilities.engine;
        if (ReferenceEquals(engine, _engine)) return;
        if (_engine != null) _engine.BlinkStarted -= OnBlink;
        _engine = engine;
        if (_engine != null) _engine.BlinkStarted += OnBlink;
    }

    private void OnBlink(float duration)
    {
        // A blink that starts while the character is hidden (after a fall) begins when it shows again.
        if (!IsActiveAndEnabled) return;
        if (_task != null) StopCoroutine(_task);
        else Capture();
        _task = StartCoroutine(Blink());
    }

    private void Capture()
    {
        _parts = GetComponentsInChildren<PrimitiveRenderer>(true).ToArray();
        _colours = _parts.Select(p => p.Color).ToArray();
        _skeletons = GetComponentsInChildren<SkeletonRenderer3D>(true).ToArray();
        _tints = _skeletons.Select(p => p.Tint).ToArray();
    }

    private IEnumerator Blink()
    {
        int step = 0;
        // Follows the controller's own flag, so a newer blink or a retry ends it at the right time.
        while (_engine != null && _engine.IsBlinking)
        {
            Show(step++ % 2 == 0);
            yield return new WaitForSeconds(period);
        }
        Restore();
        _task = null;
    }

    private void Show(bool tinted)
    {
        Shown = !tinted;
        var tint = tinted ? _engine?.blinkColor ?? Color.White : Color.White;
        for (int i = 0; i < _parts.Length; i++)
            _parts[i].Color = new Color(_colours[i].R * tint.R, _colours[i].G * tint.G, _colours[i].B * tint.B, _colours[i].A);
        for (int i = 0; i < _skeletons.Length; i++)
            _skeletons[i].Tint = new Color(_tints[i].R * tint.R, _tints[i].G * tint.G, _tints[i].B * tint.B, _tints[i].A);
    }

    private void Restore()
    {
        Shown = true;
        for (int i = 0; i < _parts.Length; i++)
        {
            _parts[i].Visible = true;
            _parts[i].Color = _colours[i];
        }
        for (int i = 0; i < _skeletons.Length; i++)
        {
            _skeletons[i].Visible = true;
            _skeletons[i].Tint = _tints[i];
        }
    }

    protected override void OnEnable()
    {
        if (_engine is { IsBlinking: true }) OnBlink(0f);
    }

    protected override void OnDisable()
    {
        if (_task != null) Restore();
        _task = null;
    }

    protected override void OnDestroy()
    {
        if (_engine != null) _engine.BlinkStarted -= OnBlink;
    }
}
