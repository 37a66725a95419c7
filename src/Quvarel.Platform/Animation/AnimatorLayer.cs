namespace Quvarel.Platform.Animation;

/// <summary>
/// A state machine of its own; later layers override earlier ones by their weight, only for the properties their
/// current states animate.
/// </summary>
public sealed record AnimatorLayer(string Name, IReadOnlyList<AnimatorState> States, string? DefaultState = null, float Weight = 1f, IReadOnlyList<AnimatorTransition>? AnyStateTransitions = null)
{
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; init; } = AnyStateTransitions ?? [];

    public int IndexOf(string state)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == state) return i;
        return -1;
    }
}
