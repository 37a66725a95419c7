using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Platform.Tests.Storage;

public class PlayerPrefsTests : EngineFixture
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        PlayerPrefs.SetInt("lives", 5);
        PlayerPrefs.SetFloat("globalSyncOffset", 0.06f);
        PlayerPrefs.SetString("name", "ünï \"quoted\"\n");
        PlayerPrefs.SetInt("gone", 1);
        PlayerPrefs.DeleteKey("gone");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.Equal(5, PlayerPrefs.GetInt("lives"));
        Assert.Equal(0.06f, PlayerPrefs.GetFloat("globalSyncOffset"));
        Assert.Equal("ünï \"quoted\"\n", PlayerPrefs.GetString("name"));
        Assert.False(PlayerPrefs.HasKey("gone"));
        // A key read as the wrong type gives the default, like a missing one.
        Assert.Equal(7, PlayerPrefs.GetInt("name", 7));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_previous_file()
    {
        PlayerPrefs.SetInt("stars", 10);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("stars", 11);
        AtomicFile.WriteInterceptor = (_, _) => throw new IOException("disk full");
        try { PlayerPrefs.Save(); }
        finally { AtomicFile.WriteInterceptor = null; }
        Assert.True(PlayerPrefs.IsDirty);
        Assert.Empty(Directory.GetFiles(AppPaths.DataPath, "*.tmp"));
        PlayerPrefs.Reload();
        Assert.Equal(10, PlayerPrefs.GetInt("stars"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"a\":{\"q\":1}}")]
    [InlineData("{\"f\": null}")]
    public void A_file_with_nothing_readable_is_moved_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        File.WriteAllText(PlayerPrefs.FilePath, content);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("f"));
        Assert.Single(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));
        // The next start is clean.
        PlayerPrefs.SetInt("ok", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("ok"));
    }

    // Each case: the file, the entry it costs ("" for none) and whether the original must be kept aside.
    public static TheoryData<string, string, bool> DamagedStores => new()
    {
        { "\uFEFF{\"savedata\":{\"s\":\"SAVE\"},\"lives\":{\"i\":3}}", "", false },                // byte-order mark
        { "{\"savedata\":{\"s\":\"SAVE\"},\"name\":{\"s\":42},\"lives\":{\"i\":3}}", "name", true }, // number for a text
        { "{\"savedata\":{\"s\":\"SAVE\"},\"x\":{\"f\":null},\"lives\":{\"i\":3}}", "x", true },    // null float
        { "{\"savedata\":{\"s\":\"SAVE\"},\"big\":{\"i\":99999999999},\"lives\":{\"i\":3}}", "big", true }, // int that does not fit
        { "{\"savedata\":{\"s\":\"SAVE\"},\"odd\":[1],\"lives\":{\"i\":3}}", "odd", true },          // entry not an object
        { "{\"savedata\":{\"s\":\"SAVE\"},\"lives\":{\"i\":3},\"cut\":{\"s\":\"ab", "cut", true },  // cut short
        { "{\"ke<FF>y\":{\"i\":1},\"savedata\":{\"s\":\"SAVE\"},\"lives\":{\"i\":3}}", "key", true },    // a byte that is not UTF-8 in a key
        { "{\"savedata\":{\"s\":\"SAVE\"},\"name\":{\"s\":\"a<FF>\"},\"lives\":{\"i\":3}}", "name", true }, // ... and in a text
        // Bytes that break the document itself cost only the entry they sit in, wherever it is.
        { "{\"ke<00>y\": {\"i\": 1},\n \"savedata\": {\"s\": \"SAVE\"},\n \"lives\": {\"i\": 3}}", "key", true }, // NUL in an earlier key
        { "{\"a\": {\"i\": 1},<FF>\n \"savedata\": {\"s\": \"SAVE\"},<FF> \"lives\": {\"i\": 3}}", "", true },     // 0xFF between entries
        { "{\"name\": {\"s\": \"ab<00>cd\"}, \"savedata\": {\"s\": \"SAVE\"}, \"lives\": {\"i\": 3}}", "name", true }, // NUL in an earlier text
        { "{\"name\": {\"s\": \"abc<00>, \"savedata\": {\"s\": \"SAVE\"}, \"lives\": {\"i\": 3}}", "name", true },   // a text whose end is gone
        { "<FF>\"savedata\": {\"s\": \"SAVE\"}, \"lives\": {\"i\": 3}}", "", true },                           // the opening brace hit
    };

    /// <summary>The file's bytes, with each "&lt;XX&gt;" as the single byte of that hex value.</summary>
    private static byte[] Bytes(string content) =>
        [.. System.Text.RegularExpressions.Regex.Split(content, "(<[0-9A-F]{2}>)")
            .SelectMany(part => part.Length == 4 && part[0] == '<' ? [Convert.ToByte(part[1..3], 16)] : System.Text.Encoding.UTF8.GetBytes(part))];

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_file_keeps_every_readable_entry_and_sets_the_original_aside(string content, string lost, bool keptAside)
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        File.WriteAllBytes(PlayerPrefs.FilePath, Bytes(content));
        PlayerPrefs.Reload();
        Assert.Equal("SAVE", PlayerPrefs.GetString("savedata"));
        Assert.Equal(3, PlayerPrefs.GetInt("lives"));
        var aside = Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*");
        if (!keptAside)
        {
            Assert.Empty(aside);
            return;
        }
        if (lost.Length > 0) Assert.False(PlayerPrefs.HasKey(lost));
        Assert.Equal(Bytes(content), File.ReadAllBytes(Assert.Single(aside)));
        // The rewritten file reads back cleanly, with nothing more set aside.
        PlayerPrefs.Reload();
        Assert.Equal("SAVE", PlayerPrefs.GetString("savedata"));
        Assert.Single(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));
    }

    [Fact]
    public void One_flipped_bit_in_a_written_file_costs_at_most_its_entry_and_a_copy_is_kept()
    {
        PlayerPrefs.SetString("savedata", "U0FWRURBVEE=");
        PlayerPrefs.SetInt("lives", 3);
        PlayerPrefs.SetString("name", "Ada");
        PlayerPrefs.Save();
        var good = File.ReadAllBytes(PlayerPrefs.FilePath);
        var text = System.Text.Encoding.UTF8.GetString(good);

        void Flip(int at, int bit)
        {
            var bytes = (byte[])good.Clone();
            bytes[at] ^= (byte)(1 << bit);
            foreach (var f in Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*")) File.Delete(f);
            File.WriteAllBytes(PlayerPrefs.FilePath, bytes);
            PlayerPrefs.Reload();
        }

        // "savedata" turned into "wavedata": the key is mended, nothing is lost.
        Flip(text.IndexOf("\"savedata\"", StringComparison.Ordinal) + 1, 2);
        Assert.Equal("U0FWRURBVEE=", PlayerPrefs.GetString("savedata"));
        Assert.False(PlayerPrefs.HasKey("wavedata"));
        Assert.Equal(3, PlayerPrefs.GetInt("lives"));
        Assert.Single(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));

        // A value that still reads but is not what was written: only that entry goes, and the original is kept.
        Flip(text.IndexOf("Ada", StringComparison.Ordinal), 1);
        Assert.False(PlayerPrefs.HasKey("name"));
        Assert.Equal("U0FWRURBVEE=", PlayerPrefs.GetString("savedata"));
        Assert.Equal(3, PlayerPrefs.GetInt("lives"));
        Assert.Single(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));

        // Every single bit of the file, flipped in turn: the save is never lost unless the bit lies in its own entry.
        var saveEntry = text.IndexOf("\"savedata\"", StringComparison.Ordinal);
        var saveEnd = text.IndexOf('}', saveEntry);
        for (int at = 0; at < good.Length; at++)
            for (int bit = 0; bit < 8; bit++)
            {
                Flip(at, bit);
                if (at < saveEntry || at > saveEnd)
                    Assert.True(PlayerPrefs.GetString("savedata") == "U0FWRURBVEE=", "bit " + bit + " of byte " + at + " lost the save");
                var changed = !PlayerPrefs.HasKey("lives") || PlayerPrefs.GetInt("lives") != 3 || PlayerPrefs.GetString("name") != "Ada"
                              || PlayerPrefs.GetString("savedata") != "U0FWRURBVEE=";
                if (changed) Assert.NotEmpty(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));
            }
    }

    [Fact]
    public void Set_aside_copies_never_overwrite_each_other_and_odd_files_never_block()
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PlayerPrefs.FilePath, "broken " + i);
            PlayerPrefs.Reload();
            Assert.False(PlayerPrefs.HasKey("x"));
        }
        var copies = Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*");
        Assert.Equal(3, copies.Length);
        Assert.Equal(["broken 0", "broken 1", "broken 2"], copies.Select(File.ReadAllText).Order());

        // A folder or a FIFO in the file's place is set aside, not read (a FIFO would block forever).
        Directory.CreateDirectory(PlayerPrefs.FilePath);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("x"));
        Assert.False(Directory.Exists(PlayerPrefs.FilePath));
        if (OperatingSystem.IsLinux() && Quvarel.TestSupport.SpecialFiles.MakeFifo(PlayerPrefs.FilePath))
        {
            PlayerPrefs.Reload();
            Assert.False(PlayerPrefs.HasKey("x"));
        }
    }


    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("../escape", false)]
    [InlineData("a/../../escape", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Safe_combine_keeps_names_inside_their_folder(string relative, bool allowed)
    {
        Assert.Equal(allowed, AppPaths.SafeCombine(AppPaths.DataPath, relative) != null);
    }

    [Fact]
    public void The_writer_thread_writes_the_moment_of_the_call_in_order_and_keeps_a_failed_write()
    {
        PlayerPrefs.WriteInBackground = true;
        var log = new List<LogEntry>();
        void Keep(LogEntry e) => log.Add(e);
        Debug.EntryLogged += Keep;
        var failed = 0;
        void Failed() => failed++;
        PlayerPrefs.WriteFailed += Failed;
        using var free = new ManualResetEventSlim();
        using var entered = new SemaphoreSlim(0);
        var written = new List<string>();
        var fail = false;
        AtomicFile.WriteInterceptor = (_, bytes) =>
        {
            lock (written) written.Add(System.Text.Encoding.UTF8.GetString(bytes));
            entered.Release();
            Assert.True(free.Wait(TimeSpan.FromSeconds(30)));
            if (Volatile.Read(ref fail)) throw new IOException("disk full");
        };
        try
        {
            PlayerPrefs.SetInt("stars", 1);
            PlayerPrefs.SetInt("lives", 1);
            PlayerPrefs.Save();
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            // The disk is stuck; the caller went on. What is written is the store as it was at the call.
            PlayerPrefs.SetInt("stars", 2);
            PlayerPrefs.Save();
            PlayerPrefs.SetInt("stars", 3);
            PlayerPrefs.SetInt("lives", 3);
            PlayerPrefs.Save();
            Assert.False(PlayerPrefs.IsDirty);
            free.Set();
            Assert.True(PlayerPrefs.Flush());
            lock (written)
            {
                Assert.Equal(2, written.Count);
                Assert.Contains("\"stars\": {\n    \"i\": 1", written[0].Replace("\r", ""));
                Assert.Contains("\"lives\": {\n    \"i\": 1", written[0].Replace("\r", ""));
                Assert.Contains("\"stars\": {\n    \"i\": 3", written[1].Replace("\r", ""));
                Assert.Contains("\"lives\": {\n    \"i\": 3", written[1].Replace("\r", ""));
            }

            // A write that fails on the writer leaves the last file, and the main thread hears of it at its next frame.
            Volatile.Write(ref fail, true);
            PlayerPrefs.SetInt("stars", 4);
            PlayerPrefs.Save();
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            while (PlayerPrefs.WritePending) Thread.Sleep(5);
            Assert.Equal(0, failed);
            Frames(1);
            Assert.Equal(1, failed);
            Assert.True(PlayerPrefs.IsDirty);
            Assert.Contains(log, e => e.Kind == LogKind.Error && e.Text.Contains("disk full"));
            Assert.Empty(Directory.GetFiles(AppPaths.DataPath, "*.tmp"));

            Volatile.Write(ref fail, false);
            PlayerPrefs.SaveAndWait();
            Assert.False(PlayerPrefs.IsDirty);
        }
        finally
        {
            free.Set();
            PlayerPrefs.Flush();
            AtomicFile.WriteInterceptor = null;
            PlayerPrefs.WriteFailed -= Failed;
            Debug.EntryLogged -= Keep;
        }
        PlayerPrefs.Reload();
        Assert.Equal(4, PlayerPrefs.GetInt("stars"));
        Assert.Equal(3, PlayerPrefs.GetInt("lives"));
    }
}
