using Quvarel.Core;
using Quvarel.Platform.Engine;

namespace Quvarel.Community;

/// <summary>The community hub's component, in its smallest form: the one-track search of deep links.</summary>
public sealed class CreatorLibrary : Behaviour
{
    /// <summary>The last track id searched for (tests and the developer screen).</summary>
    public string? LastSearch { get; private set; }

    public void SearchOneTrack(string trackID)
    {
        Core.Scenes.LoadSceneHelper.Instance.Remove(Core.Scenes.HandOverKeys.TrackSearch);
        LastSearch = trackID;
        Logger.Log("Search one track: " + trackID);
    }
}
