/*
 * Checks the store that carries values from one scene to the next. LoadSceneHelper.Instance is one
 * shared table of keys and values of mixed types; callers read it with a typed fallback and remove
 * level data with Clean. The tests fix what a read gives for missing, empty or wrongly typed
 * entries, which keys Clean must leave alone, and how long the contents live. They share that
 * static instance, so a test must not expect entries from another.
 */
using Quvarel.Content;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Startup;

public sealed class HandOverStoreTests : StartupFixture
{
    private static LoadSceneHelper Store => LoadSceneHelper.Instance;

    [Fact]
    public void Reads_give_the_fallback_without_storing_it_and_keys_are_case_sensitive()
    {
        Assert.Equal("Menus", Store.GetData(HandOverKeys.SceneToLoad, "Menus"));
        // Reading with a fallback must not create the key, because other code tests for its
        // presence.
        Assert.False(Store.KeyExists(HandOverKeys.SceneToLoad));

        Store.Add("Story_level", 3);
        // Adding an existing key replaces its value and does not throw.
        Store.Add("Story_level", 4);
        Assert.Equal(4, Store.GetData("Story_level", 0));
        Assert.False(Store.KeyExists("story_level"));

        Store.Add(HandOverKeys.Title, "");
        Assert.True(Store.KeyExists(HandOverKeys.Title));
        // An empty text is a stored value and wins over the fallback.
        Assert.Equal("", Store.GetData(HandOverKeys.Title, "fallback"));
    }

    [Fact]
    public void A_value_of_another_type_gives_the_fallback_and_one_warning()
    {
        Store.Add(HandOverKeys.Difficulty, "hard");
        // A text stored where a number is asked for gives the fallback 7 and not an exception.
        Assert.Equal(7, Store.GetData(HandOverKeys.Difficulty, 7));
        Assert.Single(Problems);
        Store.Add(HandOverKeys.RemoveCurrency, new CurrencyManager.CurrencyValue(1, CurrencyManager.Currency.MusicNote));
        Assert.Equal(1, Store.GetData(HandOverKeys.RemoveCurrency, default(CurrencyManager.CurrencyValue)).value);
    }

    [Fact]
    public void Clean_drops_the_level_keys_and_keeps_scene_change_identity_and_creator_keys()
    {
        Store.Clean();   // empty store: nothing happens
        foreach (var key in HandOverKeys.CleanedByClean) Store.Add(key, "x");
        // These keys are still needed after a level's data has been dropped, such as the scene to
        // open next or bundles still to be released.
        string[] kept =
        [
            HandOverKeys.SceneToLoad, HandOverKeys.CancelScene, HandOverKeys.UnloadBundle, HandOverKeys.RemoteUid, HandOverKeys.RemoteName,
            HandOverKeys.ShowCusto, HandOverKeys.Alternative, HandOverKeys.FeaturedMenu, HandOverKeys.UserTrackCost, HandOverKeys.ItemPopup,
            HandOverKeys.Mp3, HandOverKeys.M4a, HandOverKeys.Seb,
        ];
        foreach (var key in kept) Store.Add(key, "keep");

        Store.Clean();

        // Guards the list itself: dropping a key or entering one twice changes the distinct count.
        // Change this number together with CleanedByClean.
        Assert.Equal(43, HandOverKeys.CleanedByClean.Distinct().Count());
        Assert.All(HandOverKeys.CleanedByClean, k => Assert.False(Store.KeyExists(k), k));
        Assert.All(kept, k => Assert.True(Store.KeyExists(k), k));
    }

    [Fact]
    public void FullInfo_lists_entries_in_order_with_null_for_an_empty_reference()
    {
        Store.Add("uid", "brenkL3");
        Store.Add("x", null);
        // Entries appear in the order they were added, and a null value is written as the word
        // null.
        Assert.Equal("[uid]: brenkL3, [x]: null", Store.FullInfo());
    }

    [Fact]
    public void The_store_outlives_scene_changes_but_not_a_new_process()
    {
        Store.Add(HandOverKeys.CancelScene, "VettoAdventure");
        SceneManager.Register("a", _ => { });
        SceneManager.LoadScene("a");
        Frames(1);
        Assert.Equal("VettoAdventure", Store.GetData(HandOverKeys.CancelScene, ""));
        // FreshProcess imitates a restart: the store lives in memory and is not saved.
        FreshProcess();
        Assert.False(Store.KeyExists(HandOverKeys.CancelScene));
    }
}
