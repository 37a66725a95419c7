using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The robot's chest display as a music visualizer, drawn with the display's marks (bones of the skeleton, each
/// carrying one lit stroke): bars whose heights follow the bands of the music being played (low notes on the left),
/// or, in the other shapes, the same strokes moved, turned and shortened into dots, a wave, a ring or two paddles
/// and a ball. Disabled, the display shows its other picture (what the robot's jump puts there) and the marks go.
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
    /// The visualizer shape the player chose in the second adventure's hub: 0 bars (bass on the left), 1 a wave
    /// running across, 2 bars mirrored from the middle, 3 a ring whose size follows the loudness, 4 dots standing
    /// at their band's height, 5 two paddles with a ball going to and fro between them.
    /// </summary>
    public int style;

    /// <summary>One lit stroke of the display, in the torso's space: where it starts, its turn, width and length.</summary>
    public readonly record struct Mark(float X, float Y, float Rotation, float Width, float Length, bool Shown)
    {
        /// <summary>Where the stroke ends: it runs along its bone's up axis.</summary>
        public (float X, float Y) End => (X - Length * MathF.Sin(Rotation * MathF.PI / 180f), Y + Length * MathF.Cos(Rotation * MathF.PI / 180f));
    }

    /// <summary>The strokes of the last frame, one per bar bone.</summary>
    public ReadOnlySpan<Mark> Marks => _marks;

    // Band edges in hertz: one band per bar, spaced by octaves or so.
    private static readonly float[] Edges = [30f, 110f, 260f, 600f, 1400f, 3200f, 9000f, 16000f];
    // 4096 samples (about 85 ms): fine enough to part the bass bands.
    private const int Bins = 2048;

    private readonly float[] _spectrum = new float[Bins];
    private float[] _levels = [];
    private float[] _bands = [];
    private float[] _shaped = [];
    private Mark[] _marks = [];
    private float _loudness;
    private float _ballClock;
    private int _ball = 1;
    private bool _ballUp = true;
    // The display's lit area and the bar stroke's size as the cast paints them (read from the skeleton).
    private float _left = -17f, _right = 17f, _bottom, _top = 22f, _barWidth = 4f, _barLength = 22f;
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
        var mean = 0f;
        foreach (var band in _bands) mean += band / _bands.Length;
        _loudness = mean >= _loudness ? mean : MathF.Max(mean, _loudness - drop);
        StepBall(Time.UnscaledDeltaTime);
        Layout((float)Time.UnscaledTime);
    }

    // The ball of the paddles steps from one place to the next a few times a second, turning at either end.
    private void StepBall(float dt)
    {
        var places = _levels.Length - 2;
        if (places < 1) return;
        _ballClock += dt;
        if (_ballClock < 0.12f) return;
        _ballClock = 0;
        _ball += _ballUp ? 1 : -1;
        if (_ball >= places) _ballUp = false;
        if (_ball <= 1) _ballUp = true;
        _ball = Math.Clamp(_ball, 1, places);
    }

    /// <summary>Places the strokes for the chosen shape from the current levels; <see cref="Marks"/> holds them.</summary>
    public void Layout(float time)
    {
        var n = _levels.Length;
        if (_marks.Length != n) _marks = new Mark[n];
        if (n == 0) return;
        var width = _right - _left;
        var height = _top - _bottom;
        var step = width / n;
        var dot = Math.Min(_barWidth, step * 0.8f);
        var lit = _barWidth * 0.55f;
        float Column(int i) => _left + (i + 0.5f) * step;
        float Bar(float level) => height * (floor + (1f - floor) * level);
        switch (style)
        {
            case 1:
            {
                // A wave across the display: n strokes joined end to end, its swing the music's loudness.
                var swing = (height / 2 - lit) * Math.Clamp(_loudness * 1.6f, 0.08f, 1f);
                var mid = _bottom + height / 2;
                (float X, float Y) Point(int k) => (_left + k * width / n, mid + swing * MathF.Sin(time * 7f - k * 1.3f));
                for (var i = 0; i < n; i++) _marks[i] = Stroke(Point(i), Point(i + 1), lit);
                break;
            }
            case 3:
            {
                // A ring: n strokes joined round a circle that grows with the loudness and turns slowly.
                var cx = (_left + _right) / 2;
                var cy = _bottom + height / 2;
                var r = (height / 2 - lit) * (0.35f + 0.65f * Math.Clamp(_loudness * 1.6f, 0f, 1f));
                (float X, float Y) Point(int k)
                {
                    var a = k * 2 * MathF.PI / n + time * 0.8f;
                    return (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                }
                for (var i = 0; i < n; i++) _marks[i] = Stroke(Point(i), Point(i + 1), lit);
                break;
            }
            case 4:
                // Dots: a square of light per band, standing at the band's height.
                for (var i = 0; i < n; i++) _marks[i] = new Mark(Column(i), _bottom + (height - dot) * _levels[i], 0, dot, dot, true);
                break;
            case 5:
            {
                // Two paddles at the ends, going up and down opposite ways with the music, and a ball between.
                var paddle = height * 0.36f;
                var level = Math.Clamp(_loudness * 1.6f, 0f, 1f);
                for (var i = 0; i < n; i++)
                {
                    if (i == 0) _marks[i] = new Mark(Column(i), _bottom + (height - paddle) * level, 0, _barWidth, paddle, true);
                    else if (i == n - 1) _marks[i] = new Mark(Column(i), _bottom + (height - paddle) * (1 - level), 0, _barWidth, paddle, true);
                    else _marks[i] = new Mark(Column(i), _bottom + (height - dot) / 2, 0, dot, dot, i == _ball);
                }
                break;
            }
            default:
                // Bars standing on the display's floor (shape 2 mirrors the bands from the middle).
                for (var i = 0; i < n; i++) _marks[i] = new Mark(Column(i), _bottom, 0, _barWidth, Bar(_levels[i]), true);
                break;
        }
    }

    // A stroke from one point to the next, a little longer so that joined strokes leave no gap.
    private static Mark Stroke((float X, float Y) from, (float X, float Y) to, float width)
    {
        var dx = to.X - from.X;
        var dy = to.Y - from.Y;
        var length = MathF.Sqrt(dx * dx + dy * dy);
        var turn = MathF.Atan2(-dx, dy) * 180f / MathF.PI;
        return new Mark(from.X, from.Y, turn, width, length + width * 0.3f, true);
    }

    /// <summary>Turns the band levels into the bar heights of the chosen shape.</summary>
    public void Shape(float time)
    {
        var n = _bands.Length;
        if (_shaped.Length != n) _shaped = new float[n];
        if (n == 0) return;
        var mean = 0f;
        for (var b = 0; b < n; b++) mean += _bands[b] / n;
        for (var b = 0; b < n; b++)
        {
            var mirrored = _bands[Math.Abs(2 * b - (n - 1)) / 2];
            // The line shapes (wave, ring) and the paddles follow the loudness, not a band each.
            _shaped[b] = style switch
            {
                1 or 3 or 5 => mean,
                2 => mirrored,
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
        Measure();
        Layout((float)Time.UnscaledTime);
        Show(Enabled);
        return true;
    }

    // The lit area spans the bars' columns, from the bars' feet up by a full bar; the stroke is the bar's picture.
    private void Measure()
    {
        var n = _bones.Length;
        if (n == 0 || _bones[0] is not { } first || _bones[n - 1] is not { } last) return;
        var step = n > 1 ? (last.Data.X - first.Data.X) / (n - 1) : _barWidth * 2;
        _left = first.Data.X - step / 2;
        _right = last.Data.X + step / 2;
        _bottom = first.Data.Y;
        if (_slots[0] is { } s && _bound!.GetAttachment(s.Data.Index, s.Data.AttachmentName ?? "") is { } bar)
        {
            _barWidth = bar.Width;
            _barLength = bar.Height;
        }
        _top = _bottom + _barLength;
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
            // Animations pose the skeleton first; the display writes its strokes over them on every pose.
            var mark = i < _marks.Length ? _marks[i] : new Mark(0, 0, 0, _barWidth, 0, false);
            var s = _slots[i];
            if (s != null)
            {
                var want = on && mark.Shown ? s.Data.AttachmentName : null;
                if (s.AttachmentName != want) s.SetAttachmentName(want);
                if (tint is { } c) s.Color = c;
            }
            if (_bones[i] is not { } b) continue;
            b.X = mark.X;
            b.Y = mark.Y;
            b.Rotation = mark.Rotation;
            b.ScaleX = b.Data.ScaleX * mark.Width / _barWidth;
            b.ScaleY = b.Data.ScaleY * mark.Length / _barLength;
        }
    }
}
