/*
 * Feeds JSON text, zipped bytes and the shipped assets to the configuration manager and checks the
 * typed values that come out. xunit builds a new instance per test case, so each case gets its own
 * ConfigHarness and Dispose ends it. Most tests go through readConfigFile and then look at
 * dataConfig, configIsRead or publisher; the rest cover the language mapping, the zip reader, the
 * shipped files and the key list. A country code has to be set before the text is read, since it
 * decides which country entries apply. Log and Problems grow during a test, so the counts asserted
 * are running totals.
 */
using System.Text;
using System.Text.Json;
using Quvarel.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;

namespace Quvarel.Tests.Config;

[Collection("Config")]
public sealed class ConfigReadingTests : IDisposable
{
    private readonly ConfigHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The type is asserted apart from the value, so an int 3 and a float 3 can't be confused.
    /// Quotes make no difference to numbers: "3" and 3 both give an int. 2147483648 is one above
    /// int.MaxValue, so it falls through to float, as 1e3 does. "1,5" stays text because the comma
    /// is not taken as a decimal or group separator, NaN stays text too, and a JSON null becomes
    /// the empty string.
    /// </summary>
    [Theory]
    [InlineData("\"3\"", 3)]
    [InlineData("3", 3)]
    [InlineData("\"-7\"", -7)]
    [InlineData("\"0.5\"", 0.5f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("\"1e3\"", 1000f)]
    [InlineData("\"2147483648\"", 2147483648f)]
    [InlineData("\"ON\"", "ON")]
    [InlineData("\"\"", "")]
    [InlineData("\"1,5\"", "1,5")]
    [InlineData("\"NaN\"", "NaN")]
    [InlineData("true", "true")]
    [InlineData("null", "")]
    public void Values_are_typed_int_then_float_then_text(string json, object expected)
    {
        Assert.True(_h.Manager.readConfigFile("{\"SETTINGS\":[{\"STAMINA_UGC\":" + json + "}]}"));
        var value = _h.Manager.dataConfig["STAMINA_UGC"];
        Assert.Equal(expected.GetType(), value.GetType());
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// With FR set, LIFE_INITIAL_COUNT goes from 5 to 8, and the DE value of 1 is ignored. The
    /// entry without a code must not bring in its 99, and the bare string among the entries is
    /// skipped without making the read fail.
    /// </summary>
    [Fact]
    public void Country_entries_override_only_their_own_keys()
    {
        var m = _h.Manager;
        m.countryCode = "FR";
        var text = ConfigHarness.ConfigJson(
            "{\"LIFE_INITIAL_COUNT\":\"5\",\"STAMINA_NORMAL\":\"10\",\"CONTINUE_TYPE\":\"ORB\"}",
            "{\"COUNTRY CODE\":\"DE\",\"PUBLISHER\":\"Marrow\",\"LIFE_INITIAL_COUNT\":\"1\"}",
            "{\"COUNTRY CODE\":\"FR\",\"COUNTRY\":\"France\",\"PUBLISHER\":\"Copper Gate\",\"LIFE_INITIAL_COUNT\":\"8\"}",
            "{\"PUBLISHER\":\"Marrow\",\"STAMINA_NORMAL\":\"99\"}",
            "\"not an entry\"");
        Assert.True(m.readConfigFile(text));
        Assert.Equal(8, m.dataConfig["LIFE_INITIAL_COUNT"]);
        Assert.Equal(10, m.dataConfig["STAMINA_NORMAL"]);
        Assert.Equal("ORB", m.dataConfig["CONTINUE_TYPE"]);
        Assert.Equal("FR", m.dataConfig["COUNTRY CODE"]);
        Assert.Equal(ConfigManager.countryPublisher.copperGate, m.publisher);

        // A later text changes only what it carries.
        Assert.True(m.readConfigFile(ConfigHarness.ConfigJson("{\"STAMINA_NORMAL\":\"12\"}")));
        Assert.Equal(12, m.dataConfig["STAMINA_NORMAL"]);
        // The 8 came from the FR entry of the first text, so a second read neither empties
        // dataConfig nor falls back to the base value 5.
        Assert.Equal(8, m.dataConfig["LIFE_INITIAL_COUNT"]);
    }

    /// <summary>
    /// An empty countryCode must not match a missing one: if both were compared as empty strings,
    /// the 99 would replace the 10.
    /// </summary>
    [Fact]
    public void While_the_country_is_unknown_entries_without_a_code_are_not_applied()
    {
        var m = _h.Manager;
        m.countryCode = "";
        Assert.True(m.readConfigFile(ConfigHarness.ConfigJson("{\"STAMINA_NORMAL\":\"10\"}", "{\"STAMINA_NORMAL\":\"99\"}")));
        Assert.Equal(10, m.dataConfig["STAMINA_NORMAL"]);
    }

    /// <summary>
    /// A false result alone doesn't tell the cases apart, configIsRead does: it becomes true once
    /// the text parses as JSON, even with no usable SETTINGS list, and stays false when parsing
    /// fails.
    /// </summary>
    [Theory]
    [InlineData("not json at all", false)]
    [InlineData("", false)]
    [InlineData("{\"OTHER\":1}", true)]
    [InlineData("{\"SETTINGS\":{}}", true)]
    [InlineData("[1,2]", true)]
    public void Texts_that_are_not_a_configuration_apply_nothing(string text, bool countsAsRead)
    {
        var m = _h.Manager;
        Assert.False(m.readConfigFile(text));
        Assert.Empty(m.dataConfig);
        Assert.Equal(countsAsRead, m.configIsRead);
    }

    /// <summary>
    /// zh-TW gives CN rather than TW, so the region part of a language tag is not simply taken over
    /// as the country.
    /// </summary>
    [Theory]
    [InlineData("en", "US")]
    [InlineData("ja", "JP")]
    [InlineData("zh", "CN")]
    [InlineData("zh-TW", "CN")]
    [InlineData("ko", "KR")]
    [InlineData("pt-BR", "BR")]
    [InlineData("ar", "EG")]
    [InlineData("vi", "VN")]
    [InlineData("fr", "FR")]
    [InlineData("de", "DE")]
    public void Country_from_the_language(string language, string country)
    {
        _h.Manager.LanguageCodeSource = () => language;
        Assert.Equal(country, _h.Manager.GetCountryCodeByLanguage());
    }

    [Fact]
    public void Typed_readers_fall_back_to_their_defaults()
    {
        var m = _h.Manager;
        m.readConfigFile(ConfigHarness.ConfigJson("{\"STARDUST_FACTOR\":\"1.5\",\"LIFE_REFILL_FREQ\":\"20\",\"FACEBOOK_STATE\":\"on\",\"UGC_STATE\":\"OFF\",\"CONTINUE_TYPE\":\"ORB\"}"));
        Assert.Equal(1.5f, m.GetFloat("STARDUST_FACTOR", 1));
        // The value 20 is stored as an int, so GetFloat has to convert it rather than return the
        // default 0.
        Assert.Equal(20f, m.GetFloat("LIFE_REFILL_FREQ", 0));
        Assert.Equal(20, m.GetInt("LIFE_REFILL_FREQ", 0));
        Assert.Equal(3, m.GetInt("STARDUST_FACTOR", 3));   // not a whole number
        Assert.Equal(10, m.GetInt("STAMINA_NORMAL", 10));  // absent
        // The stored text is lower case "on", so the comparison must ignore case; an absent key
        // counts as off.
        Assert.True(m.IsOn("FACEBOOK_STATE"));
        Assert.False(m.IsOn("UGC_STATE"));
        Assert.False(m.IsOn("TOLVI_AVAILABLE"));
        Assert.Equal("1.5", m.GetString("STARDUST_FACTOR", ""));
        Assert.Equal("ORB", m.GetString("CONTINUE_TYPE", "LIFE"));
    }

    [Fact]
    public void Read_encrypted_file_gives_the_text_or_nothing_and_logs_why()
    {
        var m = _h.Manager;
        var good = ConfigHarness.Zip("{\"SETTINGS\":[]}");
        Assert.Equal("{\"SETTINGS\":[]}", m.ReadEncryptedFile(good));
        Assert.Contains(_h.Log, e => e.Text == "Zip entry name : Config.json");
        Assert.Empty(_h.Problems);

        Assert.Equal("", m.ReadEncryptedFile(ConfigHarness.Zip("{}", "otherPassword12")));
        Assert.Equal("", m.ReadEncryptedFile(Encoding.UTF8.GetBytes("{}")));
        // One problem comes from the zip with another password and one from bytes that are no zip;
        // both calls still return an empty string instead of throwing.
        Assert.Equal(2, _h.Problems.Count);
        Assert.All(_h.Problems, p => Assert.StartsWith("Error while reading encrypted file", p));

        var path = Path.Combine(AppPaths.DataPath, "x.zip");
        Assert.Equal("", m.ReadEncryptedFile(path));   // missing file, the file form logs nothing
        File.WriteAllBytes(path, good);
        Assert.Equal("{\"SETTINGS\":[]}", m.ReadEncryptedFile(path));
        // Still two: neither the missing file nor the successful read from disk has added a
        // problem.
        Assert.Equal(2, _h.Problems.Count);
    }

    [Fact]
    public void The_shipped_default_configuration_holds_every_key_and_applies()
    {
        var path = Path.Combine(AppPaths.AssetsPath, ConfigManager.DefaultConfigAsset);
        var m = _h.NewManager(File.ReadAllBytes(path));
        m.LoadCachedConfig();
        Assert.True(m.configIsRead);
        Assert.Empty(_h.Problems);

        // Collecting the absent keys first makes a failure list their names instead of stopping at
        // the first one.
        var missing = ConfigManager.idSettingsList.Where(k => !m.dataConfig.ContainsKey(k)).ToList();
        Assert.Empty(missing);
        foreach (var key in ConfigManager.idSettingsList)
        {
            var value = m.dataConfig[key];
            if (key.EndsWith("_TYPE", StringComparison.Ordinal))
                Assert.Contains((string)value, new[] { "ORB", "DUST", "STARDUST", "LIFE", "AD" });
            else if (key.EndsWith("_COST", StringComparison.Ordinal))
                Assert.True(value is int || (value is string s && s == "AD"), key + " = " + value);
            else if (key.EndsWith("_GAIN", StringComparison.Ordinal))
                Assert.IsType<int>(value);
        }
        Assert.Equal(10, m.dataConfig["TIMING_RETRY_DOWNLOAD_DATA"]);
        Assert.Equal("OFF", m.dataConfig["UGC_STATE"]);
        // Each default differs from the expected value, -1 against 0 for example, so a key that
        // fell back to its default would fail here.
        Assert.Equal(1, m.GetInt("CONTINUE_COST_1", 0));
        Assert.Equal(5, m.GetInt("UGC_COUNT_RATING_ORB", 0));
        Assert.Equal(0, m.GetInt("UGC_DUST_BASE", -1));
    }

    [Fact]
    public void The_shipped_settings_carry_the_addresses_password_and_timings()
    {
        var s = ConfigSettings.LoadShipped();
        Assert.Equal("7Rw3pNq8ZxoV2mB", s.ZipPassword);
        Assert.EndsWith(".zip", s.ConfigUrl);
        Assert.StartsWith("https://", s.ConfigUrl);
        Assert.StartsWith("https://", s.ShopUrl);
        Assert.StartsWith("https://", s.IpLocationUrl);
        Assert.Equal(15f, s.DownloadTimeLimitSeconds);
        Assert.Equal(10f, s.RetryDownloadMinutes);
        Assert.Empty(_h.Problems);

        // Broken text still gives a settings object, with an empty address and one logged problem.
        // The empty check just before ties that problem to this call.
        var broken = ConfigSettings.Parse("{ not json");
        Assert.Equal("", broken.ConfigUrl);
        Assert.Single(_h.Problems);
    }

    [Fact]
    public void Key_list_has_no_duplicates_and_pairs_every_price_with_its_currency()
    {
        var keys = ConfigManager.idSettingsList;
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Cutting five characters removes "_COST", so a key ABC_COST requires ABC_TYPE in the
        // list. Keys starting with SHOP_ or CONTINUE_ are exempt from the pairing.
        foreach (var k in keys.Where(k => k.EndsWith("_COST", StringComparison.Ordinal) && !k.StartsWith("SHOP_", StringComparison.Ordinal) && !k.StartsWith("CONTINUE_", StringComparison.Ordinal)))
            Assert.Contains(k[..^5] + "_TYPE", keys);
        Assert.Contains("UGC_KIT_57_TYPE", keys);
        Assert.DoesNotContain("UGC_KIT_34_COST", keys);
        Assert.Contains("SHOP_ORB_ITEM_05_GAIN", keys);
    }
}
