/*
 * Shows one notification as a row and removes it on request from both the screen and the cache
 * file. setInfos fills the row and binds its two buttons: GotoTrack opens the track through the
 * owning TrackLists, while delete runs softDelete, closes the gap in the list and asks the
 * CreatorLibrary to refresh its count. The entry's date serves as the row's identity, so notifID
 * must be set before softDelete runs.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quvarel.Community.Tracks;
using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Storage;
using Quvarel.Platform.Ui;

namespace Quvarel.Community;

/// <summary>One row of the notifications tab: its message, a button to the named track, and deletion.</summary>
public sealed class Notification : Behaviour
{
    public Button? deleteNotifButton, notifButton;
    public Text? notificationText;
    public TrackLists? trackList;
    public string notifID = "", trackName = "", userSrc = "", trackID = "";

    public void setInfos(string msg, string userFrom, string id, string playtrackName, string playtrackID, TrackLists list)
    {
        trackList = list;
        // A known key becomes its localized term, with the term's name as fallback; a message
        // missing from the table is shown as it came.
        var text = NotificationList.Messages.TryGetValue(msg, out var term) ? Terms.Get(term, term) : msg;
        if (notificationText != null) notificationText.Value = text.Replace("{username}", userFrom).Replace("{TRACKNAME}", playtrackName);
        notifID = id;
        trackName = playtrackName;
        userSrc = userFrom;
        trackID = playtrackID;
        if (notifButton != null)
        {
            notifButton.Interactable = playtrackID.Length > 0;
            // Old handlers go first, so filling the same row twice does not make one tap run
            // GotoTrack twice.
            notifButton.OnClick.RemoveAllListeners();
            notifButton.OnClick.AddListener(GotoTrack);
        }
        if (deleteNotifButton != null)
        {
            deleteNotifButton.OnClick.RemoveAllListeners();
            deleteNotifButton.OnClick.AddListener(delete);
        }
    }

    public void setInfo(string id) => notifID = id;

    /// <summary>Removes every entry with this row's date from the file and the row itself.</summary>
    public void softDelete()
    {
        // NotificationList calls this directly for kinds it does not know, so moving the other
        // rows up is left to delete.
        var path = NotificationList.CachePath;
        try
        {
            if (JsonNode.Parse(LibraryCache.GetCacheFallBack(path, "[]")) is JsonArray list)
            {
                var kept = new JsonArray();
                foreach (var e in list)
                {
                    // A text date is taken as it is and a number by its JSON text, so 12 matches
                    // "12". An entry without a usable date gives null and is kept.
                    var date = e is JsonObject o && o["date"] is JsonValue v ? (v.TryGetValue<string>(out var s) ? s : v.ToJsonString()) : null;
                    // A JsonNode can have only one parent, so the entry is cloned before it joins
                    // the new array.
                    if (date != notifID) kept.Add(e?.DeepClone());
                }
                AtomicFile.WriteAllText(path, "\uFEFF" + kept.ToJsonString());
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Logger.LogWarning("Notification not removed from the file: " + e.Message);
        }
        GameObject.Destroy(GameObject);
    }

    public void delete()
    {
        softDelete();
        Close(trackList, this);
        GameObject.FindObjectOfType<CreatorLibrary>()?.RefreshNotifCount();
    }

    /// <summary>The rows below a deleted one move up into its place; with none left, the list says so.</summary>
    private static void Close(TrackLists? list, Notification gone)
    {
        if (list?.dataZone is not { } zone) return;
        var shown = 0;
        for (var i = 0; i < zone.Transform.ChildCount; i++)
        {
            var child = zone.Transform.GetChild(i);
            // The deleted row can still be among the children at this point, so it is skipped by
            // reference.
            if (ReferenceEquals(child.GameObject, gone.GameObject) || !child.GameObject.ActiveSelf || child.GameObject.GetComponent<Notification>() == null) continue;
            // With a rowHeight of 80, three rows sit at 0, -80 and -160; once the middle one goes,
            // the last is reached with shown at 1 and moves to -80.
            if (child is Quvarel.Platform.Ui.RectTransform r) r.AnchoredPosition = new System.Numerics.Vector2(r.AnchoredPosition.X, -shown * list.rowHeight);
            shown++;
        }
        list.setDataRectSize(shown);
        list.ui?.noNotificationText?.SetActive(shown == 0);
    }

    public void GotoTrack()
    {
        if (trackList == null || !QuvServerCommunication.IsSafeTrackId(trackID)) return;
        trackList.ui?.ShowListTitle(trackName.Length > 0 ? trackName : Terms.Get("SOCIAL_ONE_TRACK", "Track"));
        trackList.StartCoroutine(trackList.GetOneTrack(trackID));
    }
}
