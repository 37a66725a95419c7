using Quvarel.Platform.Audio;
using Quvarel.Platform.Backends.Raylib.Audio;

namespace Quvarel.Platform.Backends.Headless.Audio;

/// <summary>
/// Plays nothing, on the engine's clock: each frame moves every voice on by exactly the frame's unscaled time,
/// so play times in tests are exact and a game without a sound card keeps its music clock.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public const int DefaultSampleRate = 48_000;

    private AudioVoiceMixer? _mixer;
    private double _now;

    public SilentAudioDevice(int sampleRate = DefaultSampleRate, string name = "silent")
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Name = name;
    }

    public string Name { get; }
    public bool IsSilent => true;
    public int SampleRate { get; }

    /// <summary>Nothing is fed to a card; the size is kept so callers see what they asked for.</summary>
    public int BufferFrames { get; private set; } = 512;

    public void ResetBuffer(int frames) => BufferFrames = frames;

    /// <summary>Sum of the frame times seen so far.</summary>
    public double Now => _now;

    /// <summary>
    /// Sound for the headless backend in one call: decoding of every format the native library offers (a run
    /// without it still reads WAV), this device and the audio update in the engine's frame.
    /// </summary>
    public static SilentAudioDevice Install()
    {
        RaylibAudioDecoder.TryRegister();
        var device = new SilentAudioDevice();
        AudioSystem.Initialize(device);
        AudioSystem.AttachToEngine();
        return device;
    }

    /// <summary>The output history holds what the voices played (for level meters and spectra) instead of silence.</summary>
    public bool KeepOutput
    {
        get => _keepOutput;
        set
        {
            _keepOutput = value;
            if (_mixer != null) _mixer.KeepSkippedOutput = value;
        }
    }

    private bool _keepOutput;

    public void Start(AudioVoiceMixer mixer)
    {
        _mixer = mixer;
        mixer.KeepSkippedOutput = _keepOutput;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0)) return;
        _now += unscaledDeltaTime;
        _mixer?.Advance(unscaledDeltaTime);
    }

    public void Dispose() => _mixer = null;
}
