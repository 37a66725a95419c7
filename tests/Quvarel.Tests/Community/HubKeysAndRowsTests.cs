/*
 * Opens the community hub in the running game and checks the back key, the country choice, and an
 * unrated row under a genre search. Tests start at Open, which writes a saved preference and then
 * lets the fixture load the scene, and go on by taps, key presses or direct calls on the hub,
 * stepping frames until the screen settles. State passes through LoadSceneHelper, PlayerPrefs and
 * the cache folder, so whatever a test plants there must be in place before the step that reacts
 * to it.
 */
using Quvarel.Community;
using Quvarel.Community.Registration;
using Quvarel.Community.Tracks;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Community;

public sealed class HubKeysAndRowsTests : HubFixture
{
    private static CreatorLibrary Open()
    {
        // Written before the scene loads, so the hub opens as for a returning visitor and the
        // riders screen does not cover the widgets.
        PlayerPrefs.SetInt(CreatorLibrary.FirstUgcKey, 0);
        return OpenHub();
    }

    [Fact]
    public void The_back_key_closes_an_open_popup_first_and_then_leaves_the_hub_with_nothing_of_a_track_left_behind()
    {
        var hub = Open();
        // One popup is open per round, so a single Back has to close just that one and leave the
        // hub scene active for the next round.
        foreach (var popup in new[] { hub.diffucultyPopUp!, hub.errorPopUp!, hub.listCountries!, hub.downloadScript!.trackMatchPopUp! })
        {
            popup.SetActive(true);
            Frames(2);
            Back();
            Assert.False(popup.ActiveSelf, popup.Name + " stayed open");
            Assert.Equal(CreatorMenusScene.Name, SceneManager.GetActiveScene().Name);
        }

        // Leftovers of a chosen track are planted by hand; with no popup open, the next Back must
        // clear both keys and the fade's texts as well as leave.
        LoadSceneHelper.Instance.Add(HandOverKeys.Sequence, "/somewhere/12.nseq");
        LoadSceneHelper.Instance.Add(HandOverKeys.Difficulty, 3);
        ScreenFade.Instance!.SetText("Old title", "Old subtitle", "", "");
        Frames(2);
        Back();
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Sequence));
        Assert.False(LoadSceneHelper.Instance.KeyExists(HandOverKeys.Difficulty));
        Assert.DoesNotContain(ScreenFade.Instance.textObject, t => t.Value.Length > 0);
        Until(() => SceneManager.GetActiveScene().Name == MenusScene.Name, 300);
    }

    [Fact]
    public void Choosing_the_country_already_shown_keeps_its_chart_and_another_country_changes_the_flag()
    {
        var hub = Open();
        var cache = Path.Combine(AppPaths.CachePath, TrackLists.Top100Cache);
        // The empty array serves as a marker: OpenHub has already waited for the chart to load, so
        // a file still reading "[]" after the choice shows that the cache was neither dropped nor
        // rewritten.
        File.WriteAllText(cache, "[]");
        TapOn(GameObject.Find("CountryButton")!.GetComponent<Button>()!);
        Assert.True(hub.listCountries!.ActiveSelf);
        var shown = CreatorLibrary.DisplayCountry();
        hub.changeCountry(shown);
        Assert.False(hub.listCountries.ActiveSelf);
        Assert.Equal("[]", File.ReadAllText(cache));

        // Picks a code that differs from the shown one: DE gives JP, anything else gives DE.
        var other = shown == "DE" ? "JP" : "DE";
        hub.changeCountry(other);
        Assert.Equal(other, LoadSceneHelper.Instance.GetData(HandOverKeys.CountryCodeDisplay, ""));
        // Fails only if the marker file is untouched and nothing is loading; a deleted file, a
        // rewritten one or a reload under way passes.
        Assert.False(File.Exists(cache) && File.ReadAllText(cache) == "[]" && !hub.tracksLists!.loadingGO!.ActiveSelf);
    }

    [Fact]
    public void A_track_nobody_rated_shows_no_empty_star_backs_and_its_genre_list_is_reached_from_the_search()
    {
        UseFolder("stars");
        var r = new QuvServerCommunication.QuvServerResponse();
        var done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.Register("Uma", "FR", "GooglePlay", "local_uma", r), () => done = true);
        Until(() => done);
        RegistrationReply.Read(r, out var uid, out _);
        MakeOwnTrack(4, "Quiet");
        var share = new QuvServerCommunication.QuvServerResponse();
        done = false;
        ClientDriver.Start(QuvServerCommunication.Instance.ShareTrack(uid, "Quiet", "95", "A", "2", "0", "1", "2", "", "", Path.Combine(AppPaths.DataPath, "l4.nseq"), "", "10", share), () => done = true);
        Until(() => done);

        var hub = Open();
        var row = Assert.Single(PooledRows(hub), p => p.GameObject.ActiveInHierarchy);
        Assert.All(row.stars, s => Assert.False(s!.Transform.Parent!.GameObject.ActiveSelf));
        row.SetRating(3.5f);
        // ActiveInHierarchy needs the parents on too, so a rating of 3.5 must bring back the backs
        // of the stars beyond it as well.
        Assert.All(row.stars, s => Assert.True(s!.GameObject.ActiveInHierarchy));

        TapOn(GameObject.Find("SearchButton")!.GetComponent<Button>()!);
        TapOn(GameObject.Find("Genre 2")!.GetComponent<Button>()!);
        Assert.Equal(Playtrack.GenreIdToString("2"), hub.upBarTitleText!.Value);
        Until(() => hub.tracksLists!.noMatchingSongText!.ActiveSelf || !PooledRows(hub).Any(p => p.GameObject.ActiveInHierarchy));
        // Extra frames give a late row the chance to appear before the list is judged empty.
        Frames(10);
        Assert.DoesNotContain(PooledRows(hub), p => p.GameObject.ActiveInHierarchy);
        TapOn(GameObject.Find("SearchButton")!.GetComponent<Button>()!);
        TapOn(GameObject.Find("Genre 1")!.GetComponent<Button>()!);
        // The counter-check: the same track turns up under genre 1, so the empty list came from
        // the filter and not from a lost track.
        Until(() => PooledRows(hub).Any(p => p.GameObject.ActiveInHierarchy && p.getTitle() == "Quiet"));
    }
}
