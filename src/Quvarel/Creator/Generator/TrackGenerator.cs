using System.Collections;
using Quvarel.Platform.Audio;

namespace Quvarel.Creator.Generator;

/// <summary>
/// One generation: analyses a range of the clip (a frame task with progress), then exports the beats and
/// music changes as items through the editor's add operations within one frame. Used by the generate popup,
/// by <c>--generate</c> and by the benchmarks, so all three make the same level from the same music.
/// </summary>
public sealed class TrackGenerator
{
    public TrackGenerator(Analysis? analysis = null) => Analysis = analysis ?? CreateAnalysis();

    public Analysis Analysis { get; }
    public ProgressStatus Status { get; private set; } = new();
    public List<Beat> Beats { get; } = [];
    public List<MusicChange> Changes { get; } = [];

    /// <summary>
    /// The analysis as the creator sets it up, calibrated on click tracks under pads and noise and on our sectioned
    /// songs: 512-sample blocks keep a beat well above the average of its one-second history even at fast tempos;
    /// no window taper, so a hit on a block edge keeps its energy; bands of at least four bins, steady enough that
    /// a noise bed does not beat; fingerprints of 3.7 s, long enough that the count of beats in one barely moves it.
    /// </summary>
    public static Analysis CreateAnalysis() => new()
    {
        sampleSize = 512,
        fingerprintSize = 320,
        nbBands = 64,
        initialSize = 3f,
        windowMode = FftWindow.Rectangular,
        processor = new FFTProcessor { historySize = 86, compareMultiplier = 8f, varianceLimit = 1f },
    };

    /// <summary>Frame task: analyses [from, to] ms of the clip and exports into the editor.</summary>
    public IEnumerator Run(AudioClip clip, int fromMs, int toMs, GeneratorSettings settings, IGeneratorEditor editor)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(editor);
        Status = new ProgressStatus();
        Beats.Clear();
        Changes.Clear();
        Analysis.InitFFT(clip);
        var task = Analysis.ComputeAll(Math.Max(0, fromMs / 1000f), toMs / 1000f, true, Beats, Changes, Status);
        while (task.MoveNext()) yield return null;
        Export(editor, settings);
        yield return null;
    }

    /// <summary>Runs the whole generation at once (no frames to give back: a command line or a benchmark).</summary>
    public void RunToEnd(AudioClip clip, int fromMs, int toMs, GeneratorSettings settings, IGeneratorEditor editor)
    {
        var task = Run(clip, fromMs, toMs, settings, editor);
        while (task.MoveNext()) { }
    }

    private void Export(IGeneratorEditor editor, GeneratorSettings settings)
    {
        var random = settings.seed is { } s ? new Random(s) : new Random();
        SeqExport.Export(Beats, editor, Changes, settings.kits, settings.baseKit, settings.otherKit,
            Math.Clamp(1 - settings.SnappedStarShare, 0, 1), 1 - settings.density, settings.landscape, settings.obstacles, settings.orbs, random);
    }
}
