namespace Quvarel.Platform.Animation;

/// <summary>A named value transitions test; its default is the value when the animator starts.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);
