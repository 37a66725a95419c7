using Quvarel.Platform.Engine;

namespace Quvarel.Story;

/// <summary>The second adventure's hub, in its smallest form until the hub is built: only its per-level story settings.</summary>
public sealed class JapanAdventure : Behaviour
{
    /// <summary>What the loading overlay's story look announces before a level of the second adventure.</summary>
    public sealed class StorySettings
    {
        public bool grellNotif;
        public bool belsorNotif;
        public bool newspaperNotif;
        public string grellLoc = "";
        public string belsorLoc = "";
        public string newspaperLoc = "";
    }
}
