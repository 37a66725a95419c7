using Quvarel.Content.Characters;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;
using Quvarel.Tests.Community;

namespace Quvarel.Tests.Characters;

/// <summary>The character screen as a panel of the community hub, where a player chooses whom to ride.</summary>
public sealed class CharacterPanelTests : HubFixture
{
    [Fact]
    public void The_first_visit_opens_the_screen_over_the_hub_back_closes_it_and_the_riders_button_reopens_it()
    {
        var hub = OpenHub();
        var panel = hub.characterSelection!;
        Assert.True(panel.ActiveInHierarchy);
        var screen = panel.GetComponent<CharacterSelection>()!;
        Assert.NotNull(screen.previewObject);
        Frames(2);

        Global.backButton!.HandleBack();
        Frames(2);
        Assert.False(panel.ActiveSelf);
        Assert.Null(screen.previewObject);
        Assert.Equal(CreatorMenusScene.Name, SceneManager.GetActiveScene().Name);

        Tap(CreatorMenusScene.Names.Riders);
        Assert.True(panel.ActiveSelf);
        Tap(CharacterSelectionScene.Names.Next);
        Tap(CharacterSelectionScene.Names.Back);
        Assert.False(panel.ActiveSelf);
        // The hub keeps the key: the next back press leaves it as before.
        Assert.Contains((Func<bool>)hub.BackToMainMenu, Global.backButton.backAction);

        // A later visit starts on the hub itself.
        OpenHub();
        Assert.False(GameObject.FindObjectOfType<Quvarel.Community.CreatorLibrary>()!.characterSelection!.ActiveSelf);
    }

    [Fact]
    public void Dressing_from_the_hub_panel_comes_back_to_the_hub()
    {
        var hub = OpenHub();
        var screen = hub.characterSelection!.GetComponent<CharacterSelection>()!;
        screen.ChangeCharacter(0);
        screen.Customize();
        Assert.Equal(CreatorMenusScene.Name, LoadSceneHelper.Instance.GetData("EndCustoScene", ""));
        Assert.True(LoadSceneHelper.Instance.GetData("ShowCusto", false));
    }
}
