namespace Quvarel.Platform.Animation;

/// <summary>A named state playing one clip at a speed (times a float parameter when one is named).</summary>
public sealed record AnimatorState(string Name, string? Clip, float Speed = 1f, string? SpeedParameter = null, IReadOnlyList<AnimatorTransition>? Transitions = null)
{
    public IReadOnlyList<AnimatorTransition> Transitions { get; init; } = Transitions ?? [];
}
