using Quvarel.Platform.Engine;

namespace Quvarel.Core;

/// <summary>
/// Sets the log switches from a scene: once when enabled, and again in the frame after <see cref="update"/> is set
/// (how a developer screen changes them in a running build). Several overrides overwrite each other; the last wins.
/// </summary>
public sealed class LoggerOverride : Behaviour
{
    public bool enableLog = true;
    public int logLevel = 2;
    /// <summary>Asks for the two values to be copied again.</summary>
    public bool update;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (!update) return;
        Apply();
        update = false;
    }

    private void Apply()
    {
        Logger.logLevel = logLevel;
        Logger.enableLog = enableLog;
    }
}
