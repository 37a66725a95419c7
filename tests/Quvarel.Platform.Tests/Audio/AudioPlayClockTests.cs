/*
 * Checks that AudioPlayClock turns coarse device positions into a smooth play time. The caller
 * passes in both the wall time and the device's report, so the tests run on made-up time and need
 * no audio. Reset places the clock at a position, SetRate changes its speed from a given moment,
 * and Sample returns the time for a report.
 */
using Quvarel.Platform.Audio;

namespace Quvarel.Platform.Tests.Audio;

public class AudioPlayClockTests
{
    /// <summary>
    /// One block of 1024 frames at 44.1 kHz, about 23.2 ms. The error limit of 5 ms is far below
    /// it, so a clock that merely repeated the reports would fail.
    /// </summary>
    private const double Step = 1024 / 44_100.0;

    /// <summary>A device that reports its position only in whole blocks, polled at jittery frame times.</summary>
    private sealed class SteppedDevice
    {
        private double _position;
        public double Rate = 1;
        public double Reported => Math.Floor(_position / Step) * Step;
        public double True => _position;
        public void Advance(double seconds) => _position += seconds * Rate;
        public void Seek(double p) => _position = p;
    }

    [Fact]
    public void Follows_the_device_within_a_few_milliseconds_and_never_runs_backwards_across_seeks_pauses_and_pitch_changes()
    {
        // The fixed seed makes the jitter, and so any failure, repeatable.
        var rng = new Random(5);
        var device = new SteppedDevice();
        var clock = new AudioPlayClock();
        double now = 0, last = 0, maxError = 0;
        var paused = false;
        clock.Reset(now, 0, 1);
        for (var frame = 0; frame < 30 * 120; frame++)
        {
            // Frame times vary by up to 6 ms either way around 33.3 ms.
            var dt = 1 / 30.0 + (rng.NextDouble() - 0.5) * 0.012;
            now += dt;
            if (!paused) device.Advance(dt);

            var seeked = false;
            switch (frame)
            {
                case 600: device.Seek(40); clock.Reset(now, 40, device.Rate); seeked = true; break;
                case 900: device.Seek(12.5); clock.Reset(now, 12.5, device.Rate); seeked = true; break;
                // The time read at the pause is kept in last, and the resume at frame 1290 resets
                // the clock to it, so play time neither jumps nor counts the pause.
                case 1200: paused = true; last = clock.Sample(now, device.Reported); break;
                case 1290: paused = false; clock.Reset(now, last, device.Rate); break;
                // The clock is sampled at the old rate before the change, so the time up to now is
                // counted at the speed it was played.
                case 1500: clock.Sample(now, device.Reported); device.Rate = 0.5; clock.SetRate(now, 0.5); break;
                case 1800: clock.Sample(now, device.Reported); device.Rate = 1.7; clock.SetRate(now, 1.7); break;
                case 2100: clock.Sample(now, device.Reported); device.Rate = 1; clock.SetRate(now, 1); break;
            }
            if (paused) continue;

            // Game code may read the time several times a frame.
            for (var read = 0; read < 3; read++)
            {
                var t = clock.Sample(now, device.Reported);
                // Only the first read after a seek may go backwards; the second and third reads of
                // that frame are already held to the order again.
                if (!seeked) Assert.True(t >= last, $"frame {frame}: {t} after {last}");
                seeked = false;
                last = t;
                // Seeks and rate changes fall on multiples of 300, so the first 31 frames of each
                // stretch give the clock time to settle and are not measured.
                if (frame % 300 > 30) maxError = Math.Max(maxError, Math.Abs(t - device.True));
            }
        }
        Assert.True(maxError < 0.005, $"max error {maxError * 1000:0.00} ms");
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void Runs_at_the_rate_it_is_given_and_stands_still_at_rate_zero(double rate)
    {
        var clock = new AudioPlayClock();
        clock.Reset(10, 3, 1);
        // The rate changes at the moment of the reset, so none of the time runs at rate 1. At 0.5
        // the samples are 3 + 1 = 4 and then 5.
        clock.SetRate(10, rate);
        // An exact device: reports move by rate x elapsed.
        var t = clock.Sample(12, 3 + 2 * rate);
        Assert.Equal(3 + 2 * rate, t, 9);
        Assert.Equal(3 + 4 * rate, clock.Sample(14, 3 + 4 * rate), 9);
    }

    [Fact]
    public void A_stalled_report_never_pulls_the_clock_back_but_a_seek_does()
    {
        var clock = new AudioPlayClock();
        clock.Reset(0, 5, 1);
        var ahead = clock.Sample(0.1, 5.1);
        // The device stalls (an underrun): its report stands still while the wall clock moves on.
        var during = clock.Sample(0.2, 5.1);
        Assert.True(during >= ahead);
        // After a seek backwards the clock follows.
        clock.Reset(0.3, 1, 1);
        Assert.Equal(1, clock.Sample(0.3, 1), 9);
    }
}
