namespace Quvarel.Platform.Audio;

/// <summary>
/// Where the mixed sound goes, and the clock it plays against. The Raylib device pulls blocks from the voice
/// mixer on its audio thread; the silent device moves the voices on with the engine's frames.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True when nothing is heard (no sound card, headless).</summary>
    bool IsSilent { get; }

    /// <summary>Output sample rate of the mixer.</summary>
    int SampleRate { get; }

    /// <summary>Seconds on the clock that the device plays against; play times are interpolated on it.</summary>
    double Now { get; }

    /// <summary>Begins pulling sound from the mixer.</summary>
    void Start(AudioVoiceMixer mixer);

    /// <summary>Once per frame, with the engine's unscaled frame time.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Frames of the output's buffer (what the sound card is fed at a time).</summary>
    int BufferFrames { get; }

    /// <summary>Reopens the output with a buffer of that many frames; what plays goes on (the voices are ours).</summary>
    void ResetBuffer(int frames);
}
