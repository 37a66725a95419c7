/*
 * Presses the back key in the story hub and in the community scene and checks that one press
 * removes one layer. Each test saves some progress, loads the hub and lets it settle, then opens a
 * layer, presses back and asserts both that the layer is gone and that the scene is unchanged.
 * Only a press with nothing open may change the scene, which Until waits for.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Scenes;

namespace Quvarel.Tests.Menu;

/// <summary>Escape closes what lies on top first: the popup, then the panel, and only then the screen.</summary>
public sealed class BackKeyTests : MenuFixture
{
    private static string Active => SceneManager.GetActiveScene().Name;

    /// <summary>
    /// Tests the condition before each frame, so it returns at once when already met; after the
    /// last allowed frame it fails with the active scene's name.
    /// </summary>
    private static void Until(Func<bool> done, int frames = 200)
    {
        for (var i = 0; i < frames && !done(); i++) Frames(1);
        Assert.True(done(), "the screen did not get there (now " + Active + ")");
    }

    [Fact]
    public void On_the_story_hub_escape_closes_the_level_popup_and_then_leaves_for_the_menu()
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", 3);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(60);
        // The same popup is listed twice on purpose: closing it with the key must leave it able to
        // open again.
        foreach (var (open, popup) in new[]
                 {
                     (VettoAdventureScene.Names.Info, VettoAdventurePhone.Descriptions),
                     (VettoAdventureScene.Names.Info, VettoAdventurePhone.Descriptions),
                 })
        {
            Tap(open);
            Assert.True(Shown(popup), popup + " opens");
            Back();
            Frames(20);
            Assert.False(Shown(popup), popup + " closes");
            Assert.Equal(VettoAdventureScene.Name, Active);
        }
        Back();
        Until(() => Active == MenusScene.Name);
    }

    [Fact]
    public void In_the_community_opened_from_the_story_hub_escape_closes_the_riders_panel_and_popups_before_leaving()
    {
        PlayerPrefsSerializer.SetInt("story_level_completed", 3);
        SceneManager.LoadSceneNow(VettoAdventureScene.Name);
        Frames(60);
        Tap(VettoAdventureScene.Names.Community);
        Until(() => Active == CreatorMenusScene.Name);
        // The hub uncovers itself over two seconds.
        Frames(70);
        Assert.True(Shown("CharacterScreen"), "the first visit shows the riders");
        Back();
        Frames(20);
        Assert.False(Shown("CharacterScreen"));
        Assert.Equal(CreatorMenusScene.Name, Active);
        // A popup over the hub, then the country list: each goes with one press, the hub stays.
        foreach (var (open, shown) in new[] { ("NewTrack", CreatorMenusScene.Names.Import), ("CountryButton", "CountryList") })
        {
            Tap(open);
            Assert.True(Shown(shown), shown + " opens");
            Back();
            Frames(5);
            Assert.False(Shown(shown), shown + " closes");
            Assert.Equal(CreatorMenusScene.Name, Active);
        }
        // Although the community was entered from the story hub, this last press leads to the main
        // menu.
        Back();
        Until(() => Active == MenusScene.Name);
    }
}
