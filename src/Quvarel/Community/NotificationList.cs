/*
 * Fills the notifications tab from the cache file, asking the server first when the cache is due
 * for an update or a refresh is forced. refreshNotifications clears the list and starts
 * getTrackListNotification on the TrackLists component, where the next refresh can stop it. The
 * server's reply is not read here: GetNotifications merges it into the file, and the rows are then
 * built from that file. An entry's id_type selects a line in Kinds, whose key
 * Notification.setInfos turns into text through Messages.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community;

/// <summary>The hub's notifications tab: one row per entry of "notifications.cache", newest batch first.</summary>
public sealed class NotificationList : Behaviour
{
    public TrackLists? tl;
    public Notification? rowTemplate;

    /// <summary>Message key and term of each kind, and which of its values are the user, track name and track id.</summary>
    public static readonly IReadOnlyDictionary<int, (string Key, int User, int Name, int Id)> Kinds = new Dictionary<int, (string, int, int, int)>
    {
        // Positions point into the entry's "values" array, and -1 means the message has no such
        // value. Kind 5 with values ["Ann", "Song", "t1"] gives key "3", user Ann, track Song and
        // id t1; kind 2 with ["Song", "t1"] has an empty user. A Key added here needs a line in
        // Messages too, or the player sees the bare key.
        [1] = ("0", 0, -1, -1), [2] = ("PUSH_DL1", -1, 0, 1), [3] = ("PUSH_DL10", -1, 0, 1), [4] = ("PUSH_DL50", -1, 0, 1),
        [5] = ("3", 0, 1, 2), [6] = ("4", 0, 1, 2), [7] = ("1", 0, 1, 2), [8] = ("PUSH_TOP_100", -1, 0, 1),
        [9] = ("PUSH_DL100", -1, 0, 1), [10] = ("PUSH_DL500", -1, 0, 1), [11] = ("PUSH_DL1000", -1, 0, 1), [12] = ("PUSH_TOP_10", -1, 0, 1),
        [13] = ("PUSH_FL10", -1, -1, -1), [14] = ("PUSH_FL50", -1, -1, -1), [15] = ("PUSH_FL20", -1, -1, -1), [16] = ("PUSH_FL5", -1, -1, -1),
    };

    public static readonly IReadOnlyDictionary<string, string> Messages = new Dictionary<string, string>
    {
        ["0"] = "SOCIAL_MESSAGES_ID_01", ["1"] = "SOCIAL_MESSAGES_ID_02", ["2"] = "SOCIAL_MESSAGES_ID_03", ["3"] = "SOCIAL_MESSAGES_ID_04",
        ["4"] = "SOCIAL_MESSAGES_ID_05", ["5"] = "SOCIAL_MESSAGES_ID_06", ["6"] = "SOCIAL_MESSAGES_ID_07", ["7"] = "SOCIAL_MESSAGES_ID_08",
        ["PUSH_DL1"] = "SOCIAL_MESSAGES_ID_12", ["PUSH_DL10"] = "SOCIAL_MESSAGES_ID_13", ["PUSH_DL50"] = "SOCIAL_MESSAGES_ID_14",
        ["PUSH_TOP_100"] = "SOCIAL_MESSAGES_ID_07", ["PUSH_FL10"] = "SOCIAL_MESSAGES_ID_23", ["PUSH_FL50"] = "SOCIAL_MESSAGES_ID_24",
        ["PUSH_FL20"] = "SOCIAL_MESSAGES_ID_25", ["PUSH_FL5"] = "SOCIAL_MESSAGES_ID_26", ["PUSH_DL100"] = "SOCIAL_MESSAGES_ID_27",
        ["PUSH_DL500"] = "SOCIAL_MESSAGES_ID_28", ["PUSH_DL1000"] = "SOCIAL_MESSAGES_ID_29", ["PUSH_TOP_10"] = "SOCIAL_MESSAGES_ID_30",
    };

    public static string CachePath => Path.Combine(AppPaths.CachePath, QuvServerCommunication.NotificationsCache);

    /// <summary>Waits one frame and ends (the platform start-up's refresh on the desktop).</summary>
    public static IEnumerator refreshNotificationCache()
    {
        yield return null;
    }

    public void refreshNotifications(bool forceRefresh)
    {
        if (tl == null) return;
        // Stopping comes before clearing, so an earlier refresh that is still waiting cannot add
        // its rows to the new list. It also ends other coroutines of that component, such as a
        // GetOneTrack started from a row.
        tl.StopAllCoroutines();
        tl.emptyScrollRectData();
        tl.StartCoroutine(getTrackListNotification(forceRefresh));
    }

    public IEnumerator getTrackListNotification(bool forceRefresh)
    {
        if (tl == null) yield break;
        if (!SocialInitialization.isInternet())
        {
            tl.noInternet?.SetActive(true);
            tl.loadingGO?.SetActive(false);
            yield break;
        }
        if (LibraryCache.isCacheNeedUpdate(CachePath) || forceRefresh)
        {
            // Without a stored uid this is empty, and GetNotifications then sends nothing and
            // leaves the cache file alone.
            var uid = LoadSceneHelper.Instance.GetData(HandOverKeys.RemoteUid, "") ?? "";
            yield return tl.StartCoroutine(QuvServerCommunication.Instance.GetNotifications(uid, new QuvServerCommunication.QuvServerResponse()));
        }
        var entries = TrackJson.Array(LibraryCache.GetCacheFallBack(CachePath, "[]"), out var error);
        if (entries == null) Logger.LogWarning("Notifications unreadable (" + error + "); none shown");
        var shown = 0;
        // New entries are appended to the file, so walking backwards puts the latest on top. With
        // 250 entries and a limit of 100, i would run from 249 down to 150.
        if (entries is { } list && rowTemplate != null && tl.dataZone != null)
            for (var i = list.GetArrayLength() - 1; i >= Math.Max(0, list.GetArrayLength() - TrackLists.MaxDirectRows); i--)
            {
                var e = list[i];
                var row = GameObject.Instantiate(rowTemplate, tl.dataZone.Transform);
                row.GameObject.SetActive(true);
                row.GameObject.Name = "Notification " + i.ToString(CultureInfo.InvariantCulture);
                // The slot follows shown, not i, so a skipped entry leaves no gap: the next row
                // takes its place.
                if (row.Transform is RectTransform r) r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, -shown * tl.rowHeight);
                try
                {
                    var kind = TrackJson.Int(e, "id_type", 0);
                    var date = TrackJson.Text(e, "date");
                    if (!Kinds.TryGetValue(kind, out var k))
                    {
                        row.notifID = date;
                        // An entry of unknown kind is dropped from the file as well as from view.
                        // The loop is unaffected, since it walks the list parsed before the
                        // rewrite.
                        row.softDelete();
                        continue;
                    }
                    string V(int index)
                    {
                        // A position of -1, a missing array or a missing item gives "", which
                        // leaves a name blank or, for the track id, the row's track button
                        // disabled.
                        if (index < 0 || !e.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Array || index >= v.GetArrayLength()) return "";
                        var x = v[index];
                        return x.ValueKind == JsonValueKind.String ? x.GetString() ?? "" : x.ValueKind == JsonValueKind.Number ? x.GetRawText() : "";
                    }
                    row.setInfos(k.Key, V(k.User), date, V(k.Name), V(k.Id), tl);
                    shown++;
                }
                catch (FormatException ex)
                {
                    Logger.LogWarning("A notification was skipped (" + ex.Message + ")");
                    GameObject.Destroy(row.GameObject);
                }
            }
        tl.setDataRectSize(shown);
        tl.ui?.noMatchingSongText?.SetActive(false);
        tl.ui?.noNotificationText?.SetActive(shown == 0);
        tl.loadingGO?.SetActive(false);
    }
}
