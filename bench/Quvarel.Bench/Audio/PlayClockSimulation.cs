using Quvarel.Platform.Audio;

namespace Quvarel.Bench.Audio;

/// <summary>
/// A three-minute track on a device that reports its position in whole blocks, read by game frames that arrive
/// with jitter and the odd stall. Measures how far the smoothed play time strays from the true position.
/// </summary>
public static class PlayClockSimulation
{
    public readonly record struct Result(double MaxErrorMs, double MeanErrorMs, int BackwardSteps, double RawMaxErrorMs, int Reads);

    public static Result Run(int blockFrames, double jitterMs, double driftPpm, int seed = 1, double seconds = 180, int sampleRate = 44_100)
    {
        var rng = new Random(seed);
        var clock = new AudioPlayClock();
        var block = blockFrames / (double)sampleRate;
        var speed = 1 + driftPpm * 1e-6;
        double now = 0, last = 0, maxError = 0, sumError = 0, rawMax = 0;
        int backwards = 0, reads = 0;
        clock.Reset(now, 0, 1);
        while (now < seconds)
        {
            var dt = 1 / 30.0 + (rng.NextDouble() - 0.5) * 2 * jitterMs / 1000;
            if (rng.NextDouble() < 0.003) dt += 0.1;
            now += dt;
            // Game code reads the time a couple of times during the frame's work, in order.
            var first = rng.NextDouble() * 0.004;
            var second = first + rng.NextDouble() * 0.004;
            foreach (var offset in (ReadOnlySpan<double>)[first, second])
            {
                var at = now + offset;
                var trueAt = at * speed;
                var reportedAt = Math.Floor(trueAt / block) * block;
                var t = clock.Sample(at, reportedAt);
                if (t < last) backwards++;
                last = t;
                var err = Math.Abs(t - trueAt);
                maxError = Math.Max(maxError, err);
                sumError += err;
                rawMax = Math.Max(rawMax, Math.Abs(reportedAt - trueAt));
                reads++;
            }
        }
        return new Result(maxError * 1000, sumError / reads * 1000, backwards, rawMax * 1000, reads);
    }
}
