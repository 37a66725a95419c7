namespace Quvarel.Platform.Audio;

/// <summary>
/// Our software mixer: sums every playing voice into stereo float output for the device, resampling each clip to
/// the output rate at its pitch. The device's audio thread calls <see cref="Render"/>; the silent device calls
/// <see cref="Advance"/> instead. Keeps the last mixed samples for level meters and spectra.
/// </summary>
public sealed class AudioVoiceMixer
{
    public const int HistoryLength = 8192;

    internal readonly object Gate = new();
    private readonly List<AudioVoice> _voices = [];
    private readonly float[] _historyLeft = new float[HistoryLength];
    private readonly float[] _historyRight = new float[HistoryLength];
    private int _historyPos;

    public AudioVoiceMixer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>
    /// Stops and pauses fade over one block instead of cutting the wave (a click). Devices that are heard turn it
    /// on; the silent device leaves it off so stops and pauses take effect exactly.
    /// </summary>
    public bool Declick { get; set; }

    /// <summary>Output frames rendered so far.</summary>
    public long FramesRendered { get; private set; }

    public int VoiceCount { get { lock (Gate) return _voices.Count; } }

    internal void Add(AudioVoice voice)
    {
        lock (Gate)
        {
            if (voice.Attached) return;
            _voices.Add(voice);
            voice.Attached = true;
        }
    }

    internal void Remove(AudioVoice voice)
    {
        lock (Gate)
        {
            if (!voice.Attached) return;
            _voices.Remove(voice);
            voice.Attached = false;
        }
    }

    /// <summary>Takes a voice out, fading it over the next block when de-clicking.</summary>
    internal void Release(AudioVoice voice)
    {
        lock (Gate)
        {
            if (!voice.Attached) return;
            if (voice.BeginRelease()) return;
            _voices.Remove(voice);
            voice.Attached = false;
        }
    }

    internal void RemoveAll()
    {
        lock (Gate)
        {
            foreach (var v in _voices) v.Attached = false;
            _voices.Clear();
        }
    }

    /// <summary>Mixes the next block into interleaved stereo, overwriting it. Safe to call from the audio thread.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (Gate)
        {
            foreach (var v in _voices) v.MixInto(stereo, SampleRate);
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                if (!_voices[i].Released) continue;
                _voices[i].Attached = false;
                _voices.RemoveAt(i);
            }
            var frames = stereo.Length / 2;
            for (var i = 0; i < frames; i++)
            {
                var l = Math.Clamp(stereo[2 * i], -1f, 1f);
                var r = Math.Clamp(stereo[2 * i + 1], -1f, 1f);
                stereo[2 * i] = l;
                stereo[2 * i + 1] = r;
                _historyLeft[_historyPos] = l;
                _historyRight[_historyPos] = r;
                if (++_historyPos == HistoryLength) _historyPos = 0;
            }
            FramesRendered += frames;
        }
    }

    /// <summary>Moves every playing voice on by some seconds of output, with no sound.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (Gate)
        {
            foreach (var v in _voices) v.Skip(seconds);
            var frames = (long)Math.Round(seconds * SampleRate);
            FramesRendered += frames;
            if (KeepSkippedOutput) RecordHeard((int)Math.Min(frames, PeekFrames));
        }
    }

    /// <summary>
    /// When the silent device moves the voices on, the output history still gets the samples they moved over
    /// (deterministic meters and spectra without a sound card). Off by default: the history then stays silent.
    /// </summary>
    public bool KeepSkippedOutput { get; set; }
    private const int PeekFrames = 2048;
    private readonly float[] _peek = new float[PeekFrames * 2];

    private void RecordHeard(int frames)
    {
        if (frames <= 0) return;
        var block = _peek.AsSpan(0, frames * 2);
        block.Clear();
        foreach (var v in _voices) v.PeekBefore(block, SampleRate);
        for (var i = 0; i < frames; i++)
        {
            _historyLeft[_historyPos] = Math.Clamp(block[2 * i], -1f, 1f);
            _historyRight[_historyPos] = Math.Clamp(block[2 * i + 1], -1f, 1f);
            if (++_historyPos == HistoryLength) _historyPos = 0;
        }
    }

    /// <summary>The most recent mixed samples of one channel (0 left, 1 right), oldest first; zeros where nothing was mixed.</summary>
    public void GetOutputData(Span<float> destination, int channel)
    {
        var source = channel == 1 ? _historyRight : _historyLeft;
        lock (Gate)
        {
            var n = Math.Min(destination.Length, HistoryLength);
            var pad = destination.Length - n;
            destination[..pad].Clear();
            var start = (_historyPos - n + HistoryLength) % HistoryLength;
            for (var i = 0; i < n; i++) destination[pad + i] = source[(start + i) % HistoryLength];
        }
    }
}
