/*
 * Checks how the save travels to and from the saved-game store of the local game services, along
 * with the text encoding and the play-time counter it relies on. The cloud tests put values into
 * PlayerPrefsSerializer, in some cases plant a copy through PutCopy, then call CloudSave.LoadGame
 * or SaveGame and look at the merged values, the file on disk and the outcomes gathered from the
 * Finished event. Services, preferences and serializer are static, so a SaveTestEnv is made and
 * disposed around each test.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Save;

/// <summary>
/// xUnit runs the classes of one collection one after another, which this class needs because the
/// state it changes is static.
/// </summary>
[Collection(SaveCollection.Name)]
public sealed class CloudSaveTests : IDisposable
{
    private readonly SaveTestEnv _env = new();
    private readonly List<CloudSave.Outcome> _outcomes = new();

    /// <summary>
    /// The field initialisers have run by now, so the environment is in place and the list exists
    /// before the first outcome can arrive.
    /// </summary>
    public CloudSaveTests() => CloudSave.Finished += _outcomes.Add;

    public void Dispose()
    {
        // Two delegates made from the same list and method compare equal, so this removes the
        // handler the constructor added; left in place, the static event would keep feeding the
        // list of a finished test.
        CloudSave.Finished -= _outcomes.Add;
        _env.Dispose();
    }

    private static string SavedGameFile => Path.Combine(GameServices.LocalFolder, "savedgames", "save.json");

    private static void SignIn()
    {
        GameServices.UseLocalStandIns();
        GameServices.Account.SignIn(_ => { });
    }

    /// <summary>Puts a copy written by the given device into the saved-game store.</summary>
    private static void PutCopy(string device, Action<PlayerPrefsSerializer.SaveData> fill)
    {
        var d = new PlayerPrefsSerializer.SaveData();
        // check1 and check3 form the stamp by which a merge tells this device's copy from
        // another's. The fill action writes straight into the dictionaries, past the lower-casing
        // of SetInt, so its keys must already be lower case.
        d.dataString["check1"] = device;
        d.dataString["check3"] = ".";
        fill(d);
        // The commit needs the opened game, so it happens inside the open callback. The local
        // services call back before returning, so the file exists when PutCopy ends.
        GameServices.SavedGames.Open("save", SavedGameConflictPolicy.KeepBase, (_, game) =>
            GameServices.SavedGames.CommitUpdate(game!, new SavedGameUpdate("test", TimeSpan.Zero, null),
                CloudSave.GetBytes(PlayerPrefsSerializer.Encode(d)), (_, _) => { }));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("héllo ☃ 𝄞")]
    public void The_copy_is_two_bytes_a_character_and_reads_back(string text)
    {
        var bytes = CloudSave.GetBytes(text);
        // Length counts UTF-16 units, not visible characters: 𝄞 is a surrogate pair, so it counts
        // as 2 and takes 4 bytes.
        Assert.Equal(text.Length * 2, bytes.Length);
        Assert.Equal(System.Text.Encoding.Unicode.GetBytes(text), bytes);
        Assert.Equal(text, CloudSave.GetString(bytes));
        // Three bytes cannot be split into two-byte units, so the result is null rather than a
        // shortened text.
        Assert.Null(CloudSave.GetString([1, 2, 3]));
    }

    [Fact]
    public void Signed_out_nothing_is_read_or_written()
    {
        GameServices.UseLocalStandIns();
        PlayerPrefsSerializer.SetInt("x", 1);
        PlayerPrefsSerializer.Save();
        CloudSave.LoadGame();
        CloudSave.SaveGame();
        Assert.False(CloudSave.ReadThisRun);
        Assert.False(File.Exists(SavedGameFile));
        // Each call still reports once, so a listener gets its answer even when nothing was done.
        Assert.Equal([CloudSave.Outcome.NotSignedIn, CloudSave.Outcome.NotSignedIn], _outcomes);
    }

    [Fact]
    public void The_last_written_save_goes_to_the_saved_game_once_it_has_been_read()
    {
        SignIn();
        PlayerPrefsSerializer.SetInt("currencyorb", 12);
        PlayerPrefsSerializer.SetInt(PlayTime.SaveKey, 5400);
        PlayerPrefsSerializer.Save();
        PlayerPrefsSerializer.SetInt("currencyorb", 99); // not written yet: not in the copy

        // The first write reads and merges the copy, then writes.
        CloudSave.SaveGame();
        Assert.True(CloudSave.ReadThisRun);
        Assert.True(File.Exists(SavedGameFile));
        // The read that precedes the first write reports no Loaded of its own: one call, one
        // outcome.
        Assert.Equal([CloudSave.Outcome.Saved], _outcomes);
        // Without this flag the asserts inside the callbacks would go unnoticed if a callback
        // never ran.
        var read = false;
        GameServices.SavedGames.Open("save", SavedGameConflictPolicy.KeepBase, (status, game) =>
        {
            Assert.Equal(SavedGameStatus.Success, status);
            Assert.StartsWith("Quvarel save - ", game!.Description);
            // The real play time, not a placeholder second.
            Assert.Equal(TimeSpan.FromSeconds(5400), game.PlayedTime);
            GameServices.SavedGames.ReadBinaryData(game, (_, data) =>
            {
                var copy = PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(CloudSave.GetString(data!)!, true)!;
                Assert.Equal(12, copy.dataInt["currencyorb"]);
                read = true;
            });
        });
        Assert.True(read);
    }

    [Fact]
    public void An_empty_save_never_replaces_the_copy()
    {
        SignIn();
        PutCopy(SaveTestEnv.OtherDevice, d => d.dataInt["currencyorb"] = 50);
        var before = File.ReadAllBytes(SavedGameFile);
        CloudSave.LoadGame();
        // The 50 merged by LoadGame was never written by a Save, so with the preferences wiped
        // SaveGame finds no written save to send.
        PlayerPrefs.DeleteAll();
        CloudSave.SaveGame();
        Assert.Equal(before, File.ReadAllBytes(SavedGameFile));
        // Nothing was saved, and nothing claims it was.
        Assert.Equal([CloudSave.Outcome.Loaded, CloudSave.Outcome.NothingToSave], _outcomes);
    }

    [Fact]
    public void Play_time_gathers_real_seconds_into_the_save()
    {
        Assert.Equal(TimeSpan.FromSeconds(1), PlayTime.Total);
        PlayTime.Tick(0.5f); // before the save is read nothing is counted
        // This read also loads the save, so the ticks that follow are counted.
        Assert.Equal(0, PlayerPrefsSerializer.GetInt(PlayTime.SaveKey));
        // 95 frames of 1/30 s make about 3.17 s. Whole seconds go into the save and the fraction
        // is carried, so the capped second below brings the sum to about 4.17, stored as 4.
        for (var i = 0; i < 95; i++) PlayTime.Tick(1f / 30f);
        Assert.Equal(3, PlayerPrefsSerializer.GetInt(PlayTime.SaveKey));
        // A stalled frame counts as one second, not as the hours the machine slept.
        PlayTime.Tick(7200f);
        Assert.Equal(4, PlayerPrefsSerializer.GetInt(PlayTime.SaveKey));
        Assert.InRange(PlayTime.Total.TotalSeconds, 4.0, 5.0);
    }

    [Fact]
    public void A_copy_from_another_device_brings_its_records_and_its_currencies()
    {
        SignIn();
        PlayerPrefsSerializer.SetInt("level_brenkL1_scoreNormal", 900);
        PlayerPrefsSerializer.SetInt("currencyorb", 120);
        PutCopy(SaveTestEnv.OtherDevice, d =>
        {
            // 1500 beats 900 because level records keep the larger value, while 40 replaces 120
            // although it is smaller, because another device's copy wins where no rule decides.
            d.dataInt["level_brenkl1_scorenormal"] = 1500;
            d.dataInt["currencyorb"] = 40;
        });

        CloudSave.LoadGame();

        Assert.Equal(1500, PlayerPrefsSerializer.GetInt("level_brenkL1_scoreNormal"));
        Assert.Equal(40, PlayerPrefsSerializer.GetInt("currencyorb"));
        Assert.True(PlayerPrefsSerializer.Dirty);
    }

    [Fact]
    public void A_stale_copy_of_this_device_never_rolls_the_currencies_back()
    {
        SignIn();
        PutCopy(SaveTestEnv.ThisDevice, d =>
        {
            d.dataInt["currencyorb"] = 40;
            d.dataInt["level_brenkl1_scorenormal"] = 1500;
            d.dataInt["kit_4"] = 1;
        });
        // With this device's stamp on the copy, 120 stays; the better record is still taken, and
        // kit_4 comes in because it is missing here.
        PlayerPrefsSerializer.SetInt("currencyorb", 120);

        CloudSave.LoadGame();

        Assert.Equal(120, PlayerPrefsSerializer.GetInt("currencyorb"));
        Assert.Equal(1500, PlayerPrefsSerializer.GetInt("level_brenkl1_scorenormal"));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("kit_4"));
    }
}
