namespace Quvarel.Platform.Animation;

/// <summary>
/// A way from one state to another: taken when all conditions hold and, with an exit time, once the source state's
/// normalized time reaches it (every loop for exit times below 1). The blend lasts <see cref="Duration"/> seconds and
/// the destination starts at <see cref="Offset"/> (normalized).
/// </summary>
public sealed record AnimatorTransition(
    string Destination,
    IReadOnlyList<AnimatorCondition> Conditions,
    bool HasExitTime = false,
    float ExitTime = 1f,
    float Duration = 0f,
    float Offset = 0f,
    bool CanTransitionToSelf = false);
