/*
 * Checks how the build's channel record is loaded and what takes its place when no usable record
 * exists, then two separate helpers: the tidying of expansion files and the reading of a country
 * from a culture name. The record tests work on static state in APKVersionManager, so Instance and
 * LoadCount outlast a single test. Files go below Root and logged problems are read from Problems,
 * both inherited from StartupFixture.
 */
using Quvarel.Community;
using Quvarel.Core.Services;
using Quvarel.Core.Startup;
using Quvarel.Platform.Services.Desktop;

namespace Quvarel.Tests.Startup;

public sealed class BuildSettingsTests : StartupFixture
{
    [Fact]
    public void The_shipped_channel_record_is_loaded_once_and_gives_every_address()
    {
        // Clearing Instance makes the next read load again. The count is compared with a value
        // taken just before, since earlier loads in the same process may already have raised it.
        APKVersionManager.Instance = null!;
        var before = APKVersionManager.LoadCount;
        var first = APKVersionManager.Instance;
        Assert.Same(first, APKVersionManager.Instance);
        Assert.Equal(before + 1, APKVersionManager.LoadCount);
        var record = first.Settings;
        Assert.All(new[] { record.bundleIdentifier, record.supportUri, record.serverUrl, QuvServerCommunication.quvConfig,
                           QuvServerCommunication.quvShop, QuvServerCommunication.quvFlash, QuvServerCommunication.quvSoundcloud,
                           QuvServerCommunication.quvServerNews }, a => Assert.False(string.IsNullOrEmpty(a)));
    }

    [Fact]
    public void Without_a_usable_file_there_is_no_channel_record_and_every_address_is_empty()
    {
        var missing = APKVersionManager.Load(Path.Combine(Root, "nope.json"));
        Assert.Empty(missing.versions);
        Assert.Equal("", missing.Settings.quvConfig);
        File.WriteAllText(Path.Combine(Root, "bad.json"), "{\"currentVersion\":\"Nonsense\"}");
        Assert.Empty(APKVersionManager.Load(Path.Combine(Root, "bad.json")).versions);
        // Two failed loads leave two entries; the Parse call below runs later and is not counted
        // here.
        Assert.Equal(2, Problems.Count);
        // Index 4 points past a list of one entry, which gives empty addresses and not an
        // exception.
        Assert.Equal("", APKVersionManager.Parse("{\"currentVersionIndex\":4,\"versions\":[{}]}").Settings.serverUrl);
    }

    [Fact]
    public void Expansion_housekeeping_keeps_only_main_files_of_this_version()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Root, "obb")).FullName;
        foreach (var name in new[] { "main.7.x.obb", "main.8.x.obb", "patch.7.x.obb", "notes.txt", "main.80.x.obb" })
            File.WriteAllText(Path.Combine(folder, name), "");
        var deleted = ExpansionFiles.Tidy(folder, 8);
        // 80 begins with 8 and is still deleted, so the version number is compared as a whole.
        // Names are sorted because directory order is not guaranteed.
        Assert.Equal(["main.7.x.obb", "main.80.x.obb"], deleted.Select(Path.GetFileName).Order());
        Assert.Equal(["main.8.x.obb", "notes.txt", "patch.7.x.obb"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData("fr-FR", "FR")]
    [InlineData("en_US", "US")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("de", "")]
    [InlineData("", "")]
    public void The_desktop_locale_country_is_the_system_languages_region(string culture, string country) =>
        Assert.Equal(country, DesktopDeviceLocale.CountryOf(culture));
}
