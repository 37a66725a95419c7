using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Quvarel.Tests.Save;

namespace Quvarel.Tests.App;

/// <summary>The close is timed, so it runs alone: other tests hogging the cores are not what it measures.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ClosingCollection
{
    public const string Name = "Closing";
}

/// <summary>The built game as its own process, headless on the menu with its in-process server, closed from outside.</summary>
[Collection(ClosingCollection.Name)]
public sealed partial class ClosingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quvclose").FullName;
    private readonly List<string> _output = new();
    private Process? _game;

    private string Data => Path.Combine(_dir, "data");

    public void Dispose()
    {
        if (_game is { HasExited: false }) _game.Kill(true);
        _game?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>True where the system's env can restore a signal's default (GNU coreutils 8.31 and later).</summary>
    private static readonly Lazy<bool> DefaultSignalEnv = new(() =>
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("/usr/bin/env") { ArgumentList = { "--default-signal=INT", "true" }, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private void StartGame()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // A suite started in the background of a script hands SIGINT down as ignored, and a process rightly keeps an
        // ignored SIGINT; the game is started with it restored, as a terminal's foreground run has it.
        var restore = DefaultSignalEnv.Value;
        var start = new ProcessStartInfo(restore ? "/usr/bin/env" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (restore)
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add(dotnet);
        }
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quvarel.dll"), "--headless", "--scene", "Menus",
                                  "--data", Data, "--cache", Path.Combine(_dir, "cache") })
            start.ArgumentList.Add(a);
        _game = Process.Start(start)!;
        void Keep(object _, DataReceivedEventArgs e)
        {
            if (e.Data != null) lock (_output) _output.Add(e.Data);
        }
        _game.OutputDataReceived += Keep;
        _game.ErrorDataReceived += Keep;
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    /// <summary>Waits until the running game has written its save with some play time; the play time on disk.</summary>
    private int WaitForSave(TimeSpan within)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < within && !_game!.HasExited)
        {
            try
            {
                var seconds = StoredSave.PlayTimeOnDisk(Data);
                if (seconds > 0) return seconds;
            }
            catch (IOException)
            {
                // Read while the file was being replaced: read again.
            }
            Thread.Sleep(100);
        }
        return -1;
    }

    private string Output()
    {
        lock (_output) return string.Join("\n", _output);
    }

    [Fact]
    public void A_game_killed_outright_has_its_save_on_disk_and_whole()
    {
        StartGame();
        var seconds = WaitForSave(TimeSpan.FromSeconds(10));
        Assert.True(seconds > 0, "no save on disk within 10 s of the start:\n" + Output());
        _game!.Kill();
        Assert.True(_game.WaitForExit(5000));
        Assert.True(StoredSave.PlayTimeOnDisk(Data) >= seconds);
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public void A_signal_closes_the_game_within_two_seconds_with_the_save_written(int signal, string name)
    {
        StartGame();
        Assert.True(WaitForSave(TimeSpan.FromSeconds(20)) > 0, "no save on disk:\n" + Output());
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, kill(_game!.Id, signal));
        Assert.True(_game.WaitForExit(2000), name + " did not close the game within 2 s:\n" + Output());
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2));
        _game.WaitForExit();
        Assert.Equal(0, _game.ExitCode);

        // The save written at the close is the one on disk: the play time of the last frame.
        var line = QuitLine().Match(Output());
        Assert.True(line.Success, Output());
        Assert.Equal(name, line.Groups[1].Value);
        Assert.Equal(int.Parse(line.Groups[2].Value), StoredSave.PlayTimeOnDisk(Data));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp*"));
    }

    [GeneratedRegex(@"Quit on (\w+): the save is written \(play time (\d+) s\)")]
    private static partial Regex QuitLine();
}
