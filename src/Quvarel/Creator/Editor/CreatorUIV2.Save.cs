using System.Collections;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Creator.Editor;

// Saving, test play and leaving the creator.
public sealed partial class CreatorUIV2
{
    public void Save() => StartCoroutine(SaveTrack());

    /// <summary>Frame task: waits for the track to be loaded, then writes it. A refused track is never written over.</summary>
    public IEnumerator SaveTrack()
    {
        while (!finishedLoadingOfSEQ && saveBlocked is null)
        {
            fastLoad = true;
            yield return new WaitForEndOfFrame();
        }
        if (saveBlocked != null || Clip is null)
        {
            DisplayPopUpError(CreatorTexts.T("CREATOR_ERROR_NOT_SAVED", "This track cannot be saved here; its file is left as it was."));
            yield break;
        }
        savePopUp?.SetActive(true);
        var name = songTitle?.Value is { Length: > 0 } shown ? shown : title;
        var tree = TrackSave.BuildTree(Document, Settings, name, ClipLength);
        if (TrackSave.WriteToFile(tree, out var error))
        {
            saveFinished = true;
            HasUnsavedChanges = false;
            if (statusText != null) statusText.Value = CreatorTexts.T("CREATOR_SAVED", "Saved");
        }
        else DisplayPopUpError(CreatorTexts.T("CREATOR_ERROR_SAVE", "The track could not be saved:") + " " + error);
        yield return null;
        savePopUp?.SetActive(false);
    }

    /// <summary>Test play: saves, hands the track to the level runtime and fades to it.</summary>
    public void PlayTrack(float musicOffset, bool canShare, GameDifficulty difficulty, bool record)
    {
        if (record) Keys.Add(HandOverKeys.Record, true);
        Keys.Add(HandOverKeys.MusicOffset, musicOffset);
        Keys.Add("CanShare", canShare);
        Keys.Add(HandOverKeys.Difficulty, (int)difficulty);
        StartCoroutine(PlayTask());
    }

    private IEnumerator PlayTask()
    {
        var offset = Keys.GetData(HandOverKeys.MusicOffset, 0f);
        if (offset * 1000 >= Document.timecodeEndTrack)
        {
            Logger.Log("error begin");
            popupErrorBegin?.SetActive(true);
            yield break;
        }
        yield return StartCoroutine(SaveTrack());
        if (!saveFinished) yield break;
        musicPlayer?.Stop();
        var shown = songTitle?.Value ?? title;
        Keys.Add(HandOverKeys.Title, "<b>" + shown + "</b>\nBuilding Level");
        Keys.Add(HandOverKeys.Editor, true);
        Keys.Add(HandOverKeys.TrackAuthor, Keys.GetData("Remote_Name", ""));
        Keys.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        // The level plays the track's own copy of the song, not whatever the cache holds now.
        if (Keys.GetData<string?>("m4a", null) is { } own && ResolveMusic(own) is { } file && File.Exists(file))
            Keys.Add(HandOverKeys.MusicFile, file);
        if (ScreenFade.Instance is { } fade)
        {
            fade.SetText(shown, CreatorTexts.T("GAMEPLAY_BUILDING", "Building level"), "", "");
            fade.FadeIn(0.5f, SceneNames.Gameplay);
        }
        else SceneManager.LoadScene(SceneNames.Gameplay);
    }

    public GameObject? saveAndExitButton, exitWithoutSavingButton, leaveButton;

    /// <summary>True once the track is written and nothing has changed since.</summary>
    public bool SavedAsShown => saveFinished && !HasUnsavedChanges;

    /// <summary>Asks before leaving: whether to save, or, with everything saved, only whether to leave.</summary>
    public void DisplaySaveQuit()
    {
        var saved = SavedAsShown;
        saveAndExitButton?.SetActive(!saved);
        exitWithoutSavingButton?.SetActive(!saved);
        leaveButton?.SetActive(saved);
        saveQuitPopUp?.SetActive(true);
    }

    /// <summary>Leaves a track that is saved as it stands.</summary>
    public void LeaveSaved()
    {
        saveQuitPopUp?.SetActive(false);
        Leave(storeCancel: true);
    }

    public void UndisplaySaveQuit() => saveQuitPopUp?.SetActive(false);

    public void SaveAndExit() => StartCoroutine(SaveAndExitTask());

    private IEnumerator SaveAndExitTask()
    {
        saveQuitPopUp?.SetActive(false);
        if (Clip != null && saveBlocked is null) yield return StartCoroutine(SaveTrack());
        Leave(storeCancel: true);
    }

    public void ExitWithoutSaving() => Leave(storeCancel: false);

    private void Leave(bool storeCancel)
    {
        musicPlayer?.Stop();
        foreach (var key in new[] { HandOverKeys.Sequence, "mp3", "seb", "SC_ID", HandOverKeys.Title, HandOverKeys.MusicFile, HandOverKeys.Genre }) Keys.Remove(key);
        if (storeCancel) Keys.Add(HandOverKeys.CancelScene, SceneNames.CreatorMenus);
        // The community hub is the creator's home; until it exists the menu is.
        var home = SceneManager.IsRegistered(SceneNames.CreatorMenus) && SaveUtilities.UGCAvailable ? SceneNames.CreatorMenus : SceneNames.Menus;
        if (ScreenFade.Instance is { } fade) fade.FadeIn(0.5f, home);
        else SceneManager.LoadScene(home);
    }
}
