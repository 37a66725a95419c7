/*
 * Fills one reusable panel with a track's facts and wires its buttons to the hub, ui, and its
 * upload and download scripts. setTrack does the work: it resets what the last track left, copies
 * button visibility from the track's row, shows the panel and binds the actions. downloaded
 * repeats this for the stored ptInfo. The row must therefore be up to date before either is
 * called, as the panel does not work out most button states itself.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community;

/// <summary>The detail panel of one track: its facts and the same actions as the row it was opened from.</summary>
public sealed class TrackInfo : Behaviour
{
    public CreatorLibrary? ui;
    public Text? title, author, duration, highScore, contributorText, genre, showText, textPay;
    public Image? thumbnail, sourceSC, sourceiTunes, iconPay;
    public GameObject? soundCloudBadge, getOnITunesObject, shareLink;
    public Button? getOnITunes;
    public Image?[] stars = new Image?[5];
    public GameObject?[] starObjects = [];
    public Button? edit, play, delete, share, download, pay, duplicate, subscribe, unsub, show;
    public string authorName = "";
    public Playtrack? ptInfo;

    /// <summary>
    /// Close is registered with the back button only while the panel is enabled, and OnDisable
    /// takes the same method off again.
    /// </summary>
    protected override void OnEnable() => GlobalScript.Instance?.backButton?.Add(Close);
    protected override void OnDisable() => GlobalScript.Instance?.backButton?.Remove(Close);

    /// <summary>
    /// Returns true only if the panel was open and has now been closed; false means nothing was
    /// done.
    /// </summary>
    public bool Close()
    {
        if (!GameObject.ActiveSelf) return false;
        GameObject.SetActive(false);
        return true;
    }

    public string getAuthorName() => authorName;

    public string GetId() => ptInfo == null ? "" : ptInfo.getSEQFile().Replace(".seq", "");

    /// <summary>Seconds as minutes and seconds: 125 gives "2:05", 59.5 gives "0:59.5".</summary>
    public static string DurationText(float seconds)
    {
        var minutes = 0;
        while (seconds >= 60)
        {
            seconds -= 60;
            minutes++;
        }
        // Seconds below ten get a leading zero, fractions included: 65.5 leaves 5.5 after one
        // minute and gives "1:05.5", and 60 gives "1:00".
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    public void setTrack(Playtrack p)
    {
        getOnITunesObject?.SetActive(false);
        ptInfo = p;
        // Everything is switched on first and then narrowed down, because the panel is reused and
        // a button hidden for the last track would otherwise stay hidden.
        foreach (var b in new[] { download, play, edit, delete, share, duplicate, subscribe }) b?.GameObject.SetActive(true);
        sourceSC?.GameObject.SetActive(true);
        sourceiTunes?.GameObject.SetActive(true);
        unsub?.GameObject.SetActive(false);

        shareLink?.SetActive(!p.canShare);
        foreach (var s in starObjects) s?.SetActive(!p.canShare);
        // Each star takes its share of the rating: 3.5 fills three stars fully, the fourth by half
        // and the fifth not at all. Tracks the player can still share show no rating.
        if (!p.canShare)
            for (var k = 0; k < stars.Length; k++)
                if (stars[k] is { } star) star.FillAmount = Math.Clamp(p.rating - k, 0f, 1f);

        authorName = p.AuthorName;
        Set(title, p.getTitle());
        Set(author, Terms.Get("SOCIAL_LEVEL_BY", "by") + " " + authorName);
        Set(highScore, Terms.Get("SOCIAL_SCORE_BEAT", "Score to beat:") + " " + Quvarel.Core.Utilities.Extensions.ToAmountText(p.getScoreToBeat()) + " " + p.getUserScoreToBeat());
        Set(genre, p.getGenre());
        Set(contributorText, p.getSCContributor());

        Mirror(download, p.getMyDownloadButton());
        Mirror(pay, p.getMyPayButton());
        Mirror(play, p.getMyPlayButton());
        Mirror(edit, p.getMyEditButton());
        Mirror(share, p.getMyShareButton());
        Mirror(duplicate, p.getDuplicateButton());
        // Read after the row's pay button was mirrored: icon and price are filled in only when
        // that button is visible.
        if (p.getMyPayButton()?.GameObject.ActiveSelf == true)
        {
            if (iconPay != null) iconPay.Sprite = Content.Shop.ShopArt.Icon(p.cost.type);
            Set(textPay, p.cost.value.ToString(CultureInfo.InvariantCulture));
        }
        delete?.GameObject.SetActive(p.trackDownloaded);

        var sc = p.getMusicSource() == ImportMusicMethod.SOUNDCLOUD;
        soundCloudBadge?.SetActive(sc);
        sourceSC?.GameObject.SetActive(sc);
        sourceiTunes?.GameObject.SetActive(false);

        var me = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteName, QuvServerCommunication.NoAccountName);
        // The player's own tracks and those without an account name offer neither subscribe nor
        // unsubscribe. For other authors just one of the two is left visible.
        if (authorName == me || authorName == QuvServerCommunication.NoAccountName) subscribe?.GameObject.SetActive(false);
        else if (CreatorLibrary.IsFollowed(authorName))
        {
            subscribe?.GameObject.SetActive(false);
            unsub?.GameObject.SetActive(true);
        }

        Set(duration, DurationText(p.getDuration()));
        Set(showText, Terms.Get("SOCIAL_SHOW", "Show on") + " " + (sc ? "SoundCloud" : "iTunes"));
        if (thumbnail != null) thumbnail.Sprite = p.getThumbnail()?.Sprite;
        GameObject.SetActive(true);

        // Bind replaces the listeners of the previous track, so a click acts on this p alone.
        // Play, download and pay also hide the panel after starting their action.
        Bind(edit, () => StartCoroutine(ui!.edit(p.getSEQFile())));
        Bind(play, () => { ui?.play(p); GameObject.SetActive(false); });
        Bind(delete, () => ui?.confirmationDeletingTrack(p));
        Bind(share, () => ui?.uploadScript?.shareTrack(p));
        Bind(download, () => { ui?.downloadScript?.downloadTrack(p); GameObject.SetActive(false); });
        Bind(pay, () => { ui?.downloadScript?.payTrack(p); GameObject.SetActive(false); });
        Bind(duplicate, () => ui?.duplicateTrack(p));
        Bind(subscribe, () => follow(p));
        Bind(unsub, () => unfollow(p));
        Bind(getOnITunes, () => ui?.buyOniTunes(p));
        if (p.getMusicSource() == ImportMusicMethod.ITUNES) Bind(show, () => ui?.buyOniTunes(p));
        else if (sc) Bind(show, () => StartCoroutine(showOnSC(p)));
        show?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Runs setTrack again so the buttons follow the row's new state; does nothing if no track was
    /// ever shown.
    /// </summary>
    public void downloaded()
    {
        if (ptInfo != null) setTrack(ptInfo);
    }

    /// <summary>
    /// The request runs on ui, so it does not depend on this panel staying open. The buttons swap
    /// at once, without waiting for the server's answer.
    /// </summary>
    public void follow(Playtrack p)
    {
        subscribe?.GameObject.SetActive(false);
        if (ui != null) ui.StartCoroutine(ui.followPlayer(authorName));
        unsub?.GameObject.SetActive(true);
    }

    public void unfollow(Playtrack p)
    {
        if (ui != null) ui.StartCoroutine(ui.unfollowPlayer(authorName));
        unsub?.GameObject.SetActive(false);
        subscribe?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Asks SoundCloud for the track's page by id. No reply ends it quietly; a reply without a text
    /// "permalink_url" gives an empty link, and the home page is opened whenever OpenURL reports
    /// false.
    /// </summary>
    public IEnumerator showOnSC(Playtrack p)
    {
        var scc = ui?.scc;
        if (scc == null) yield break;
        yield return StartCoroutine(scc.pushCommand("Track", p.getSoundCloudID()));
        if (scc.json is not { } reply) yield break;
        var link = reply.TryGetProperty("permalink_url", out var u) && u.ValueKind == JsonValueKind.String ? u.GetString() ?? "" : "";
        if (!Application.OpenURL(link)) Application.OpenURL(SoundCloudCommunication.Config.HomePage);
    }

    /// <summary>
    /// A missing row button counts as hidden, so the panel does not offer an action the row lacks.
    /// </summary>
    private static void Mirror(Button? mine, Button? row) => mine?.GameObject.SetActive(row != null && row.GameObject.ActiveSelf);

    private static void Set(Text? t, string v)
    {
        if (t != null) t.Value = v;
    }

    /// <summary>
    /// Clearing first keeps one action per button; without it, each setTrack would add another and
    /// a click would also act on earlier tracks.
    /// </summary>
    private static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(a);
    }
}
