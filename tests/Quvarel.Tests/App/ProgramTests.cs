/*
 * Calls Program.Main inside the test process and checks its exit code, console output and data
 * path. Run resets the engine before each call because its state is static and outlives a run, and
 * Dispose resets it again along with the preferences.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.App;

public class ProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quvarel-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        EngineLoop.Reset();
        PlayerPrefs.Reload();
        // If no run created the folder, Delete throws DirectoryNotFoundException, which is an
        // IOException and is ignored too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int Code, string Out) Run(params string[] args)
    {
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        var old = Console.Out;
        var sw = new StringWriter();
        Console.SetOut(sw);
        // The tuple is evaluated left to right, so the text is taken after Main has returned.
        try { return (Program.Main(args), sw.ToString()); }
        finally
        {
            Console.SetOut(old);
            Debug.EchoToConsole = true;
        }
    }

    [Fact]
    public void A_bounded_headless_run_ends_by_naming_the_active_scene()
    {
        var (code, output) = Run("--headless", "--frames", "5", "--data", Path.Combine(_dir, "d"), "--cache", Path.Combine(_dir, "c"));
        Assert.Equal(0, code);
        Assert.EndsWith("scene: splash", output.TrimEnd());
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir, "d")), AppPaths.DataPath);
    }

    [Fact]
    public void Level_info_on_an_unreadable_file_prints_the_error_and_exits_with_1()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "broken.nseq");
        File.WriteAllBytes(path, new byte[] { 0x42, 0x5A, 0x68, 0x39, 1, 2, 3 });
        var (code, output) = Run("--level-info", path);
        Assert.Equal(1, code);
        Assert.Contains("\"error\"", output);
    }

    /// <summary>
    /// In order: a missing value, a negative one, a non-number, an unknown option, and a
    /// well-formed call naming an unknown scene.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--frames", "1", "--scene", "NoSuchScene")]
    public void Bad_arguments_exit_with_status_2(params string[] args)
    {
        Assert.Equal(2, Run(args).Code);
    }
}
