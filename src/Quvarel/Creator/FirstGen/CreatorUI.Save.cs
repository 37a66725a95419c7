using System.Collections;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Creator.FirstGen;

// Saving and leaving. The timeline is handed to the live editor's saver as the items it would hold after
// loading the same events, so a track saved here opens the same in either editor.
public sealed partial class CreatorUI
{
    public void Save() => StartCoroutine(SaveTrack());

    /// <summary>Frame task: waits for the track to be on the timeline, then writes it.</summary>
    public IEnumerator SaveTrack()
    {
        // Saving earlier would write a track that lacks the events not yet placed.
        while (!finishedLoadingOfSEQ)
        {
            fastLoad = true;
            yield return new WaitForEndOfFrame();
        }
        if (Clip is null)
        {
            displayPopUpError(CreatorTexts.T("CREATOR_ERROR_NOT_SAVED", "This track cannot be saved here; its file is left as it was."));
            yield break;
        }
        inputField?.Hide();
        savePopUp?.SetActive(true);
        var doc = ToDocument();
        settings.initialSpeed = initialSpeed;
        settings.indiceVisual = indiceVisual;
        if (TrackSave.WriteToFile(TrackSave.BuildTree(doc, settings, title, ClipLength), out var error)) saveFinished = true;
        else displayPopUpError(CreatorTexts.T("CREATOR_ERROR_SAVE", "The track could not be saved:") + " " + error);
        yield return null;
        savePopUp?.SetActive(false);
    }

    /// <summary>The timeline as the live editor's items: markers, stars, stardust, the initial speed and kit.</summary>
    public CreatorDocument ToDocument()
    {
        var doc = new CreatorDocument();
        // loadSEQ keeps a speed at time 0 in initialSpeed instead of making a marker, so it is put
        // back here as an event.
        var track = new List<Event> { new() { typeOfEvent = EventType.SPEED, time = 0, speed = initialSpeed, zone = 4, locked = true } };
        track.AddRange(Markers(SEQZone).Select(m => new Event(m.eventObj) { typeOfEvent = m.eventType, typeOfObstacle = m.obstacleType }).Where(e => e.typeOfEvent != EventType.CUSTOM));
        for (var i = 0; i < StarsCreator.timeOfStars.Count; i++)
        {
            // The star lists run in parallel, one index per star; an entry with a negative time or
            // position is not saved.
            if (StarsCreator.timeOfStars[i] < 0 || StarsCreator.posOfStars[i] < 0) continue;
            track.Add(new Event
            {
                typeOfEvent = EventType.STAR, time = (long)Math.Round(StarsCreator.timeOfStars[i] * 1000), zone = StarsCreator.posOfStars[i],
                id = StarsCreator.durationOfStars[i], scale = StarsCreator.finishOfStars[i] - 0.5f,
            });
        }
        track.AddRange(Dust().Select(d => new Event { typeOfEvent = EventType.DUST, time = d.time, zone = d.lane }));
        var result = new TrackSave.LoadResult();
        var add = TrackSave.AddTrackEvents(doc, settings, ClipLength, track.OrderBy(e => e.time).ToList(), result);
        // Runs the frame task to its end at once; result.end is read further down and needs it
        // finished.
        while (add.MoveNext()) { }
        // The kit counts from 1 in the event and from 0 in indiceVisual, as in loadSEB.
        var side = new List<Event> { new() { typeOfEvent = EventType.KIT, time = 0, kit = indiceVisual + 1 } };
        side.AddRange(Markers(SEBZone).Select(m => new Event(m.eventObj) { typeOfEvent = m.eventType }).Where(e => e.typeOfEvent != EventType.CUSTOM));
        TrackSave.AddSideEvents(doc, settings, side.OrderBy(e => e.time).ToList());
        doc.DefineBeginTrack(0);
        // Without an END the track stops one second before the music does: 90 s gives 89000 ms,
        // and a clip shorter than a second gives 0.
        doc.DefineEndTrack(result.end ?? Math.Max(0, (int)Math.Ceiling(ClipLength * 1000) - 1000));
        return doc;
    }

    public void displaySaveQuit()
    {
        if (playMode) preview();
        saveQuitPopUp?.SetActive(true);
    }

    public void undisplaySaveQuit() => saveQuitPopUp?.SetActive(false);

    /// <summary>The back key closes the popup that is open, else asks whether to save and leave.</summary>
    public bool BackButton()
    {
        // Closes one popup per press, the first open one in this order.
        foreach (var popup in new[] { errorPopUp, deleteLayoutPopUP, removeAllDustPopUp, saveQuitPopUp })
            if (popup is { ActiveSelf: true })
            {
                popup.SetActive(false);
                return true;
            }
        displaySaveQuit();
        return true;
    }

    public void saveAndExit() => StartCoroutine(SaveAndExitTask());

    private IEnumerator SaveAndExitTask()
    {
        saveQuitPopUp?.SetActive(false);
        yield return StartCoroutine(SaveTrack());
        // SaveTrack sets this flag when the file has been written; while it is false the editor
        // stays open with its edits.
        if (!saveFinished) yield break;
        Leave(true);
        yield return null;
    }

    public void exitWithoutSaving() => Leave(false);

    private void Leave(bool storeCancel)
    {
        musicPlayer?.Stop();
        // These keys describe the track being edited, and loadSEQ and loadSEB read from them, so
        // they must not outlive this visit.
        foreach (var key in new[] { HandOverKeys.Sequence, "mp3", "seb", "SC_ID", HandOverKeys.Title }) Keys.Remove(key);
        if (storeCancel) Keys.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        var home = SceneManager.IsRegistered(SceneNames.CreatorMenus) && SaveUtilities.UGCAvailable ? SceneNames.CreatorMenus : SceneNames.Menus;
        if (ScreenFade.Instance is { } fade) fade.FadeIn(0.5f, home);
        else SceneManager.LoadScene(home);
    }
}
