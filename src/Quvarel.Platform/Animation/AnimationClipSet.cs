namespace Quvarel.Platform.Animation;

/// <summary>
/// Replacement clips for a controller: a state that plays a clip named here plays the replacement instead
/// (another character's or outfit's animations on the same state machine).
/// </summary>
public sealed class AnimationClipSet
{
    public AnimationClipSet(string name, IReadOnlyDictionary<string, AnimationClip> replacements)
    {
        Name = name;
        Replacements = new Dictionary<string, AnimationClip>(replacements, StringComparer.Ordinal);
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, AnimationClip> Replacements { get; }

    public AnimationClip? Resolve(string clip, AnimatorController controller) =>
        Replacements.TryGetValue(clip, out var r) ? r : controller.Clips.GetValueOrDefault(clip);
}
