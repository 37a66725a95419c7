namespace Quvarel.Core.Scenes;

/// <summary>
/// Every key of the scene hand-over store, with the one value type each carries. Writers and readers use these
/// names so that a typo cannot silently create a second key (keys are case-sensitive).
/// </summary>
public static class HandOverKeys
{
    // Scene change and memory of the running game.
    /// <summary>Text: the scene the loading scene opens; absent means "Menus".</summary>
    public const string SceneToLoad = "scenetoload";
    /// <summary>Text: where cancelling a level's loading screen leads.</summary>
    public const string CancelScene = "cancelScene";
    /// <summary>Text: the loading screen's title.</summary>
    public const string FadeText = "fadetext";
    /// <summary>Text: the loading screen's subtitle.</summary>
    public const string FadeSubText = "fadesubtext";
    /// <summary>Flag: the next second-adventure level loads with the ordinary look.</summary>
    public const string FirstJapanLoad = "FirstJapanLoad";
    /// <summary>Text: bundle names, each preceded by "|", released at the next scene change.</summary>
    public const string UnloadBundle = "unloadbundle";
    /// <summary>Flag: false on every main menu after the first.</summary>
    public const string JustLaunched = "justLaunched";
    /// <summary>Text: a deep link received before a screen could act on it.</summary>
    public const string RelayUrl = "relayUrl";
    /// <summary>Text: a home-screen quick action received early.</summary>
    public const string RelayQuickAction = "relayQuickAction";
    /// <summary>Text: id of a community track to open.</summary>
    public const string TrackSearch = "TrackSearch";
    /// <summary>Flag: the main menu's audio-fix toggle.</summary>
    public const string AudioFix = "audioFix";
    /// <summary>Integer: the audio buffer size chosen since the game started.</summary>
    public const string InitialBufferSize = "initialBufferSize";
    /// <summary>Text: item uids joined by ",", announced on the next screen.</summary>
    public const string ItemPopup = "item_popup";

    // Launching a level.
    /// <summary>Text: the level's record id.</summary>
    public const string Uid = "uid";
    /// <summary>Text: path of the level's sequence file.</summary>
    public const string Sequence = "sequence";
    /// <summary>Text: path of a music file played instead of the one the level's header names.</summary>
    public const string MusicFile = "musicfile";
    /// <summary>Text: the asset bundle that holds the level's sequence.</summary>
    public const string TrackBundle = "trackBundle";
    /// <summary>GameDifficulty: the chosen difficulty.</summary>
    public const string Difficulty = "difficulty";
    /// <summary>Float, seconds: music offset of a user track.</summary>
    public const string MusicOffset = "musicoffset";
    /// <summary>Integer: character used instead of the selected one.</summary>
    public const string ForceCharacter = "forcecharacter";
    /// <summary>Flag: the level belongs to the main story.</summary>
    public const string Brenk = "brenk";
    /// <summary>Integer: the main story's level number.</summary>
    public const string StoryLevel = "Story_level";
    /// <summary>Integer: the second adventure's level number.</summary>
    public const string JapStoryLevel = "Jap_Story_level";
    /// <summary>Flag: the main story's alternative level.</summary>
    public const string Alternative = "Alternative";
    /// <summary>Integer: end-of-level ritual variant.</summary>
    public const string SpecialRitual = "specialRitual";
    /// <summary>CurrencyManager.CurrencyValue: the price of starting the level.</summary>
    public const string RemoveCurrency = "RemoveCurrency";
    /// <summary>CurrencyManager.CurrencyValue: price of a community track.</summary>
    public const string UserTrackCost = "user_track_cost";
    /// <summary>Flag: the score screen offers to share the result.</summary>
    public const string CanShare = "CanShare";
    /// <summary>Flag: the played track is a published community track.</summary>
    public const string TrackShared = "TrackShared";
    /// <summary>Text: name of the player whose score is to beat.</summary>
    public const string SocialName = "SocialName";
    /// <summary>Integer: that player's score.</summary>
    public const string SocialScore = "SocialScore";
    /// <summary>Flag: a test play from the track creator.</summary>
    public const string Editor = "editor";
    /// <summary>Flag: written and removed only.</summary>
    public const string Record = "record";
    /// <summary>Float, seconds: music time at which the test play was left.</summary>
    public const string EditOffset = "EditOffset";
    /// <summary>Text: the track's title.</summary>
    public const string Title = "title";
    /// <summary>Text: the author shown during the level.</summary>
    public const string TrackAuthor = "trackauthor";
    /// <summary>Text: the featured track's title.</summary>
    public const string FeaturedTitle = "FeaturedTitle";
    /// <summary>Text: the featured track's artist.</summary>
    public const string FeaturedArtist = "FeaturedArtist";
    /// <summary>Flag: the track comes from the featured artists.</summary>
    public const string Featured = "featured";
    /// <summary>Flag: go back to "FeaturedArtists" after the level.</summary>
    public const string FeaturedMenu = "featuredMenu";
    /// <summary>Text: web address opened by the featured-link button.</summary>
    public const string FeaturedLink = "featuredLink";
    /// <summary>Running web download: the music download started before the level.</summary>
    public const string SoundCloudDownload = "SoundCloudDownload";
    /// <summary>Text: "&amp;secret_token=" and a private track's token.</summary>
    public const string SoundcloudToken = "SoundcloudToken";

