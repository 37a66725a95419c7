namespace Quvarel.Platform.Animation;

/// <summary>
/// A layer's state as it plays: its name, normalized time (the whole part counts completed loops; a clip that does not
/// loop goes past 1 and holds its last frame), its clip's length and its current speed.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
