/*
 * Turns the sound being output into moving UI images, as mirrored bars or as a trail of dots.
 * Start sizes the band arrays, builds the images under container and ends in ApplyCusto, which
 * picks the style, resets the animation and shows the images that style needs. From then on Update
 * calls Step: styles 1 and 3 push samples into lastSamples through Keep, shape them into
 * lastVectors and finish in PlaceDots, while the others go through BarStep, which smooths avg into
 * barValues. The band arrays take their length from count in Start, so count has to be set before
 * that.
 */
using System.Numerics;
using Quvarel.Core.Save;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

/// <summary>
/// Draws the music that plays (the mixed output) in one of six styles: mirrored bars (0, 2), a waveform line (1),
/// a ring (3), dots (4) and two paddles with a ball (5). Bars read the spectrum every few frames, lines keep four
/// output samples a frame in a ring; every buffer is made once, so a frame allocates nothing.
/// </summary>
public sealed class MusicVisualizer : Behaviour
{
    public const int Styles = 6;
    // Colour k + 1 is earned by finishing level k; the first is always owned.
    public static readonly Color[] Colors =
    [
        new(0.35f, 0.8f, 1f), new(1f, 0.45f, 0.55f), new(1f, 0.8f, 0.3f), new(0.55f, 1f, 0.5f), new(0.8f, 0.55f, 1f), new(1f, 1f, 1f),
        new(1f, 0.6f, 0.2f), new(0.2f, 1f, 0.85f), new(1f, 0.3f, 0.9f), new(0.6f, 0.7f, 1f), new(0.95f, 0.95f, 0.5f), new(1f, 0.2f, 0.25f),
        new(0.7f, 1f, 1f),
    ];

    public RectTransform? container;
    public int count = 16;
    public float width = 300, height = 120;
    public readonly float[] spectrum = new float[512];
    public float[] avg = [];
    public int[] avgLimits = [];
    public float factor = 1f, lerpFactor = 0.5f, clampValue = 5f;
    public int sampleInterval = 2;
    public readonly float[] samples = new float[128];
    public readonly float[] lastSamples = new float[128];
    public readonly Vector2[] lastVectors = new Vector2[128];
    /// <summary>
    /// The slot of lastSamples that Keep writes next, so it holds the oldest sample once the ring
    /// has filled.
    /// </summary>
    public int currentOffset;
    public int currentMode;
    public int currentColor;
    public float lastMusicFactor;
    public float lineFactor = 2f;
    public float[] clampLine = [0f, 1f];
    public int currentBall;
    public bool direction;
    /// <summary>
    /// When set, the matching id below replaces the one passed to ApplyCusto(int, int). The flags
    /// are read only there, so a change shows after another call.
    /// </summary>
    public bool forceStyle, forceColor;
    public int forceStyleId, forceColorId;
    /// <summary>Bar heights in bar units (0 to <see cref="clampValue"/>), the state the smoothing works on.</summary>
    public float[] barValues = [];

    private readonly List<Image> _bars = new();
    private readonly List<Image> _dots = new();
    private OutputBandReader? _reader;

    public static int SavedStyle => Math.Clamp(PlayerPrefsSerializer.GetInt("CUSTO_JAP_TYPE", 0), 0, Styles - 1);
    public static int SavedColor => Math.Clamp(PlayerPrefsSerializer.GetInt("CUSTO_JAP_COLOR", 0), 0, Colors.Length - 1);

    protected override void Start()
    {
        // This applies to the whole application, and it paces the trail: at four samples a frame
        // the 128 slots fill in 32 frames, a little over a second.
        Application.TargetFrameRate = 30;
        avg = new float[count];
        barValues = new float[count];
        InitLimits();
        _reader = new OutputBandReader(512, FftWindow.BlackmanHarris);
        if (container != null)
        {
            for (var i = 0; i < count; i++) _bars.Add(Make("Bar" + i));
            for (var i = 0; i < 128; i++) _dots.Add(Make("Dot" + i));
        }
        ApplyCusto();
    }