    // Results handed back by the level.
    /// <summary>Integer: best score of the user track since it was launched.</summary>
    public const string Score = "score";
    /// <summary>Integer: the chat story to play in the hub.</summary>
    public const string Story = "Story";
    /// <summary>Flag (or the text "1" from the upload): the player accepted to publish the track.</summary>
    public const string SharingValidation = "SharingValidation";
    /// <summary>Flag: outcome of the share request.</summary>
    public const string SharingSuccess = "SharingSuccess";

    // Character customization.
    /// <summary>Flag: open the outfit panel on arrival.</summary>
    public const string ShowCusto = "ShowCusto";
    /// <summary>Text: scene to return to after customization.</summary>
    public const string EndCustoScene = "EndCustoScene";
    /// <summary>Flag: the outfit preview shows the second character.</summary>
    public const string ForceIlme = "ForceIlme";
    /// <summary>Flag: the outfit preview shows the first character.</summary>
    public const string ForceVetto = "ForceVetto";

    // Player identity, written at start-up.
    /// <summary>Text: the player's id on the game's server ("0" when not logged in).</summary>
    public const string RemoteUid = "Remote_UID";
    /// <summary>Set when the loading scene turned a closed part of the game back to the menu, which then says so.</summary>
    public const string FeatureClosed = "featureClosed";
    /// <summary>Text: the player's name on the game's server.</summary>
    public const string RemoteName = "Remote_Name";
    /// <summary>Text, two letters: the player's country.</summary>
    public const string CountryCode = "CountryCode";
    /// <summary>Text: country whose community lists are shown.</summary>
    public const string CountryCodeDisplay = "CountryCodeDisplay";
    /// <summary>Text: the game-services player name.</summary>
    public const string GameCenterAlias = "GameCenterAlias";
    /// <summary>Text: the game-services player id.</summary>
    public const string GameCenterId = "GameCenterID";
    /// <summary>Text "1": development marker.</summary>
    public const string UserId = "UserID";
    /// <summary>Text: push-message token of the device.</summary>
    public const string DeviceToken = "DeviceToken";
    /// <summary>Text "true"/"false" or flag: connectivity as last seen by the login; no reader.</summary>
    public const string Internet = "Internet";
    /// <summary>Text: read by the login, written by nothing.</summary>
    public const string OneSignalUser = "OneSignalUser";
    /// <summary>Text "1" or "0": video recording ready; no reader.</summary>
    public const string EveryplayReady = "EveryplayReady";

    // Track creator and music import: texts taken from or put into a sequence header.
    public const string Mp3 = "mp3";
    public const string M4a = "m4a";
    public const string Seb = "seb";
    public const string Album = "Album";
    public const string Artist = "Artist";
    public const string Bpm = "BPM";
    public const string Genre = "Genre";
    public const string ITunes = "iTunes";
    public const string ITunesTitle = "iTunesTitle";
    public const string ITunesTrackId = "iTunesTrackID";
    public const string ArtWorkUrl = "artWorkURL";
    public const string ScId = "SC_ID";
    public const string ScContributor = "SCContributor";
    public const string AncientVisual = "AncientVisual";
    public const string Shared = "Shared";
    public const string InitialLane = "InitialLane";
    /// <summary>Only ever removed.</summary>
    public const string ITunesUrl = "iTunesURL";

    // Read with their fallback, written by nothing.
    public const string LevelName = "levelname";
    public const string LevelShort = "levelshort";

    /// <summary>
    /// The level and track keys that <see cref="LoadSceneHelper.Clean"/> drops, in order. Scene-change keys, the
    /// player identity, customization, "Alternative", "featuredMenu", "user_track_cost", "item_popup" and the
    /// creator's music paths stay.
    /// </summary>
    public static readonly IReadOnlyList<string> CleanedByClean =
    [
        Album, Artist, Bpm, CanShare, FirstJapanLoad, ForceIlme, ForceVetto, Genre, JapStoryLevel, RemoveCurrency,
        ScContributor, ScId, SharingValidation, SocialName, SocialScore, SoundCloudDownload, SoundcloudToken, Story,
        StoryLevel, TrackShared, ArtWorkUrl, Difficulty, Editor, FadeSubText, FadeText, ForceCharacter, ITunes,
        ITunesTrackId, ITunesUrl, Brenk, MusicOffset, Record, Score, Sequence, SpecialRitual, Title, TrackBundle,
        TrackAuthor, Uid, Featured, FeaturedArtist, FeaturedTitle, FeaturedLink,
    ];

    /// <summary>Community and featured keys the loading scene drops when the target is not "Gameplay".</summary>
    public static readonly IReadOnlyList<string> DroppedOutsideGameplay =
        [UserTrackCost, TrackShared, FeaturedMenu, Featured, FeaturedTitle, FeaturedArtist, FeaturedLink];
}
