using Quvarel.Platform.Backends.Headless.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Audio;

/// <summary>
/// The audio output of the process: one device, the voice mixer it plays, the mixer groups and snapshots, and the
/// sources that are playing. The backend picks the device at start-up (<see cref="Initialize"/>); without one a
/// silent device is used. <see cref="Update"/> runs once per frame, before game code.
/// </summary>
public static class AudioSystem
{
    private static readonly List<AudioPlayback> Active = [];
    private static IAudioDevice? _device;
    private static AudioVoiceMixer? _voices;
    private static AudioMixer _mixer = AudioMixer.CreateDefault();
    private static bool _hooked;

    public static IAudioDevice Device
    {
        get
        {
            EnsureDevice();
            return _device!;
        }
    }

    /// <summary>The groups and snapshots sources route through. Replacing it keeps playing sources on their old groups.</summary>
    public static AudioMixer Mixer
    {
        get => _mixer;
        set => _mixer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's clock in seconds.</summary>
    public static double Now => Device.Now;

    public static bool IsSilent => Device.IsSilent;

    /// <summary>Sources with a voice playing, paused or a one-shot running.</summary>
    public static int ActiveCount => Active.Count;

    /// <summary>Frames of the output's buffer; a larger one trades latency for fewer dropouts.</summary>
    public static int OutputBufferFrames => Device.BufferFrames;

    /// <summary>Reopens the output with a buffer of that many frames (clamped to 128..16384).</summary>
    public static void ResetOutputBuffer(int frames) => Device.ResetBuffer(Math.Clamp(frames, 128, 16384));

    /// <summary>The output's sample rate (what spectrum bins are measured against).</summary>
    public static int OutputSampleRate => Voices.SampleRate;

    internal static AudioVoiceMixer Voices
    {
        get
        {
            EnsureDevice();
            return _voices!;
        }
    }

    /// <summary>Uses this device from now on; whatever played on the previous one stops.</summary>
    public static void Initialize(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        CloseDevice();
        _voices = new AudioVoiceMixer(device.SampleRate);
        _device = device;
        device.Start(_voices);
    }

    /// <summary>
    /// Hooks the audio update into the engine's frame (before game code) and its reset. The backends call it
    /// once at start-up, after <see cref="Initialize"/>.
    /// </summary>
    public static void AttachToEngine()
    {
        if (_hooked) return;
        _hooked = true;
        EngineLoop.AdvanceClocks += () => Update(Engine.Time.UnscaledDeltaTime);
        EngineLoop.ResetHooks += Reset;
    }

    /// <summary>One frame: the device moves on (silent device) or is checked, snapshots advance, sources follow.</summary>
    public static void Update(float unscaledDeltaTime)
    {
        if (float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0) unscaledDeltaTime = 0;
        Device.Update(unscaledDeltaTime);
        _mixer.Update(unscaledDeltaTime);
        for (var i = Active.Count - 1; i >= 0; i--)
            if (i < Active.Count) Active[i].Update();
        AudioClipLoadOperation.Poll();
    }

    /// <summary>Stops every source and puts back the default mixer; the device stays (tests call it between cases).</summary>
    public static void Reset()
    {
        foreach (var p in Active.ToArray()) p.Stop();
        Active.Clear();
        _voices?.RemoveAll();
        _mixer = AudioMixer.CreateDefault();
    }

    /// <summary>Stops everything and closes the device.</summary>
    public static void Shutdown() => CloseDevice();

    /// <summary>The most recent mixed output samples of one channel (silent devices give zeros).</summary>
    public static void GetOutputData(float[] samples, int channel)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Voices.GetOutputData(samples, channel);
    }

    /// <summary>The spectrum of the mixed output of one channel (bins: a power of two, 64 to 4096); zeros when silent.</summary>
    public static void GetSpectrumData(float[] spectrum, int channel, FftWindow window)
    {
        ArgumentNullException.ThrowIfNull(spectrum);
        var samples = new float[spectrum.Length * 2];
        Voices.GetOutputData(samples, channel);
        FrequencyAnalysis.Compute(samples, spectrum, window);
    }

    internal static void Track(AudioPlayback p)
    {
        if (p.Tracked) return;
        p.Tracked = true;
        Active.Add(p);
    }

    internal static void Untrack(AudioPlayback p)
    {
        if (!p.Tracked) return;
        p.Tracked = false;
        Active.Remove(p);
    }

    private static void EnsureDevice()
    {
        if (_device != null) return;
        Debug.Log("Audio: no output device was set up; playing silently on the engine's clock");
        Initialize(new SilentAudioDevice());
    }

    private static void CloseDevice()
    {
        foreach (var p in Active.ToArray()) p.Detach();
        Active.Clear();
        _voices?.RemoveAll();
        var old = _device;
        _device = null;
        _voices = null;
        old?.Dispose();
    }
}
