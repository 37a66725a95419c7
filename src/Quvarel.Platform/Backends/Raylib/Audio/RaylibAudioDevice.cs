using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Backends.Headless.Audio;
using Quvarel.Platform.Engine;
using Raylib_cs;

namespace Quvarel.Platform.Backends.Raylib.Audio;

/// <summary>
/// Sound card output through Raylib: one stereo float stream whose callback pulls blocks from our voice mixer on
/// Raylib's audio thread. Play times are interpolated against a stopwatch.
/// <para>
/// Some outputs take samples faster than they play them (ALSA's null device takes everything at once). When the
/// stream has taken more than twice the elapsed time's worth, the callback paces itself to the stopwatch and hands
/// out silence while it is ahead, so play times stay real.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int OutputRate = 48_000;

    // Taken beyond twice the elapsed time plus this many seconds: the output does not play in real time.
    private const double PacingThreshold = 0.15;
    // How far a paced output may run ahead of the clock.
    private const double PacedLead = 0.02;
    // Never more than this ahead, whatever the output.
    private const double MaxLead = 1.0;

    // Raylib's stream callback carries no user pointer: the one open device is found here.
    private static RaylibAudioDevice? _current;

    private readonly long _created = Stopwatch.GetTimestamp();
    private AudioStream _stream;
    private AudioVoiceMixer? _mixer;
    private long _startedAt;
    private long _framesOut;
    private volatile bool _paced;
    private bool _pacedLogged;
    private volatile string? _callbackError;
    private bool _errorLogged;
    private bool _disposed;

    private RaylibAudioDevice(AudioStream stream, int bufferFrames)
    {
        _stream = stream;
        BufferFrames = bufferFrames;
    }

    /// <summary>The buffer the output opens with: the sound card's usual small one.</summary>
    public const int DefaultBufferFrames = 512;

    public int BufferFrames { get; private set; }

    public string Name => "Raylib audio";
    public bool IsSilent => false;
    public int SampleRate => OutputRate;
    public double Now => Stopwatch.GetElapsedTime(_created).TotalSeconds;

    /// <summary>True once the output was found to take samples faster than real time.</summary>
    public bool IsPaced => _paced;

    /// <summary>
    /// Opens the default sound device. Without one (no sound card, no native library) it returns a silent device
    /// on the engine's clock and says so in one log line; the game plays on, silently.
    /// </summary>
    public static IAudioDevice CreateOrSilent()
    {
        try
        {
            if (_current != null) throw new InvalidOperationException("a Raylib audio device is open already");
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return Silent("no sound device could be opened");
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(DefaultBufferFrames);
            var stream = Raylib_cs.Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                return Silent("the sound device refused an output stream");
            }
            return new RaylibAudioDevice(stream, DefaultBufferFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Silent("the Raylib library is not available: " + e.Message);
        }
    }

    /// <summary>
    /// Sound for the window backend: Ogg and MP3 decoding, a device from <see cref="CreateOrSilent"/> (opened while
    /// the first scene is built), the audio update in the engine's frame, and closing it when the application quits.
    /// </summary>
    public static IAudioDevice Install(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        RaylibAudioDecoder.TryRegister();
        AudioSystem.Initialize(device);
        AudioSystem.AttachToEngine();
        Application.Quitting += AudioSystem.Shutdown;
        return device;
    }

    public void Start(AudioVoiceMixer mixer)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibAudioDevice));
        if (mixer.SampleRate != OutputRate) throw new ArgumentException("mixer rate differs from the device's", nameof(mixer));
        _mixer = mixer;
        mixer.Declick = true;
        _startedAt = Stopwatch.GetTimestamp();
        _framesOut = 0;
        Volatile.Write(ref _current, this);
        Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &OnAudio);
        Raylib_cs.Raylib.PlayAudioStream(_stream);
        Debug.Log("Audio: Raylib output, " + OutputRate + " Hz stereo");
    }

    /// <summary>
    /// A new output stream with the asked buffer, fed by the same mixer: the voices and their play times live in
    /// our mixer and the stopwatch, so nothing that plays is lost, only a buffer's worth of sound.
    /// </summary>
    public void ResetBuffer(int frames)
    {
        if (_disposed || frames == BufferFrames) return;
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(frames);
        var stream = Raylib_cs.Raylib.LoadAudioStream(OutputRate, 32, 2);
        if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
        {
            Debug.LogError("Audio: the sound device refused a " + frames + "-frame buffer; the " + BufferFrames + "-frame one stays");
            return;
        }
        var old = _stream;
        Raylib_cs.Raylib.StopAudioStream(old);
        Raylib_cs.Raylib.UnloadAudioStream(old);
        _stream = stream;
        BufferFrames = frames;
        if (_mixer != null)
        {
            _startedAt = Stopwatch.GetTimestamp();
            _framesOut = 0;
            Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &OnAudio);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
        }
        Debug.Log("Audio: output buffer of " + frames + " frames");
    }

    public void Update(float unscaledDeltaTime)
    {
        if (_paced && !_pacedLogged)
        {
            _pacedLogged = true;
            Debug.Log("Audio: the output takes samples faster than it plays them; pacing the mixer to the clock");
        }
        if (_callbackError is { } err && !_errorLogged)
        {
            _errorLogged = true;
            Debug.LogError("Audio: the mixer failed on the audio thread and plays silence: " + err);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        // Unloading waits for a running callback (Raylib's mixing lock) before the stream goes.
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref _current, null);
        _mixer = null;
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAudio(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var device = Volatile.Read(ref _current);
        if (device == null)
        {
            output.Clear();
            return;
        }
        try
        {
            device.Fill(output, (int)frames);
        }
        catch (Exception e)
        {
            output.Clear();
            device._callbackError ??= e.GetType().Name + ": " + e.Message;
        }
    }

    private void Fill(Span<float> output, int frames)
    {
        var mixer = _mixer;
        if (mixer == null || _callbackError != null)
        {
            output.Clear();
            return;
        }
        var due = Stopwatch.GetElapsedTime(_startedAt).TotalSeconds * OutputRate;
        // A real device runs at most its buffer (tens of milliseconds) ahead of the clock.
        if (!_paced && _framesOut > 2 * due + PacingThreshold * OutputRate) _paced = true;
        if ((_paced && _framesOut > due + PacedLead * OutputRate) || _framesOut > due + MaxLead * OutputRate)
        {
            output.Clear();
            Thread.Sleep(1);
            return;
        }
        mixer.Render(output);
        _framesOut += frames;
    }

    private static SilentAudioDevice Silent(string why)
    {
        Debug.Log("Audio: " + why + "; playing silently on the engine's clock");
        return new SilentAudioDevice(name: "silent (" + why + ")");
    }
}
