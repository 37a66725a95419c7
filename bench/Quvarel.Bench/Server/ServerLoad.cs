/*
 * Drives the local server at a fixed request rate and turns the result into an exit code, 0 if the
 * goals are met and 1 if not. Requests are numbered and shared out among the clients, each sent at
 * its own due time on a common clock. Once all clients finish, the latencies are sorted for
 * percentiles, and a large upload is timed on its own.
 */
using System.Diagnostics;

namespace Quvarel.Bench.Server;

/// <summary>
/// The stand-in under load: parallel clients together send signed chart requests at a fixed rate for a while,
/// and the 95th percentile of their times is compared with its goal; then one 5 MB upload is timed.
/// Run with: dotnet run -c Release --project bench/Quvarel.Bench -- server-load [rate] [seconds] [clients]
/// </summary>
public static class ServerLoad
{
    public const double P95GoalMs = 20, UploadGoalMs = 1000;

    public static int Run(string[] args)
    {
        var rate = args.Length > 0 ? int.Parse(args[0]) : 200;
        var seconds = args.Length > 1 ? int.Parse(args[1]) : 10;
        var clients = args.Length > 2 ? int.Parse(args[2]) : 8;
        return RunAsync(rate, seconds, clients).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int rate, int seconds, int clients)
    {
        await using var f = await ServerFixture.StartAsync(100);
        for (var i = 0; i < 50; i++) await f.Chart(); // warm-up

        var times = new System.Collections.Concurrent.ConcurrentBag<double>();
        var failures = 0;
        var total = rate * seconds;
        var clock = Stopwatch.StartNew();
        var interval = TimeSpan.FromSeconds(1.0 / rate * clients);
        var tasks = Enumerable.Range(0, clients).Select(async c =>
        {
            // Client c takes every clients-th request, and request n is due n / rate seconds in.
            // At 200/s with 8 clients, client 3 sends requests 3, 11 and 19 at 15, 55 and 95 ms. A
            // client running late skips the wait and sends at once.
            for (var n = c; n < total; n += clients)
            {
                var due = TimeSpan.FromSeconds((double)n / rate);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                // Timing starts at the actual send, so lateness against the schedule shows in the
                // achieved rate, not in the latency.
                var t = Stopwatch.GetTimestamp();
                try
                {
                    await f.Chart();
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }
                catch (HttpRequestException)
                {
                    // Clients resume on different threads, hence the atomic increment. Failed
                    // requests add no time; exceptions of other types end the run through WhenAll.
                    Interlocked.Increment(ref failures);
                }
            }
        }).ToArray();
        await Task.WhenAll(tasks);
        var achieved = times.Count / clock.Elapsed.TotalSeconds;
        var sorted = times.OrderBy(x => x).ToArray();
        // Nearest-rank percentile: with 2000 times, P(0.5) reads index 999 and P(1) index 1999.
        // With no times it gives NaN, which fails the goal comparison below.
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];

        var big = new byte[5 * 1024 * 1024];
        new Random(7).NextBytes(big);
        big[0] = (byte)'B'; big[1] = (byte)'Z'; big[2] = (byte)'h';
        // The first upload is an untimed warm-up for the second.
        await f.Upload(big, "Warm");
        var u = Stopwatch.StartNew();
        await f.Upload(big, "Big");
        var upload = u.Elapsed.TotalMilliseconds;

        Console.WriteLine($"signed chart requests: {times.Count} ok, {failures} failed, {achieved:F0}/s from {clients} clients");
        Console.WriteLine($"latency ms: p50 {P(0.5):F2}  p95 {P(0.95):F2}  p99 {P(0.99):F2}  max {P(1):F2}  (goal p95 < {P95GoalMs})");
        Console.WriteLine($"5 MB upload: {upload:F0} ms (goal < {UploadGoalMs})");
        // Besides the two time goals, there must be no failures and at least 95% of the asked
        // rate, for example 190/s out of 200.
        var ok = failures == 0 && P(0.95) < P95GoalMs && upload < UploadGoalMs && achieved >= rate * 0.95;
        Console.WriteLine(ok ? "server goals met" : "server goals NOT met");
        return ok ? 0 : 1;
    }
}
