using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>The test-play popup: where the music starts and the difficulty, then the track is saved and played.</summary>
public sealed class CreatorPlayMenu : Behaviour
{
    public Toggle[] whenToggles = [];
    public Toggle[] modeToggles = [];
    public Toggle? record;

    private static CreatorUIV2? Editor => CreatorUIV2.Instance;

    /// <summary>The two quick buttons: from the track's begin, or from the playhead.</summary>
    public void PlayTrack(bool fromStart)
    {
        if (Editor is not { } e) return;
        var offset = fromStart ? e.Document.timecodeStartTrack / 1000f : e.MusicPlayerTime();
        GameObject.SetActive(false);
        e.PlayTrack(offset, fromStart, GameDifficulty.UserNormal, record?.IsOn ?? false);
    }

    /// <summary>The confirm button with the toggles.</summary>
    public void Play()
    {
        if (Editor is not { } e) return;
        var fromStart = whenToggles.Length > 0 && whenToggles[0].IsOn;
        var offset = fromStart ? 0f
            : whenToggles.Length > 1 && whenToggles[1].IsOn ? e.MusicPlayerTime()
            : Math.Max(0, e.MusicPlayerTime() - 10);
        var hard = modeToggles.Length > 1 && !modeToggles[0].IsOn && modeToggles[1].IsOn;
        GameObject.SetActive(false);
        e.PlayTrack(offset, fromStart, hard ? GameDifficulty.UserHard : GameDifficulty.UserNormal, record?.IsOn ?? false);
    }

    public void Cancel() => GameObject.SetActive(false);
}