    private Image Make(string name)
    {
        var rect = RectTransform.Create(name, container!);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 0);
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Band edges: widths grow linearly, the last band ends at bin 512.</summary>
    public void InitLimits()
    {
        var n = count;
        avgLimits = new int[n];
        // Band i is a * i + 2 bins wide, with a chosen so that the n widths add up to 512. For 16
        // bands a is 480 / 136, about 3.53, and the first edges are 5 and 14. count must be at
        // least 1, as the first edge is written unconditionally.
        var a = (512.0 - 2 * n) / (n * (n + 1) / 2.0);
        var l = a + 2;
        avgLimits[0] = (int)(l + 0.1);
        for (var i = 2; i <= n; i++)
        {
            l += a * i + 2;
            // The 0.1 keeps a sum that rounding left at, say, 511.9999 from being cut down to 511.
            avgLimits[i - 1] = (int)(l + 0.1);
        }
    }

    public void ComputeAverage(float[] into, float[] data)
    {
        for (var i = 0; i < count; i++)
        {
            var lo = i == 0 ? 0 : avgLimits[i - 1];
            var hi = avgLimits[i];
            var sum = 0f;
            for (var k = lo; k < hi; k++) sum += data[k];
            // The sum is multiplied by the band's width, not divided by it, which lifts the wide
            // upper bands against the narrow low ones.
            into[i] = sum * (hi - lo);
        }
    }

    public void ApplyCusto()
    {
        if (JapanAdventure.instance != null) JapanAdventure.instance.currentBargraph = SavedStyle;
        ApplyCusto(SavedStyle, SavedColor);
    }

    public void ApplyCusto(int visualId, int colorId)
    {
        if (forceStyle) visualId = forceStyleId;
        if (forceColor) colorId = forceColorId;
        currentMode = Math.Clamp(visualId, 0, Styles - 1);
        currentColor = Math.Clamp(colorId, 0, Colors.Length - 1);
        lastMusicFactor = 0;
        currentBall = 0;
        Array.Clear(barValues);
        var line = currentMode is 1 or 3;
        var color = Colors[currentColor];
        foreach (var b in _bars) { b.GameObject.SetActive(!line); b.Color = color; }
        foreach (var d in _dots) { d.GameObject.SetActive(line); d.Color = color; }
        var barWidth = width / Math.Max(1, count) * 0.7f;
        for (var i = 0; i < _bars.Count; i++)
        {
            var rect = (RectTransform)_bars[i].Transform;
            var ball = currentMode == 5 && i > 0 && i < count - 1;
            rect.SizeDelta = ball ? new Vector2(barWidth, barWidth) : new Vector2(barWidth, 4);
            // Position is reset along with size because styles 0 and 2 change only the height and
            // would otherwise keep the Y that style 4 or 5 left behind.
            rect.AnchoredPosition = new Vector2(i * width / count, 0);
            if (ball) _bars[i].GameObject.SetActive(false);
        }
        foreach (var d in _dots) ((RectTransform)d.Transform).SizeDelta = new Vector2(4, 4);
    }

    public void Enable() => container?.GameObject.SetActive(true);
    public void Disable() => container?.GameObject.SetActive(false);

    protected override void Update() => Step();

    /// <summary>One frame of drawing in the current style.</summary>
    public void Step()
    {
        if (_reader == null) return;
        switch (currentMode)
        {
            case 1: Waveform(); break;
            case 3: Ring(); break;
            default: BarStep(); break;
        }
    }

    private void Keep(bool smooth)
    {
        OutputBandReader.ReadSamples(samples, 0);
        for (var s = 0; s < 128; s += 32)
        {
            // Adding 126 modulo 128 steps two slots back without going negative, so smoothing
            // averages the new sample with the one written two before it.
            lastSamples[currentOffset] = smooth ? (samples[s] + lastSamples[(currentOffset + 126) % 128]) * 0.5f : samples[s];
            currentOffset = (currentOffset + 1) % 128;
        }
    }

    private void Waveform()
    {
        Keep(false);
        for (var j = 0; j < 128; j++) lastVectors[j] = new Vector2(j / 128f, lastSamples[(j + 1 + currentOffset) % 128]);
        PlaceDots(0.5f);
    }

