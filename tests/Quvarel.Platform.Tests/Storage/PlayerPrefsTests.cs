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
        Assert.False(File.Exists(PlayerPrefs.FilePath + ".tmp"));
        PlayerPrefs.Reload();
        Assert.Equal(10, PlayerPrefs.GetInt("stars"));
    }

    [Theory]
    [InlineData("{\"a\":{\"i\":")]
    [InlineData("not json")]
    [InlineData("{\"a\":{\"q\":1}}")]
    public void A_broken_file_is_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(AppPaths.DataPath);
        File.WriteAllText(PlayerPrefs.FilePath, content);
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Single(Directory.GetFiles(AppPaths.DataPath, PlayerPrefs.FileName + ".broken-*"));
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
}
