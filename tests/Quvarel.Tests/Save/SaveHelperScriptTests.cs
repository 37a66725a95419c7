/*
 * Tests when SaveHelperScript writes changed preferences to storage. Start puts the helper on a
 * global object and counts write notifications, Seconds advances the engine by frames, and
 * StoredOrbs reads back what was really stored. The tests change currencyorb through
 * PlayerPrefsSerializer and compare the write count and stored value at chosen moments.
 * SaveTestEnv has to exist first, since it gives each test its own folder and reset statics.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Order = Quvarel.Core.Save.PlayerPrefsSerializer.SaveDataMergePreference.Order;

namespace Quvarel.Tests.Save;

[Collection(SaveCollection.Name)]
public sealed class SaveHelperScriptTests : IDisposable
{
    private readonly SaveTestEnv _env = new();
    private int _writes;

    public void Dispose() => _env.Dispose();

    private SaveHelperScript Start()
    {
        var go = new GameObject("global");
        GameObject.DontDestroyOnLoad(go);
        var helper = go.AddComponent<SaveHelperScript>();
        helper.Init();
        // Counts only notifications that carry false, which the tests read as finished writes;
        // subscribing after Init leaves out anything raised during it.
        PlayerPrefsSerializer.OnSaveChange += d => { if (!d) _writes++; };
        return helper;
    }

    /// <summary>
    /// Thirty frames make one second, so 1.8 becomes 54 frames. Rounding keeps a product just under
    /// a whole number from losing a frame.
    /// </summary>
    private static void Seconds(double s) => EngineLoop.Run((int)Math.Round(s * 30));

    /// <summary>
    /// Decodes the stored string instead of asking the serializer, whose memory already holds
    /// unsaved changes. Gives -1 when there is no save or no orb entry.
    /// </summary>
    private static int StoredOrbs()
    {
        var d = PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, ""), true);
        return d?.dataInt.GetValueOrDefault("currencyorb", -1) ?? -1;
    }

    [Fact]
    public void Changes_are_written_once_two_game_seconds_after_the_last()
    {
        Start();
        PlayerPrefsSerializer.SetInt("currencyorb", 1);
        Seconds(1);
        PlayerPrefsSerializer.SetInt("currencyorb", 2);
        Seconds(1);
        PlayerPrefsSerializer.SetInt("currencyorb", 3);
        // Now 3.8 s after the first change but 1.8 s after the last, so the restarted wait is
        // still running; 0.3 s more takes it past two.
        Seconds(1.8);
        Assert.Equal(0, _writes);
        Assert.Equal(-1, StoredOrbs());
        Seconds(0.3);
        Assert.Equal(1, _writes);
        Assert.Equal(3, StoredOrbs());
        Seconds(5);
        Assert.Equal(1, _writes);
    }

    [Fact]
    public void A_save_that_never_stops_changing_is_written_five_seconds_after_its_first_change()
    {
        Start();
        for (var frame = 1; frame <= 30 * 12; frame++)
        {
            // Set before the frame runs, so the write in frame 150 already carries 150.
            PlayerPrefsSerializer.SetInt("currencyorb", frame);
            Seconds(1 / 30.0);
            // Written at 5 s and 10 s, each time with the change of that frame.
            var written = frame / 150;
            Assert.Equal(written, _writes);
            if (frame % 150 == 0) Assert.Equal(frame, StoredOrbs());
        }
    }

    [Fact]
    public void The_wait_stops_while_the_time_scale_is_zero()
    {
        Start();
        PlayerPrefsSerializer.SetInt("currencyorb", 4);
        Seconds(1);
        Time.TimeScale = 0f;
        Seconds(60);
        Assert.Equal(0, _writes);
        Time.TimeScale = 0.5f;
        Seconds(1.9); // 0.95 game seconds: 1.95 in all
        Assert.Equal(0, _writes);
        // Adds 0.1 game seconds at half speed, for 2.05 in all.
        Seconds(0.2);
        Assert.Equal(1, _writes);
        Assert.Equal(4, StoredOrbs());
    }

    [Fact]
    public void A_change_just_before_quitting_is_written()
    {
        Start();
        Seconds(3);
        PlayerPrefsSerializer.SetInt("currencyorb", 9);
        Seconds(0.5);
        EngineLoop.Shutdown();
        Assert.Equal(9, StoredOrbs());

        _env.Restart();
        Assert.Equal(9, PlayerPrefsSerializer.GetInt("currencyorb"));
    }

    [Fact]
    public void Changes_made_before_the_scheduler_starts_are_kept_and_written()
    {
        PlayerPrefsSerializer.SetInt("currencyorb", 8);
        Start();
        Assert.Equal(8, PlayerPrefsSerializer.GetInt("currencyorb"));
        Seconds(2.1);
        Assert.Equal(8, StoredOrbs());
    }

    [Fact]
    public void Losing_the_scheduler_writes_what_is_pending_and_stops_listening()
    {
        var helper = Start();
        PlayerPrefsSerializer.SetInt("currencyorb", 5);
        GameObject.Destroy(helper.GameObject);
        // Three frames are far less than the two-second wait, so this write comes from losing the
        // helper, not from the timer.
        Seconds(0.1);
        Assert.Equal(5, StoredOrbs());
        PlayerPrefsSerializer.SetInt("currencyorb", 6); // nobody listens: no error, written at the next save
        Seconds(3);
        Assert.Equal(5, StoredOrbs());
    }

    [Fact]
    public void Init_installs_the_rules_of_the_settings_and_writes_a_merge_made_while_loading()
    {
        var other = new PlayerPrefsSerializer.SaveData();
        other.dataInt["currencyorb"] = 30;
        other.dataString["check1"] = SaveTestEnv.OtherDevice;
        other.dataString["check3"] = ".";
        PlayerPrefs.SetString(PlayerPrefsSerializer.PrefKey, PlayerPrefsSerializer.Encode(other));

        var helper = Start();
        Assert.Equal(Order.Max, PlayerPrefsSerializer.prefs.GetPreference("total_stars"));
        Assert.True(helper.WritePending);
        Seconds(2.1);
        Assert.Equal(30, StoredOrbs());
    }
}
