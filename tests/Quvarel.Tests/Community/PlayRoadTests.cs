/*
 * Plays a generated level by itself up to its score screen, then taps Continue into the creator
 * hub and uses the back key to reach the main menu, which must not stay covered by the fade. The
 * level is handed over and the static start flags are set before the gameplay scene loads; Dispose
 * clears the flags. Waits advance frame by frame with an upper limit, so a stuck screen fails
 * instead of hanging.
 */
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Player;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Community;

/// <summary>A level played from the command line, then every screen the player walks to from its score screen.</summary>
public sealed class PlayRoadTests : HubFixture
{
    public override void Dispose()
    {
        AutoPlayer.Requested = false;
        GameplayScene.OpenedAtStart = false;
        base.Dispose();
    }

    [Fact]
    public void After_a_played_level_the_score_screen_leads_to_the_hub_and_its_back_key_to_a_menu_that_shows()
    {
        var dir = Path.Combine(Root, "mine");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "song.wav"), DemoLevel.Music(12f, 120f));
        var level = Path.Combine(dir, "song.nseq");
        Assert.True(DemoLevel.Write(level, "song.wav", 10f));
        Assert.True(PlayLevel.HandOver(level, null, out var why), why);
        AutoPlayer.Requested = true;
        GameplayScene.OpenedAtStart = true;
        SceneManager.LoadSceneNow(SceneNames.Gameplay);
        var engine = GameObject.FindObjectOfType<GameplayEngine>()!;
        for (var i = 0; i < 3000 && !engine.isInRitual; i++) Frames(1);
        // The loop also ends when its 3000 frames run out, so this tells a stuck level from a
        // finished one.
        Assert.True(engine.isInRitual, "the level did not reach its score screen");
        Frames(450);

        var buttons = new List<Button>();
        GameObject.FindObjectsOfType(buttons);
        // Single throws unless exactly one active Continue button exists, which also catches a
        // score screen that has not opened its button yet.
        TapOn(buttons.Single(b => b.GameObject.Name == "Continue" && b.GameObject.ActiveInHierarchy));
        Until(() => SceneManager.GetActiveScene().Name == CreatorMenusScene.Name, 300);
        var hub = GameObject.FindObjectOfType<Quvarel.Community.CreatorLibrary>()!;
        // The first visit shows the riders over the hub; each back key goes one step back.
        for (var i = 0; i < 300 && ScreenFade.Instance!.group.Any(g => g.BlocksRaycasts); i++) Frames(1);
        Frames(5);
        // The back key closes the selection if it is open and would otherwise leave the hub, so it
        // is pressed here just when the selection shows.
        if (hub.characterSelection!.ActiveSelf)
        {
            Back();
            Frames(10);
            Assert.False(hub.characterSelection.ActiveSelf);
        }
        Frames(5);
        // Lets the fade lift first, so that the next back key reaches the hub itself.
        for (var i = 0; i < 300 && ScreenFade.Instance!.Faded; i++) Frames(1);
        Back();
        Until(() => SceneManager.GetActiveScene().Name == MenusScene.Name, 300);
        for (var i = 0; i < 300 && ScreenFade.Instance!.Faded; i++) Frames(1);
        Assert.False(ScreenFade.Instance!.Faded, "the menu stayed under the loading screen");
    }
}
