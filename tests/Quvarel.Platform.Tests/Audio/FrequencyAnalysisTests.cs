/*
 * Checks that FrequencyAnalysis puts a pure tone in the right bin at its own amplitude, whichever
 * of the three windows is used.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

public class FrequencyAnalysisTests
{
    [Theory]
    [InlineData(FftWindow.Rectangular)]
    [InlineData(FftWindow.Hanning)]
    [InlineData(FftWindow.BlackmanHarris)]
    public void A_sine_shows_as_its_amplitude_in_its_own_bin(FftWindow window)
    {
        const int bins = 512;
        var samples = new float[bins * 2];
        // Exactly 40 cycles fit into the 1024 samples, so the peak falls on bin 40 and not between
        // two bins.
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 40 * i / samples.Length);
        var spectrum = new float[bins];
        FrequencyAnalysis.Compute(samples, spectrum, window);
        Assert.Equal(40, Array.IndexOf(spectrum, spectrum.Max()));
        Assert.Equal(0.5, spectrum[40], 1);
        Assert.True(spectrum[200] < 0.01f);
        // The spectrum must fit the input: 512 bins go with 1024 samples, and 100 are refused.
        Assert.Throws<ArgumentException>(() => FrequencyAnalysis.Compute(samples, new float[100], window));
    }
}
