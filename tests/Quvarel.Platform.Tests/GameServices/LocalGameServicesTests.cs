/*
 * Exercises the local versions of account, achievements, leaderboards and saved games, which keep
 * their data in files under Gs.LocalFolder. Results arrive through callbacks that run before the
 * call returns, so the tests read captured variables straight away. Calling Gs.UseLocalStandIns a
 * second time plays the part of a restart: whatever is still there afterwards must have come from
 * disk. Most operations need SignIn first, and the constructor leaves the player signed out.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;
using Gs = Quvarel.Platform.Services.GameServices.GameServices;

namespace Quvarel.Platform.Tests.GameServices;

public sealed class LocalGameServicesTests : EngineFixture
{
    private readonly List<LogEntry> _log = [];

    public LocalGameServicesTests()
    {
        // Subscribed before the services are set up, so the lines they log at start-up are caught.
        Debug.EntryLogged += _log.Add;
        Gs.UseLocalStandIns();
    }

    public override void Dispose()
    {
        // Delegates made from the same list and method compare equal, so this removes the handler
        // added in the constructor.
        Debug.EntryLogged -= _log.Add;
        Gs.Reset();
        // The interceptor is static; clearing it here keeps a test that failed halfway from
        // breaking writes in later ones.
        AtomicFile.WriteInterceptor = null;
        base.Dispose();
    }

    /// <summary>
    /// Returns false if the callback reports failure, and also if it has not run by the time SignIn
    /// returns.
    /// </summary>
    private static bool SignIn()
    {
        var ok = false;
        Gs.Account.SignIn(r => ok = r);
        return ok;
    }

    [Fact]
    public void Each_stand_in_says_once_at_start_up_what_it_does()
    {
        var lines = _log.Where(e => e.Text.StartsWith("Game services: local stand-in", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, lines.Count);
        foreach (var file in new[] { "player.json", "achievements.json", "leaderboards.json", "savedgames" })
            Assert.Single(lines, l => l.Text.Contains(Path.Combine(Gs.LocalFolder, file), StringComparison.Ordinal));
    }

    [Fact]
    public void Signing_in_opens_one_lasting_local_profile()
    {
        Assert.False(Gs.Account.IsSignedIn);
        Assert.Equal("", Gs.Account.PlayerId);
        Assert.True(SignIn());
        var id = Gs.Account.PlayerId;
        Assert.StartsWith("local_", id);

        // The same id after this call shows that the profile was read back and not created again.
        Gs.UseLocalStandIns();
        Assert.True(SignIn());
        Assert.Equal(id, Gs.Account.PlayerId);
        Gs.Account.SignOut();
        Assert.Equal("", Gs.Account.PlayerId);
    }

    [Fact]
    public void Signed_out_reports_fail_and_record_nothing()
    {
        // Starting from null tells a callback that reported false from one that never ran.
        bool? a = null, l = null;
        SavedGameStatus? s = null;
        Gs.Achievements.ReportProgress("x", 100, r => a = r);
        Gs.Leaderboards.ReportScore("y", 5, r => l = r);
        Gs.SavedGames.Open("save", SavedGameConflictPolicy.KeepBase, (st, _) => s = st);
        Assert.False(a);
        Assert.False(l);
        Assert.Equal(SavedGameStatus.NotSignedIn, s);
        // A refused report must not even create the folder.
        Assert.False(Directory.Exists(Gs.LocalFolder));
    }

    [Fact]
    public void Achievements_keep_their_best_progress_and_read_back_after_a_restart()
    {
        SignIn();
        Gs.Achievements.ReportProgress("a", 40);
        // The lower report is ignored, so "a" stays at 40; the 250 given for "c" is capped at 100.
        Gs.Achievements.ReportProgress("a", 20);
        Gs.Achievements.ReportProgress("b", 100);
        Gs.Achievements.ReportProgress("c", 250);

        Gs.UseLocalStandIns();
        var all = Gs.Achievements.Load();
        Assert.Equal((40.0, false), (all["a"].Percent, all["a"].Unlocked));
        Assert.True(all["b"].Unlocked);
        Assert.Equal(100, all["c"].Percent);
        Assert.NotEqual(default, all["b"].UpdatedUtc);
    }

    [Fact]
    public void Leaderboards_keep_the_best_score_and_count_reports()
    {
        SignIn();
        Gs.Leaderboards.ReportScore("level_01_normal", 900);
        Gs.Leaderboards.ReportScore("level_01_normal", 700);
        Gs.Leaderboards.ReportScore("level_01_normal", 1100);
        var r = Gs.Leaderboards.Load()["level_01_normal"];
        // The 700 does not beat 900 but still counts as a report, hence a best of 1100 with 3
        // submissions.
        Assert.Equal((1100L, 3), (r.Best, r.Submissions));
    }

    [Fact]
    public void A_saved_game_commits_and_reads_back_with_its_metadata()
    {
        SignIn();
        SavedGame? game = null;
        Gs.SavedGames.Open("save", SavedGameConflictPolicy.KeepBase, (_, g) => game = g);
        // A name that was never committed still opens: its modified time is the default value and
        // its data is an empty array, not null.
        Assert.Equal(default, game!.LastModifiedUtc);
        byte[]? data = null;
        Gs.SavedGames.ReadBinaryData(game, (_, d) => data = d);
        Assert.Empty(data!);

        var payload = new byte[] { 0, 1, 2, 255 };
        Gs.SavedGames.CommitUpdate(game, new SavedGameUpdate("Quvarel save - now", TimeSpan.FromSeconds(1), [9, 9]), payload, (_, _) => { });

        Gs.UseLocalStandIns();
        SignIn();
        Gs.SavedGames.Open("save", SavedGameConflictPolicy.KeepBase, (_, g) => game = g);
        // The two cover bytes show up only as HasCoverImage being true.
        Assert.Equal(("Quvarel save - now", TimeSpan.FromSeconds(1), true), (game!.Description, game.PlayedTime, game.HasCoverImage));
        Gs.SavedGames.ReadBinaryData(game, (_, d) => data = d);
        Assert.Equal(payload, data);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("/abs")]
    public void Saved_game_names_never_pick_a_path(string name)
    {
        SignIn();
        SavedGameStatus? s = null;
        Gs.SavedGames.Open(name, SavedGameConflictPolicy.KeepBase, (st, _) => s = st);
        Assert.Equal(SavedGameStatus.BadName, s);
        // A SavedGame built by hand skips Open, so CommitUpdate has to check the name itself.
        Gs.SavedGames.CommitUpdate(new SavedGame(name, "", TimeSpan.Zero, default, false),
            new SavedGameUpdate("", TimeSpan.Zero, null), [1], (st, _) => s = st);
        Assert.Equal(SavedGameStatus.BadName, s);
        // Signing in writes player.json, so that file is expected; any other JSON file below the
        // test folder means a bad name reached the disk.
        Assert.DoesNotContain(Directory.GetFiles(TempDir, "*.json", SearchOption.AllDirectories), f => !f.EndsWith("player.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_is_kept_beside_and_a_cut_write_keeps_the_old_one()
    {
        SignIn();
        Gs.Leaderboards.ReportScore("b", 10);
        var path = Path.Combine(Gs.LocalFolder, "leaderboards.json");
        var good = File.ReadAllBytes(path);

        // Makes the write fail partway through the report; the callback must then say false and
        // the file must keep its old bytes.
        AtomicFile.WriteInterceptor = (_, _) => throw new IOException("cut");
        bool? ok = null;
        Gs.Leaderboards.ReportScore("b", 20, r => ok = r);
        AtomicFile.WriteInterceptor = null;
        Assert.False(ok);
        Assert.Equal(good, File.ReadAllBytes(path));

        // Broken in two ways: the text ends early, and the score is a word where a number belongs.
        File.WriteAllText(path, "{\"b\": {\"best\": \"ten\"");
        // Loading gives an empty result and does not throw, while the unreadable content stays
        // under a ".broken-" name.
        Assert.Empty(Gs.Leaderboards.Load());
        Assert.Single(Directory.GetFiles(Gs.LocalFolder, "leaderboards.json.broken-*"));
        Assert.Contains(_log, e => e.Kind == LogKind.Error && e.Text.Contains("unreadable", StringComparison.Ordinal));
    }
}
