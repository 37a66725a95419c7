namespace Quvarel.Platform.Engine;

/// <summary>A scene load or unload in progress.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, bool unload)
    {
        SceneName = sceneName;
        Mode = mode;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal bool IsUnload { get; }

    /// <summary>When false the load stops at 0.9 progress until it is set again.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal void Hold() => Progress = 0.9f;
    internal void Finish() => Complete();
}
