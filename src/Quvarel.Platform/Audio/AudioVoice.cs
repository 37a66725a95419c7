namespace Quvarel.Platform.Audio;

/// <summary>
/// One clip being played: a cursor into its samples, speed, loop and gain. Shared between the main thread and
/// the audio thread; every field is read and written under the mixer's lock.
/// </summary>
internal sealed class AudioVoice
{
    private readonly short[] _pcm;
    private readonly int _channels;
    private readonly int _frames;
    private readonly double _clipRate;

    // Position in clip frames, 0 <= cursor <= frames.
    private double _cursor;
    // Clip frames moved since the last seek, counted across loops, so the reported position only grows.
    private double _origin;
    private double _consumed;
    private double _pitch = 1;
    private bool _loop;
    private bool _paused;
    private bool _ended;
    // Set when the mixer de-clicks: the next block fades to silence, then the voice pauses or leaves.
    private bool _pausing;
    private bool _releasing;
    private float _gain;
    private float _targetGain;

    public AudioVoice(AudioClip clip, AudioVoiceMixer mixer)
    {
        Clip = clip;
        Mixer = mixer;
        _pcm = clip.Pcm;
        _channels = clip.Channels;
        _frames = clip.Samples;
        _clipRate = clip.Frequency;
    }

    public AudioClip Clip { get; }
    public AudioVoiceMixer Mixer { get; }
    internal bool Attached;

    private object Gate => Mixer.Gate;

    /// <summary>Seconds of the clip played since the last seek plus the seek position; grows across loops.</summary>
    public double ReportedSeconds { get { lock (Gate) return (_origin + _consumed) / _clipRate; } }

    public bool IsEnded { get { lock (Gate) return _ended; } }

    public void Seek(double seconds)
    {
        lock (Gate)
        {
            var f = Math.Clamp(seconds * _clipRate, 0, _frames);
            if (f >= _frames && _loop) f = 0;
            _cursor = f;
            _origin = f;
            _consumed = 0;
            _ended = !_loop && f >= _frames;
            _releasing = false;
        }
    }

    public void SetPitch(double pitch) { lock (Gate) _pitch = pitch; }
    public void SetLoop(bool loop) { lock (Gate) _loop = loop; }
    public void SetPaused(bool paused)
    {
        lock (Gate)
        {
            if (paused)
            {
                if (_paused) return;
                if (Mixer.Declick) _pausing = true;
                else _paused = true;
            }
            else
            {
                if (_paused && Mixer.Declick) _gain = 0;
                _paused = false;
                _pausing = false;
            }
        }
    }

    /// <summary>Fades out over the next block and leaves the mixer (at once when nobody listens). Caller holds the lock.</summary>
    internal bool BeginRelease()
    {
        if (!Mixer.Declick || _paused || _ended) return false;
        _releasing = true;
        return true;
    }

    internal bool Released => _releasing && _ended;

    /// <summary>Gain from the next rendered block on, ramped over that block to avoid clicks; <paramref name="immediate"/> skips the ramp.</summary>
    public void SetGain(float gain, bool immediate)
    {
        lock (Gate)
        {
            _targetGain = gain;
            if (immediate) _gain = gain;
        }
    }

    /// <summary>Adds this voice into interleaved stereo output. Caller holds the lock.</summary>
    internal void MixInto(Span<float> stereo, int outRate)
    {
        var frames = stereo.Length / 2;
        if (_paused || _ended || _pitch <= 0 || frames == 0)
        {
            _gain = _targetGain;
            return;
        }
        var step = _pitch * _clipRate / outRate;
        var target = _pausing || _releasing ? 0f : _targetGain;
        var g = _gain;
        var dg = (target - _gain) / frames;
        var c = _cursor;
        var pcm = _pcm;
        var last = _frames - 1;
        const float scale = 1f / 32768f;
        for (var i = 0; i < frames; i++)
        {
            var i0 = (int)c;
            if (i0 > last) i0 = last;
            var t = (float)(c - i0);
            var i1 = i0 < last ? i0 + 1 : _loop ? 0 : i0;
            float l, r;
            if (_channels == 1)
            {
                l = r = (pcm[i0] + (pcm[i1] - pcm[i0]) * t) * scale;
            }
            else
            {
                int a = i0 * 2, b = i1 * 2;
                l = (pcm[a] + (pcm[b] - pcm[a]) * t) * scale;
                r = (pcm[a + 1] + (pcm[b + 1] - pcm[a + 1]) * t) * scale;
            }
            stereo[2 * i] += l * g;
            stereo[2 * i + 1] += r * g;
            g += dg;
            c += step;
            _consumed += step;
            if (c >= _frames)
            {
                if (_loop)
                {
                    c -= _frames * Math.Floor(c / _frames);
                }
                else
                {
                    _consumed -= c - _frames;
                    c = _frames;
                    _ended = true;
                    break;
                }
            }
        }
        _cursor = c;
        _gain = target;
        if (_pausing)
        {
            _pausing = false;
            _paused = true;
        }
        if (_releasing) _ended = true;
    }

    /// <summary>
    /// Adds into interleaved stereo the output that led up to the cursor (the frames just played), without moving
    /// anything: what a silent device would have heard. Caller holds the lock.
    /// </summary>
    internal void PeekBefore(Span<float> stereo, int outRate)
    {
        var frames = stereo.Length / 2;
        if (_paused || _ended || _pitch <= 0 || frames == 0 || _frames == 0) return;
        var step = _pitch * _clipRate / outRate;
        var c = _cursor - frames * step;
        var g = _targetGain;
        var last = _frames - 1;
        const float scale = 1f / 32768f;
        for (var i = 0; i < frames; i++, c += step)
        {
            var p = c;
            if (p < 0)
            {
                if (!_loop) continue;
                p += _frames * Math.Ceiling(-p / _frames);
            }
            var i0 = (int)p;
            if (i0 > last) i0 = last;
            float l, r;
            if (_channels == 1) l = r = _pcm[i0] * scale;
            else
            {
                l = _pcm[i0 * 2] * scale;
                r = _pcm[i0 * 2 + 1] * scale;
            }
            stereo[2 * i] += l * g;
            stereo[2 * i + 1] += r * g;
        }
    }

    /// <summary>Moves on by seconds of output without producing sound (the silent device). Caller holds the lock.</summary>
    internal void Skip(double seconds)
    {
        _gain = _targetGain;
        if (_pausing)
        {
            _pausing = false;
            _paused = true;
        }
        if (_paused || _ended || _pitch <= 0 || seconds <= 0) return;
        var d = seconds * _clipRate * _pitch;
        var c = _cursor + d;
        if (c >= _frames)
        {
            if (_loop)
            {
                c -= _frames * Math.Floor(c / _frames);
            }
            else
            {
                d -= c - _frames;
                c = _frames;
                _ended = true;
            }
        }
        _cursor = c;
        _consumed += d;
    }
}
