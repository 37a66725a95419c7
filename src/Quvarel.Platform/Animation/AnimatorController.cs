namespace Quvarel.Platform.Animation;

/// <summary>Parameters, layers of states and the clips they play, by name.</summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorLayer> layers, IEnumerable<AnimationClip> clips)
    {
        Name = name;
        Parameters = parameters.ToArray();
        Layers = layers.ToArray();
        var map = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var c in clips) map[c.Name] = c;
        Clips = map;
    }

    public string Name { get; }
    public AnimatorParameter[] Parameters { get; }
    public AnimatorLayer[] Layers { get; }
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    /// <summary>A one-layer machine that plays each clip as a state of the same name (the first one by default).</summary>
    public static AnimatorController FromClips(string name, params AnimationClip[] clips) =>
        new(name, [], [new AnimatorLayer("Base", clips.Select(c => new AnimatorState(c.Name, c.Name)).ToArray(), clips.Length > 0 ? clips[0].Name : null)], clips);
}
