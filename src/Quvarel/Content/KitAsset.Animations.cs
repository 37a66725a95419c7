using Quvarel.Core;
using Quvarel.Platform.Animation;

namespace Quvarel.Content;

/// <summary>A kit's animation sets: the clips of its background layers and colour, and the sets that name them.</summary>
public sealed partial class KitAsset
{
    /// <summary>The clips and sets of the kit's animation asset; null when the kit brings none.</summary>
    public AnimationLibrary? animations;

    /// <summary>Reads an animation asset's text; faulty entries are logged and left out.</summary>
    public static AnimationLibrary? ReadAnimations(string? text, string kitName)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var lib = new AnimationLibrary();
        lib.AddJson(text, "kit " + kitName);
        if (!lib.ClipNames.Any())
        {
            Logger.LogWarning("Kit " + kitName + ": its animation asset holds no clip");
            return null;
        }
        return lib;
    }
}

public partial class Kit
{
    /// <summary>The kit's animation sets (from its asset), or null.</summary>
    public AnimationLibrary? animations;

    /// <summary>The clip set of that name (the kit's animBG, animClose, animFar or animColor), or null.</summary>
    public AnimationClipSet? AnimationSet(string name) =>
        animations == null || string.IsNullOrEmpty(name) || !animations.ClipSetNames.Contains(name) ? null : animations.GetClipSet(name);

    /// <summary>A state machine whose states are the kit's clips (those <paramref name="fits"/> lets in) by their own names, and "Empty".</summary>
    public AnimatorController? PlainController(string name, Func<AnimationClip, bool>? fits = null)
    {
        if (animations == null) return null;
        var clips = animations.ClipNames.Select(animations.GetClip).OfType<AnimationClip>().Where(c => fits == null || fits(c)).ToArray();
        var states = new List<AnimatorState> { new("Empty", null) };
        states.AddRange(clips.Select(c => new AnimatorState(c.Name, c.Name)));
        return new AnimatorController(name, [], [new AnimatorLayer("Base Layer", states, "Empty")], clips);
    }
}