    private void Ring()
    {
        Keep(true);
        // The overall pulse moves a tenth of the way to its target each frame. ApplyCusto sets it
        // to 0, so the ring grows out of its centre.
        var m = Math.Clamp(Lerp(lastMusicFactor, lastSamples[(currentOffset + 126) % 128] * 2.5f + 0.5f, 0.1f), 0f, 2f);
        for (var j = 0; j < 128; j++)
        {
            var r = Math.Clamp(lineFactor * lastSamples[(j + 1 + currentOffset) % 128] + 0.5f, clampLine[0], clampLine[1]);
            var th = j / 128f * 2 * MathF.PI;
            // X is halved here and Y in PlaceDots, so both radii are half of m * r. In silence m
            // settles at 0.5 and r is 0.5, giving 0.125: 37.5 by 15 units in a 300 by 120 area.
            lastVectors[j] = new Vector2(0.5f * m * r * MathF.Cos(th) + 0.5f, m * r * MathF.Sin(th));
        }
        lastMusicFactor = m;
        PlaceDots(0.5f);
    }

    private void PlaceDots(float yCentre)
    {
        for (var j = 0; j < _dots.Count; j++)
            ((RectTransform)_dots[j].Transform).AnchoredPosition = new Vector2(lastVectors[j].X * width, (yCentre + lastVectors[j].Y * 0.5f) * height);
    }

    private void BarStep()
    {
        if (Time.FrameCount % Math.Max(1, sampleInterval) == 0)
        {
            _reader!.Read(spectrum, 0);
            ComputeAverage(avg, spectrum);
            if (currentMode == 5)
            {
                currentBall += direction ? 1 : -1;
                // With 16 bars the ball turns at 0 and 13, which light bars 1 and 14, just inside
                // the paddles.
                if (currentBall <= 0) direction = true;
                if (currentBall >= count - 3) direction = false;
                for (var k = 1; k <= count - 2 && k < _bars.Count; k++) _bars[k].GameObject.SetActive(k == currentBall + 1);
            }
        }
        // Scales the smoothing to the frame time: the default 0.5 stays 0.5 at 60 frames a second
        // but reaches 1 at 30, where a bar takes its target at once.
        var t = lerpFactor * Time.DeltaTime * 60f;
        for (var i = 0; i < count / 2; i++)
        {
            var j = count - 1 - i;
            // Style 2 puts the low bands in the middle: with 16 bars, i = 0 reads band 8 and i = 7
            // reads band 1. Style 0 has them at the edges.
            var source = currentMode == 2 ? avg[count / 2 - i] : avg[i];
            var v = Math.Clamp(Lerp(barValues[i], source * factor, t), 0, clampValue);
            barValues[i] = barValues[j] = v;
            // Without a container there are no images, but barValues has been updated by now.
            if (_bars.Count == 0) continue;
            var unit = height / clampValue;
            switch (currentMode)
            {
                case 0:
                case 2:
                    Height(i, v * unit);
                    Height(j, v * unit);
                    break;
                case 4:
                    Y(i, (v / clampValue * 0.58f + 0.33f) * height * 0.9f);
                    Y(j, (v / clampValue * 0.58f + 0.33f) * height * 0.9f);
                    break;
                case 5:
                    if (i == 0)
                    {
                        // The paddles move in opposition: the left one rises from 0 to 0.58 of the
                        // height while the right one falls from 0.58 to 0.
                        var y = v / clampValue * 0.58f;
                        Y(0, y * height);
                        Y(j, (0.58f - y) * height);
                        Height(0, height * 0.35f);
                        Height(j, height * 0.35f);
                    }
                    else if (_bars[i].GameObject.ActiveSelf || _bars[j].GameObject.ActiveSelf)
                    {
                        Y(i, height * 0.45f);
                        Y(j, height * 0.45f);
                    }
                    break;
            }
        }
    }

    private void Height(int i, float h)
    {
        var rect = (RectTransform)_bars[i].Transform;
        rect.SizeDelta = rect.SizeDelta with { Y = Math.Max(3f, h) };
    }

    private void Y(int i, float y)
    {
        var rect = (RectTransform)_bars[i].Transform;
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        // Style 4 draws squares, so the height follows the width.
        if (currentMode == 4) rect.SizeDelta = rect.SizeDelta with { Y = rect.SizeDelta.X };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
