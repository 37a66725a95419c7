using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The robot's chest display as a music visualizer: each bar is a bone of the skeleton whose height follows one
/// band of the music being played (low notes on the left), rising at once and falling back smoothly. Disabled, the
/// display shows its other picture (what the robot's jump puts there) and the bars go away.
/// </summary>
public sealed class SkeletonMusicDisplay : Behaviour
{
    public SkeletonAnimation? skeleton;
    public string slot = "display";
    /// <summary>Bars are the bones and slots named this followed by 0, 1, ...</summary>
    public string barPrefix = "display_bar";
    public string hiddenAttachment = "display_jump";
    /// <summary>Height of a bar in silence (a fraction of its full height).</summary>
    public float floor = 0.08f;
    /// <summary>Fraction of its height a bar loses per second when the music gets quieter.</summary>
    public float fall = 2.2f;
    /// <summary>The band levels mapped to an empty and a full bar, in decibels of the output spectrum.</summary>
    public float silentDb = -54f, loudDb = -12f;
    /// <summary>Colour of the bars; none keeps the colour the skeleton gives them.</summary>
    public Color? tint;
    /// <summary>Decibels added per band up the spectrum.</summary>
    public float tilt = 4f;
    /// <summary>
    /// The visualizer shape the player chose in the second adventure's hub, drawn with the display's bars: 0 bars
    /// (bass on the left), 1 a wave running across, 2 mirrored from the middle, 3 a ring that pulses as one, 4 dots
    /// that snap to steps, 5 paddles (only the loudest band stands).
    /// </summary>
    public int style;

    // Band edges in hertz: one band per bar, spaced by octaves or so.
    private static readonly float[] Edges = [30f, 110f, 260f, 600f, 1400f, 3200f, 9000f, 16000f];
    // 4096 samples (about 85 ms): fine enough to part the bass bands.
    private const int Bins = 2048;

    private readonly float[] _spectrum = new float[Bins];
    private float[] _levels = [];
    private float[] _bands = [];
    private float[] _shaped = [];
    private Bone?[] _bones = [];
    private Slot?[] _slots = [];
    private Slot? _screen;
    private Skeleton? _bound;
    private SkeletonAnimation? _subscribed;
    private OutputBandReader? _reader;

    /// <summary>The height of each bar, from 0 (silence) to 1.</summary>
    public ReadOnlySpan<float> Levels => _levels;

    protected override void Start() => Bind();

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Show(false);

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Posed -= OnPosed;
        _subscribed = null;
    }

    protected override void Update()
    {
        if (!Bind() || _levels.Length == 0) return;
        _reader ??= new OutputBandReader(Bins, FftWindow.BlackmanHarris);
        _reader.Read(_spectrum, 0);
        var hzPerBin = AudioSystem.OutputSampleRate / (2f * Bins);
        var drop = fall * Time.UnscaledDeltaTime;
        for (var b = 0; b < _levels.Length; b++)
        {
            var lo = Math.Clamp((int)(Edges[Math.Min(b, Edges.Length - 2)] / hzPerBin), 1, Bins - 1);
            var hi = Math.Clamp((int)(Edges[Math.Min(b + 1, Edges.Length - 1)] / hzPerBin), lo + 1, Bins);
            var peak = 0f;
            for (var k = lo; k < hi; k++) peak = MathF.Max(peak, _spectrum[k]);
            // Music has less energy up high: each band up gets a few decibels so the bars share the display.
            var db = (peak > 1e-7f ? 20f * MathF.Log10(peak) : -140f) + b * tilt;
            var target = Math.Clamp((db - silentDb) / (loudDb - silentDb), 0f, 1f);
            _bands[b] = target;
        }
        Shape((float)Time.UnscaledTime);
        for (var b = 0; b < _levels.Length; b++)
            _levels[b] = _shaped[b] >= _levels[b] ? _shaped[b] : MathF.Max(_shaped[b], _levels[b] - drop);
    }

    /// <summary>Turns the band levels into the bar heights of the chosen shape.</summary>
    public void Shape(float time)
    {
        var n = _bands.Length;
        if (_shaped.Length != n) _shaped = new float[n];
        if (n == 0) return;
        var mean = 0f;
        var loudest = 0;
        for (var b = 0; b < n; b++)
        {
            mean += _bands[b] / n;
            if (_bands[b] > _bands[loudest]) loudest = b;
        }
        for (var b = 0; b < n; b++)
        {
            var mirrored = _bands[Math.Abs(2 * b - (n - 1)) / 2];
            _shaped[b] = style switch
            {
                1 => mean * (0.55f + 0.45f * MathF.Sin(time * 6f - b * 1.1f)),
                2 => mirrored,
                3 => mean,
                4 => MathF.Round(_bands[b] * 4f) / 4f,
                5 => b == loudest ? _bands[b] : 0f,
                _ => _bands[b],
            };
        }
    }

    /// <summary>Sets the band levels directly (what the music analysis would give), for a check of the shapes.</summary>
    public void SetBands(ReadOnlySpan<float> bands)
    {
        if (_bands.Length != bands.Length) _bands = new float[bands.Length];
        bands.CopyTo(_bands);
    }

    /// <summary>The shaped heights of the last <see cref="Shape"/>.</summary>
    public ReadOnlySpan<float> Shaped => _shaped;

    private bool Bind()
    {
        var sk = skeleton?.Skeleton;
        if (sk == null) return false;
        if (_subscribed != skeleton)
        {
            if (_subscribed != null) _subscribed.Posed -= OnPosed;
            _subscribed = skeleton;
            skeleton!.Posed += OnPosed;
        }
        if (_bound == sk) return true;
        _bound = sk;
        _screen = sk.FindSlot(slot);
        var n = 0;
        while (sk.FindBone(barPrefix + n) != null) n++;
        _bones = new Bone?[n];
        _slots = new Slot?[n];
        for (var i = 0; i < n; i++)
        {
            _bones[i] = sk.FindBone(barPrefix + i);
            _slots[i] = sk.FindSlot(barPrefix + i);
        }
        if (_levels.Length != n) _levels = new float[n];
        if (_bands.Length != n) _bands = new float[n];
        Show(Enabled);
        return true;
    }

    private void OnPosed(SkeletonAnimation _) => Show(Enabled && GameObject.ActiveInHierarchy);

    private void Show(bool on)
    {
        if (_bound == null) return;
        if (_screen != null)
        {
            var want = on || _bound.GetAttachment(_screen.Data.Index, hiddenAttachment) == null ? _screen.Data.AttachmentName : hiddenAttachment;
            if (_screen.AttachmentName != want) _screen.SetAttachmentName(want);
        }
        for (var i = 0; i < _bones.Length; i++)
        {
            var s = _slots[i];
            if (s != null)
            {
                var want = on ? s.Data.AttachmentName : null;
                if (s.AttachmentName != want) s.SetAttachmentName(want);
                if (tint is { } c) s.Color = c;
            }
            if (_bones[i] is { } b) b.ScaleY = b.Data.ScaleY * (floor + (1f - floor) * _levels[i]);
        }
    }
}
