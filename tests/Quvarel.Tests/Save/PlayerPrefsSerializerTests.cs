/*
 * Checks the life of the local save: values set through PlayerPrefsSerializer, encoded and
 * enciphered by Save into one PlayerPrefs entry, and loaded again on the first access after a
 * start. SaveTestEnv.Restart plays the part of a new start, so what a test reads after it comes
 * from disk and not from memory. The failure tests plant a foreign, damaged or half-written save,
 * or faulty settings, and check that the original text is kept, the error is logged and the game
 * can go on.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Order = Quvarel.Core.Save.PlayerPrefsSerializer.SaveDataMergePreference.Order;

namespace Quvarel.Tests.Save;

[Collection(SaveCollection.Name)]
public sealed class PlayerPrefsSerializerTests : IDisposable
{
    private readonly SaveTestEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void The_whole_save_survives_a_write_and_a_restart()
    {
        var sample = SaveDataCodecTests.Sample();
        // Filled past the setters, which would fold the keys and notify; that is why Dirty has to
        // be set by hand below, as Save skips a clean save.
        foreach (var (k, v) in sample.dataInt) PlayerPrefsSerializer.Data.dataInt[k] = v;
        foreach (var (k, v) in sample.dataFloat) PlayerPrefsSerializer.Data.dataFloat[k] = v;
        foreach (var (k, v) in sample.dataString) PlayerPrefsSerializer.Data.dataString[k] = v;
        PlayerPrefsSerializer.Dirty = true;
        PlayerPrefsSerializer.Save();
        Assert.False(PlayerPrefsSerializer.Dirty);

        var stored = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
        Assert.DoesNotContain("long key", File.ReadAllText(PlayerPrefs.FilePath)); // enciphered, not plain
        // Enciphering the same text twice gives the same result, so the round trip can be compared
        // exactly.
        Assert.Equal(stored, PlayerPrefsSerializer.Encrypt(PlayerPrefsSerializer.Decrypt(stored)));

        _env.Restart();
        // Save adds the device stamp on its own, so the expected data must gain it before the
        // comparison.
        sample.dataString[PlayerPrefsSerializer.DeviceKey] = SaveTestEnv.ThisDevice;
        sample.dataString[PlayerPrefsSerializer.StampKey] = ".";
        SaveDataCodecTests.AssertSame(sample, PlayerPrefsSerializer.Data);
    }

    [Fact]
    public void Keys_are_lower_cased_and_only_real_changes_notify()
    {
        // Loaded before subscribing, so that `seen` starts with the first SetInt.
        PlayerPrefsSerializer.InitData();
        var seen = new List<bool>();
        PlayerPrefsSerializer.OnSaveChange += seen.Add;

        PlayerPrefsSerializer.SetInt("MixedCase_Key", 7);
        Assert.Equal(7, PlayerPrefsSerializer.GetInt("mixedcase_key", 0));
        Assert.True(PlayerPrefsSerializer.HasKey("MIXEDCASE_KEY"));
        Assert.Equal([true], seen);

        // Same key after folding and same number, so SetInt stays silent and the count remains 1.
        PlayerPrefsSerializer.SetInt("mixedcase_key", 7);
        Assert.Single(seen);
        PlayerPrefsSerializer.SetString("s", "a");
        // SetString notifies even when the text is unchanged: one call from SetInt and two from
        // SetString make 3.
        PlayerPrefsSerializer.SetString("S", "a");
        Assert.Equal(3, seen.Count);

        PlayerPrefsSerializer.Save();
        // A finished write notifies with false, where a change notifies with true.
        Assert.False(seen[^1]);
        Assert.Equal(-1, PlayerPrefsSerializer.GetInt("absent", -1));
        Assert.Equal("n/c", PlayerPrefsSerializer.GetString("absent", "n/c"));
    }

    [Fact]
    public void A_clean_save_is_not_written()
    {
        // Nothing was set, so Save returns without even creating the entry.
        PlayerPrefsSerializer.Save();
        Assert.False(PlayerPrefs.HasKey(PlayerPrefsSerializer.PrefKey));
    }

    [Fact]
    public void DeleteAll_also_erases_plain_settings()
    {
        // This goes to PlayerPrefs directly and not into the enciphered save, yet DeleteAll clears
        // both stores.
        PlayerPrefs.SetInt("ConnectOnStart", 1);
        PlayerPrefsSerializer.SetInt("x", 1);
        PlayerPrefsSerializer.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("ConnectOnStart"));
        Assert.False(PlayerPrefsSerializer.HasKey("x"));
        // The emptied save counts as a change, so the next Save writes it out; otherwise the old
        // values could return.
        Assert.True(PlayerPrefsSerializer.Dirty);
    }

    [Fact]
    public void User_track_records_never_stay_in_the_save()
    {
        // Planted directly in the data, while the SetInt below makes the save dirty so that Save
        // really writes. The check after the restart shows the user track's key gone and its
        // neighbour kept.
        PlayerPrefsSerializer.Data.dataInt["level_user_l123_scorenormal"] = 500;
        PlayerPrefsSerializer.SetInt("level_brenkl1_scorenormal", 100);
        PlayerPrefsSerializer.Save();
        _env.Restart();
        Assert.False(PlayerPrefsSerializer.HasKey("level_user_l123_scorenormal"));
        Assert.Equal(100, PlayerPrefsSerializer.GetInt("level_brenkl1_scorenormal"));
    }

    [Fact]
    public void The_save_carries_the_stamp_of_the_device_that_wrote_it()
    {
        PlayerPrefsSerializer.SetInt("currencyorb", 40);
        PlayerPrefsSerializer.Save();
        var stored = PlayerPrefsSerializer.Load<PlayerPrefsSerializer.SaveData>(PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, ""), true)!;
        Assert.Equal(SaveTestEnv.ThisDevice, stored.dataString["check1"]);
        Assert.Equal(".", stored.dataString["check3"]);

        _env.Restart();
        Assert.Equal(40, PlayerPrefsSerializer.GetInt("currencyorb"));
        // A save with this device's own stamp is loaded as it is, so there is nothing to write
        // back.
        Assert.False(PlayerPrefsSerializer.Dirty);
    }

    [Fact]
    public void A_save_from_another_device_is_kept_beside_and_merged_not_dropped()
    {
        var other = new PlayerPrefsSerializer.SaveData();
        other.dataInt["currencyorb"] = 300;
        other.dataInt["story_level_completed"] = 6;
        other.dataString["check1"] = SaveTestEnv.OtherDevice;
        other.dataString["check3"] = ".";
        var text = PlayerPrefsSerializer.Encode(other);
        // Planted before the first read, because the load happens only once per start and would
        // miss a later change.
        PlayerPrefs.SetString(PlayerPrefsSerializer.PrefKey, text);

        // This read triggers the load, which finds the foreign stamp, sets the text aside and
        // merges it.
        Assert.Equal(300, PlayerPrefsSerializer.GetInt("currencyorb"));
        Assert.Equal(6, PlayerPrefsSerializer.GetInt("story_level_completed"));
        // No setter was called; the merge itself leaves the save dirty, so that it gets rewritten
        // under this device's stamp.
        Assert.True(PlayerPrefsSerializer.Dirty);
        Assert.True(_env.Logged(LogKind.Warning, "another device"));
        var kept = Directory.GetFiles(_env.DataDir, "savedata.other-device-*.txt");
        Assert.Equal(text, File.ReadAllText(Assert.Single(kept)));

        // After this write the save carries this device's id, so the restart takes it as its own
        // and 300 stays.
        PlayerPrefsSerializer.Save();
        _env.Restart();
        Assert.Equal(SaveTestEnv.ThisDevice, PlayerPrefsSerializer.GetString("check1"));
        Assert.Equal(300, PlayerPrefsSerializer.GetInt("currencyorb"));
    }

    [Fact]
    public void A_stamp_without_check3_is_not_tested()
    {
        var other = new PlayerPrefsSerializer.SaveData();
        other.dataInt["currencyorb"] = 12;
        // With check3 missing the foreign check1 is not looked at: the data is loaded as it is,
        // with no copy beside it and no pending write.
        other.dataString["check1"] = SaveTestEnv.OtherDevice;
        PlayerPrefs.SetString(PlayerPrefsSerializer.PrefKey, PlayerPrefsSerializer.Encode(other));

        Assert.Equal(12, PlayerPrefsSerializer.GetInt("currencyorb"));
        Assert.False(PlayerPrefsSerializer.Dirty);
        Assert.Empty(Directory.GetFiles(_env.DataDir, "savedata.*.txt"));
    }

    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("QUJD")]
    [InlineData("truncate")]
    public void An_unreadable_entry_is_kept_beside_logged_and_the_game_starts_from_defaults(string entry)
    {
        // The word is only a marker: this case cuts a real entry in half, which cannot be written
        // as a constant in the attribute. The restart makes the load below start afresh.
        if (entry == "truncate")
        {
            PlayerPrefsSerializer.SetInt("currencyorb", 5);
            PlayerPrefsSerializer.Save();
            var full = PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "");
            entry = full[..(full.Length / 2)];
            _env.Restart();
        }
        PlayerPrefs.SetString(PlayerPrefsSerializer.PrefKey, entry);
        // Flushed to disk so that the same bad entry is still there after the restart further
        // down.
        PlayerPrefs.Save();

        Assert.Equal(0, PlayerPrefsSerializer.GetInt("currencyorb"));
        Assert.True(_env.Logged(LogKind.Error, "cannot be read"));
        Assert.Equal(entry, File.ReadAllText(Assert.Single(Directory.GetFiles(_env.DataDir, "savedata.unreadable-*.txt"))));
        Assert.Equal(entry, PlayerPrefs.GetString(PlayerPrefsSerializer.PrefKey, "")); // not overwritten by loading

        _env.Restart(); // a second start keeps one copy, not two
        // Loads the same entry a second time; the copy already kept for it is enough, so the
        // folder does not fill up with one per start.
        _ = PlayerPrefsSerializer.GetInt("x");
        Assert.Single(Directory.GetFiles(_env.DataDir, "savedata.unreadable-*.txt"));
    }

    [Fact]
    public void A_plain_base64_save_from_before_the_cipher_still_loads()
    {
        var old = new PlayerPrefsSerializer.SaveData();
        old.dataInt["kit_3"] = 1;
        // The codec's bytes in Base64 without enciphering, so the load has to accept both forms.
        PlayerPrefs.SetString(PlayerPrefsSerializer.PrefKey, Convert.ToBase64String(SaveDataCodec.Write(old)));
        Assert.Equal(1, PlayerPrefsSerializer.GetInt("kit_3"));
    }

    [Fact]
    public void Decrypt_never_throws()
    {
        // Loads the save first, so that Decrypt is then called on a serializer that is already set
        // up.
        _ = PlayerPrefsSerializer.GetInt("x");
        Assert.Equal("", PlayerPrefsSerializer.Decrypt("%%%"));
        // Valid Base64 but not valid cipher text, so it gets past the first step and fails in the
        // second; the answer is the same empty text.
        Assert.Equal("", PlayerPrefsSerializer.Decrypt("QUJD"));
        Assert.Equal("hello", PlayerPrefsSerializer.Decrypt(PlayerPrefsSerializer.Encrypt("hello")));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_save_and_keeps_the_changes_for_the_next_write()
    {
        PlayerPrefsSerializer.SetInt("currencyorb", 10);
        PlayerPrefsSerializer.Save();
        var before = File.ReadAllBytes(PlayerPrefs.FilePath);

        PlayerPrefsSerializer.SetInt("currencyorb", 20);
        AtomicFile.WriteInterceptor = (_, _) => throw new IOException("disk full");
        PlayerPrefsSerializer.Save();
        // Dirty survives the failure, so the 20 is not forgotten and the next Save tries again.
        Assert.True(PlayerPrefsSerializer.Dirty);
        Assert.Equal(before, File.ReadAllBytes(PlayerPrefs.FilePath));
        Assert.True(_env.Logged(LogKind.Error, "could not be written"));

        // A crash part-way leaves a torn temporary file behind; it is never mistaken for the save.
        File.WriteAllBytes(PlayerPrefs.FilePath + ".tmp", before.AsSpan(0, before.Length / 2).ToArray());
        // Drops the unwritten 20 from memory, so the 10 below can come only from the intact file.
        // The failing interceptor is no longer in force either, as the later Save succeeds.
        _env.Restart();
        Assert.Equal(10, PlayerPrefsSerializer.GetInt("currencyorb"));

        PlayerPrefsSerializer.SetInt("currencyorb", 20);
        PlayerPrefsSerializer.Save();
        _env.Restart();
        Assert.Equal(20, PlayerPrefsSerializer.GetInt("currencyorb"));
    }

    [Fact]
    public void Missing_key_material_keeps_the_save_readable()
    {
        // Without settings the save is still written, with an error logged, and in a form that
        // loads once the settings are back.
        PlayerPrefsSerializer.UseSettings(null);
        PlayerPrefsSerializer.SetInt("currencyorb", 9);
        PlayerPrefsSerializer.Save();
        Assert.True(_env.Logged(LogKind.Error, "no key material"));
        _env.Restart(); // with the shipped settings again
        Assert.Equal(9, PlayerPrefsSerializer.GetInt("currencyorb"));
    }

    /// <summary>
    /// In order: a shared part one character short, an iv one character short, well-formed key
    /// parts with an unknown order name in a merge rule, and text that is not JSON. A single wrong
    /// rule is enough to refuse the whole settings file.
    /// </summary>
    [Theory]
    [InlineData("{\"cipher\":{\"shared\":\"abcd\",\"password\":{\"lead\":\"abcde\",\"trail\":\"abcde\"},\"salt\":{\"lead\":\"abcd\",\"trail\":\"abcde\"},\"iv\":{\"lead\":\"abcde\",\"trail\":\"abcdef\"}}}")]
    [InlineData("{\"cipher\":{\"shared\":\"abcde\",\"password\":{\"lead\":\"abcde\",\"trail\":\"abcde\"},\"salt\":{\"lead\":\"abcd\",\"trail\":\"abcde\"},\"iv\":{\"lead\":\"abcde\",\"trail\":\"abcde\"}}}")]
    [InlineData("{\"cipher\":{\"shared\":\"abcde\",\"password\":{\"lead\":\"abcde\",\"trail\":\"abcde\"},\"salt\":{\"lead\":\"abcd\",\"trail\":\"abcde\"},\"iv\":{\"lead\":\"abcde\",\"trail\":\"abcdef\"}},\"mergePrefs\":[{\"key\":\"a\",\"order\":\"Biggest\"}]}")]
    [InlineData("{ not json")]
    public void Malformed_settings_are_refused_with_a_logged_error(string json)
    {
        // Written into the test's own data folder, so the shipped settings file is not touched.
        var path = Path.Combine(_env.DataDir, "save.json");
        File.WriteAllText(path, json);
        Assert.Null(SaveSettings.Load(path));
        Assert.True(_env.Logged(LogKind.Error, "Save settings"));
    }

    [Fact]
    public void The_shipped_settings_have_the_key_material_and_rules()
    {
        var s = SaveSettings.Load(SaveSettings.DefaultPath);
        Assert.NotNull(s);
        // These totals agree with the last cipher block of the malformed cases: lead, shared and
        // trail give 5+5+5 for the password, 4+5+5 for the salt and 5+5+6 for the iv.
        Assert.Equal(15, s.Password.Length);
        Assert.Equal(14, s.Salt.Length);
        Assert.Equal(16, s.IV.Length);
        Assert.Contains(s.MergePrefs, r => r.key == "total_stars" && r.order == Order.Max);
    }
}
