/*
 * Extends the creator menus' screen into the featured one: CreatorMenusScene builds the hub, and a
 * FeaturedMenu is added to the same object. The menu borrows the hub's track list and register
 * popup, then receives the artwork, texts and tabs placed here. Going back runs through the hub,
 * while playing, the artist link and the tabs run through the menu.
 */
using Quvarel.Community;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CommunityUi;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>"FeaturedArtists": the featured track on top, country and world tabs, and the featured list below.</summary>
public static class FeaturedArtistsScene
{
    public const string Name = SceneNames.FeaturedArtists;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var hub = CreatorMenusScene.Build(scene, featured: true);
        var holder = hub.GameObject;
        // Kept inactive while the menu is wired, so it does not run with half its fields set; the
        // last line of the method switches it on again.
        holder.SetActive(false);
        // The hub's first child must be a RectTransform, or the cast throws. The bar, the main
        // track and the tabs are placed under it.
        var root = (RectTransform)holder.Transform.GetChild(0);
        var menu = holder.AddComponent<FeaturedMenu>();
        menu.library = hub;
        menu.trackList = hub.tracksLists;
        menu.registerPopup = hub.registerPopup;

        var bar = Place(root, "TopBar", 0, 0, 540, 70);
        Panel(bar, MenuArt.Panel.WithAlpha(0.92f));
        Action(bar, "Back", 8, 8, 60, 54, "<", () => hub.BackToMainMenu(), size: 28);
        Label(bar, "Title", 76, 0, 388, 70, T("MENU_FEATURED", "Featured artists"), 28, MenuArt.Ink);

        var top = Place(root, "MainTrack", 10, 80, 520, 300);
        Boxed(top, MenuArt.RowColor);
        menu.img = Place(top, "Artwork", 14, 14, 200, 200).GameObject.AddComponent<Image>();
        menu.img.Sprite = MenuArt.IconSprite(MenuArt.Icon.Note);
        menu.img.PreserveAspect = true;
        menu.artistName = Label(top, "Artist", 230, 20, 276, 40, "", 24, MenuArt.Ink, TextAlignment.MiddleLeft);
        menu.musicTitle = Label(top, "Music", 230, 64, 276, 32, "", 18, MenuArt.Dim, TextAlignment.MiddleLeft);
        Action(top, "PlayMain", 230, 130, 200, 60, T("SOCIAL_PLAY", "Play"), menu.PlayTrack, new Color(0.2f, 0.6f, 0.35f), 24);
        Action(top, "Link", 230, 200, 200, 44, T("SOCIAL_ARTIST_LINK", "Artist page"), menu.OpenFeaturedLink, null, 16);

        // The main track's entry: not shown as a row, it carries the track for the play road.
        var entryRect = RectTransform.Create("MainTrackEntry", top);
        entryRect.GameObject.SetActive(false);
        var entry = entryRect.GameObject.AddComponent<Community.Tracks.Playtrack>();
        entry.socialPanel = hub;
        // The entry and the menu share one Image, so a picture set through either shows in the
        // artwork frame.
        entry.avatar = menu.img;
        menu.mainTrack = entry;

        var tabs = Place(root, "Tabs", 10, 392, 520, 56);
        var country = Action(tabs, "TabCountry", 0, 0, 254, 56, "", () => menu.ToggleMenu(0));
        var world = Action(tabs, "TabWorld", 266, 0, 254, 56, T("SOCIAL_WORLD", "World"), () => menu.ToggleMenu(1));
        // The order matches the indexes passed to ToggleMenu: 0 is the country, 1 the world. Each
        // caption is read as its button's first child, so a child inserted before it would break
        // the lookup.
        menu.navigation = [country.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>(), world.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>()];
        // A featured track takes this screen's own road to the level, which comes back here.
        if (hub.difficultyPlayButton is { } play)
        {
            // Listeners already on the button have to go first, or one press would start them as
            // well as playWithDifficulty. A hub without this button skips the step.
            play.OnClick.RemoveAllListeners();
            play.OnClick.AddListener(menu.playWithDifficulty);
        }
        holder.SetActive(true);
    }
}
