namespace Quvarel.Platform.Animation;

/// <summary>
/// A call at a time of a clip: the method <see cref="FunctionName"/> of the components on the animator's object, with
/// no argument or one of the string, float, int or the event itself.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "", float FloatParameter = 0f, int IntParameter = 0)
{
    /// <summary>The clip it belongs to (set when the clip is built).</summary>
    public string ClipName { get; init; } = "";
}
