namespace Quvarel.Platform.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene (objects kept with DontDestroyOnLoad survive).</summary>
    Single = 0,
    /// <summary>Adds to the loaded scenes.</summary>
    Additive = 1,
}
