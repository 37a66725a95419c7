namespace Quvarel.Platform.Engine;

/// <summary>Resumes at the end of the current frame, after every update and before objects are destroyed.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
