using Quvarel.Platform.Audio;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Backends.Headless.Audio;

namespace Quvarel.Platform.Tests.Audio;

/// <summary>A fresh silent device and mixer per test; frames are driven by hand.</summary>
public abstract class SilentAudioTest : IDisposable
{
    protected const float Frame = 1f / 30f;

    protected SilentAudioTest()
    {
        Device = new SilentAudioDevice();
        AudioSystem.Initialize(Device);
        AudioSystem.Reset();
    }

    protected SilentAudioDevice Device { get; }

    protected static void Frames(int n)
    {
        for (var i = 0; i < n; i++) AudioSystem.Update(Frame);
    }

    /// <summary>A clip of the given length: a quiet sine, so the samples are not all alike.</summary>
    protected static AudioClip Clip(double seconds, int rate = 44_100, int channels = 1, string name = "test")
    {
        var frames = (int)Math.Round(seconds * rate);
        var data = new float[frames * channels];
        for (var i = 0; i < data.Length; i++) data[i] = 0.25f * MathF.Sin(i * 0.05f);
        return AudioClip.Create(name, data, channels, rate);
    }

    protected static byte[] Wav(float[] samples, int channels = 1, int rate = 44_100) => WavWriter.Encode16(samples, channels, rate);

    public void Dispose()
    {
        AudioSystem.Reset();
        GC.SuppressFinalize(this);
    }
}
