using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Creator.Import;

/// <summary>
/// A music file dropped onto the window on any screen opens the creator on it; the creator checks it and
/// says why when it cannot be played. The creator's own screen takes its drops itself.
/// </summary>
public sealed class MusicDropWatcher : Behaviour
{
    protected override void Update()
    {
        if (Input.DroppedFiles.Count == 0 || !SaveUtilities.UGCAvailable) return;
        var scene = SceneManager.GetActiveScene().Name;
        if (scene is SceneNames.CreatorV2 or SceneNames.Gameplay or SceneNames.LoadingScene or "splash") return;
        CreatorUIV2.PendingDrop = Input.DroppedFiles[0];
        LoadSceneHelper.Instance.Remove(HandOverKeys.Sequence);
        SceneManager.LoadScene(SceneNames.CreatorV2);
    }
}
