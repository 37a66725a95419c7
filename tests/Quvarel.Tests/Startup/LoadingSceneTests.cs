/*
 * Checks what happens on a pass through the loading scene, the stop between two screens. Pass
 * stores a target under SceneToLoad, opens the loading scene and returns the scene that follows.
 * On the way the loading scene cleans up: it removes hand-over keys, releases bundles, writes the
 * save, resets the time scale and the back key stack, and now and then handles the cloud copy. The
 * tests prepare one of these states, make a pass and look at what is left.
 */
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;

namespace Quvarel.Tests.Startup;

public sealed class LoadingSceneTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;
    private readonly GlobalScript _global;

    /// <summary>
    /// Stands in for a running download and notes whether the loading scene has disposed of it.
    /// </summary>
    private sealed class Download : IDisposable
    {
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The global object and the menu come first, then the loading scene and empty targets.
    /// NoSuchScene is left unregistered on purpose, so that a test can ask for an unknown scene.
    /// </summary>
    public LoadingSceneTests()
    {
        _global = Scenes.WithGlobal("Menus");
        Quvarel.Scenes.LoadingScene.Register();
        foreach (var name in new[] { "Gameplay", "VettoAdventure", "JapanFinale" }) SceneManager.Register(name, _ => { });
    }

    /// <summary>One pass through the loading scene; returns the scene it opened.</summary>
    private static string Pass(string? target)
    {
        // With null the key stays absent, which tests the default target and differs from storing
        // an empty name.
        if (target != null) Store.Add(HandOverKeys.SceneToLoad, target);
        SceneManager.LoadScene(SceneNames.LoadingScene);
        // Gives the loading scene time to open and then to move on to its target.
        Frames(3);
        return SceneManager.GetActiveScene().Name;
    }

    [Theory]
    [InlineData(null, "Menus")]
    [InlineData("VettoAdventure", "VettoAdventure")]
    [InlineData("creatorv2", "Menus")]
    [InlineData("CreatorMenus", "Menus")]
    [InlineData("", "Menus")]
    [InlineData("NoSuchScene", "Menus")]
    public void The_target_is_opened_and_closed_screens_or_unknown_names_lead_to_the_menu(string? target, string opened)
    {
        Assert.Equal(opened, Pass(target));
        // The target is used up by the pass; if it stayed, the next pass without a target would go
        // there again.
        Assert.False(Store.KeyExists(HandOverKeys.SceneToLoad));
    }

    [Fact]
    public void Going_to_a_level_keeps_the_community_keys_and_any_other_target_drops_them()
    {
        var download = new Download();
        string[] community = [HandOverKeys.FeaturedLink, HandOverKeys.TrackShared, HandOverKeys.UserTrackCost, HandOverKeys.FeaturedMenu];
        foreach (var k in community) Store.Add(k, "x");
        Store.Add(HandOverKeys.SoundCloudDownload, download);
        Store.Add(HandOverKeys.SoundcloudToken, "&secret_token=abc");

        // A level still needs the community keys and the download. The token is dropped even here.
        Assert.Equal("Gameplay", Pass("Gameplay"));
        Assert.All(community, k => Assert.True(Store.KeyExists(k), k));
        Assert.False(download.Disposed);
        Assert.False(Store.KeyExists(HandOverKeys.SoundcloudToken));

        Assert.Equal("Menus", Pass("Menus"));
        Assert.All(community, k => Assert.False(Store.KeyExists(k), k));
        // On the way to another target the download is disposed of as well as removed from the
        // store.
        Assert.True(download.Disposed);
        Assert.False(Store.KeyExists(HandOverKeys.SoundCloudDownload));
    }

    [Fact]
    public void Level_bundles_are_released_once_per_name_and_the_empty_first_name_is_skipped()
    {
        // The override applies while the manager is being created and is reset right after. The
        // manager must also survive the scene changes, or its counts could not be read after the
        // pass.
        AssetBundleManager.ServerUrlOverride = "";
        var manager = new GameObject("Bundles").AddComponent<AssetBundleManager>();
        GameObject.DontDestroyOnLoad(manager.GameObject);
        AssetBundleManager.ServerUrlOverride = null;
        AssetBundleManager.LoadedBundle Loaded(int refs) =>
            new(Platform.Bundles.AssetBundle.Load("b", new Platform.Bundles.AssetBundleWriter().ToBytes(), out _)!, refs);
        manager.loadedBundles["level/3"] = Loaded(3);
        manager.loadedBundles[""] = Loaded(1);
        // The list starts with a bar, so its first name is empty and must be skipped. level/3 is
        // named twice and loses two references, 3 to 1, while the bundle with the empty name keeps
        // its 1.
        Store.Add(HandOverKeys.UnloadBundle, "|level/3|level/3");
        Pass("Menus");
        Assert.Equal(1, manager.loadedBundles["level/3"].references);
        Assert.Equal(1, manager.loadedBundles[""].references);
        Assert.False(Store.KeyExists(HandOverKeys.UnloadBundle));
    }

    [Fact]
    public void Each_pass_resets_the_time_scale_writes_the_save_and_clears_the_back_key_stack()
    {
        Time.TimeScale = 0f;
        // Leaves an unsaved change behind, so that a clean Dirty flag after the pass shows the
        // save was written.
        PlayerPrefsSerializer.SetInt("last_story_seen", 4);
        _global.backButton!.Add(() => true);
        Pass("Menus");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PlayerPrefsSerializer.Dirty);
        Assert.Empty(_global.backButton.backAction);
        // The pass also asks for the three currency displays to be refreshed.
        Assert.True(_global.currency!.refreshNote && _global.currency.refreshDust && _global.currency.refreshOrbs);
    }

    [Fact]
    public void The_ending_of_the_second_adventure_is_recorded()
    {
        Pass("JapanFinale");
        // The flag is set by passing through on the way to this scene, which itself is empty here.
        Assert.True(SaveUtilities.TolviCutscene);
    }

    [Fact]
    public void The_cloud_copy_is_read_at_the_first_change_and_written_at_most_every_120_seconds()
    {
        Pass("Menus");
        // The first pass sets the earliest time for a cloud write to 5 s.
        Assert.Equal(5f, LoadSceneScript.nextSave);
        Frames(30 * 4);   // now 4 s after start: too early
        Pass("Menus");
        Assert.Equal(5f, LoadSceneScript.nextSave);
        Frames(30 * 2);
        Pass("Menus");
        var next = LoadSceneScript.nextSave;
        // This pass comes a little over 6 s after the start, past the 5 s mark, so the next time
        // becomes about 6 + 120 = 126 s. The pass 10 s later is too early and must leave that
        // value unchanged.
        Assert.InRange(next, 125f, 127f);
        Frames(30 * 10);
        Pass("Menus");
        Assert.Equal(next, LoadSceneScript.nextSave);
    }
}
