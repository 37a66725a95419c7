using Quvarel.Core.Save;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Services.GameServices;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Save;

/// <summary>The save of a running game, with the global object alive and its play-time counter ticking.</summary>
public sealed class SessionSaveTests : MenuFixture
{
    private string Data => Path.Combine(Root, "data");

    public SessionSaveTests() => Assert.True(LocalizationService.Instance.SetLanguage("en", save: false));

    [Fact]
    public void A_menu_session_keeps_its_save_on_disk_a_few_seconds_behind()
    {
        // Opened on its own, so no scene change writes the save: only the scheduler does.
        SceneManager.LoadSceneNow(MenusScene.Name);
        Assert.NotNull(GlobalScript.Instance);
        Frames(30 * 6 + 10);
        Assert.InRange(StoredSave.PlayTimeOnDisk(Data), 1, 6);

        Frames(30 * 30);
        // 36 s played; the counter touches the save every second, and the disk is still at most 5 s behind.
        Assert.InRange(StoredSave.PlayTimeOnDisk(Data), 31, 36);
    }

    [Fact]
    public void Save_to_cloud_has_the_session_to_save()
    {
        // A fresh player who only looked at the menu: no scene change has written the save.
        SceneManager.LoadSceneNow(MenusScene.Name);
        Frames(30 * 6);
        Tap("SettingsButton");
        Frames(20);
        Tap("SignIn");
        Frames(2);
        Assert.True(GameServices.Account.IsSignedIn);
        Tap("Upload");
        var message = Find(MenusScene.Names.Message).Transform.Find("Frame")!.Find("Text")!.GameObject.GetComponent<Text>()!.Value;
        Assert.Equal("Your progress was saved to the cloud copy.", message);
    }
}
