using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>
/// The animators of the level's background layers (two alternating sets of backdrop, far and close layer) and of
/// its colour switch. In a level each kit plays "Main", "Alternative" or "Creator" on the set in use with the kit's
/// animation sets swapped in; the kit previewer instead plays the kit's clips by the names its metadata gives.
/// </summary>
public sealed class KitLayerAnimation : Behaviour
{
    public const string EmptyState = "Empty";
    public static readonly string[] LevelStates = ["Main", "Alternative", "Creator"];

    /// <summary>The state machine of every layer in a level: an empty state and the three states kits fill.</summary>
    public static AnimatorController LevelController { get; } = new("KitLayers", [],
        [new AnimatorLayer("Base Layer", [new AnimatorState(EmptyState, null), .. LevelStates.Select(s => new AnimatorState(s, s))], EmptyState)],
        // Still poses until a kit's set replaces them.
        LevelStates.Select(s => new AnimationClip(s, 1f, true, [])));

    public GameplayEngine? engine;
    public Animator?[] backgroundAnim = new Animator?[2], bgCloseAnim = new Animator?[2], bgFarAnim = new Animator?[2];
    public Animator? colorAnim;
    /// <summary>Set by the kit previewer: kits are played by their clips' names, not through the level's states.</summary>
    public bool plainStates;

    /// <summary>Puts animators on the backdrops "Matte", "Far" and "Close" 0 and 1 under background and on the colour switch.</summary>
    public static KitLayerAnimation Install(GameplayEngine engine, Transform background, ColorSwitch colour)
    {
        var layers = colour.GameObject.AddComponent<KitLayerAnimation>();
        layers.engine = engine;
        for (int i = 0; i < 2; i++)
        {
            layers.backgroundAnim[i] = Layer(background.Find("Matte" + i));
            layers.bgFarAnim[i] = Layer(background.Find("Far" + i));
            layers.bgCloseAnim[i] = Layer(background.Find("Close" + i));
        }
        var a = colour.GameObject.AddComponent<Animator>();
        a.Controller = LevelController;
        colour.animator = a;
        layers.colorAnim = a;
        engine.KitApplied += layers.OnKitApplied;
        engine.RitualShown += layers.StopBackgrounds;
        return layers;
    }

    private static Animator? Layer(Transform? t)
    {
        if (t == null) return null;
        var motion = t.GameObject.AddComponent<KitLayerMotion>();
        motion.material = t.GetComponent<MeshRenderer>()?.Material;
        var a = t.GameObject.AddComponent<Animator>();
        a.Controller = LevelController;
        return a;
    }

    private void OnKitApplied(Kit kit, float duration)
    {
        if (!plainStates) PlayLevel(kit);
    }

    /// <summary>The score screen comes up behind a black fade: the background layers stop in their empty state.</summary>
    public void StopBackgrounds()
    {
        foreach (var a in backgroundAnim.Concat(bgCloseAnim).Concat(bgFarAnim))
            if (a?.Controller != null && a.Controller.Layers[0].IndexOf(EmptyState) >= 0) a.Play(EmptyState, 0, 0f);
    }

    /// <summary>"Creator" on a user track, else "Alternative" on the alternative level, else "Main".</summary>
    public string LevelState => engine is { socialLevel: true } ? "Creator" : engine is { alternative: true } ? "Alternative" : "Main";

    /// <summary>The animators of the set in use (background, close, far) and the colour switch's.</summary>
    public (Animator? Background, Animator? Close, Animator? Far) Set(int index) => (backgroundAnim[index], bgCloseAnim[index], bgFarAnim[index]);

    /// <summary>A level's kit: its sets on the layer set in use and on the colour switch, all in the level's state.</summary>
    public void PlayLevel(Kit kit)
    {
        var state = LevelState;
        var (bg, close, far) = Set(engine?.AnimationIndex ?? 0);
        PlayWithSet(bg, kit.AnimationSet(kit.animBG), state);
        PlayWithSet(close, kit.AnimationSet(kit.animClose), state);
        PlayWithSet(far, kit.AnimationSet(kit.animFar), state);
        PlayWithSet(colorAnim, kit.AnimationSet(kit.animColor), state);
        var speed = SpeedFor(kit, engine);
        foreach (var a in new[] { bg, close, far, colorAnim })
            if (a != null) a.Speed = speed;
    }

    /// <summary>
    /// On a user track an animation made for 60 s fills the kit's section (unless the kit loops its animations or
    /// the section is under a second); elsewhere animations play at their own speed.
    /// </summary>
    public static float SpeedFor(Kit kit, GameplayEngine? engine)
    {
        if (engine is not { socialLevel: true }) return 1f;
        var d = engine.kitSectionDuration;
        return kit.loopAnim || !(d >= 1f) ? 1f : 60f / d;
    }

    /// <summary>Swaps in a set when the animator does not use it yet and plays the state from its start; no set plays "Empty".</summary>
    public static void PlayWithSet(Animator? a, AnimationClipSet? set, string state)
    {
        if (a == null) return;
        if (!ReferenceEquals(a.Controller, LevelController)) a.Controller = LevelController;
        if (!ReferenceEquals(a.ClipSet, set)) a.ClipSet = set;
        a.Play(set == null || !set.Replacements.ContainsKey(state) ? EmptyState : state, 0, 0f);
    }

    /// <summary>Gives the animator a state machine of the kit's own clips (an empty one when it has none).</summary>
    public static void UsePlain(Animator? a, Kit kit)
    {
        if (a == null) return;
        a.ClipSet = null;
        // Only the clips that animate what this object has: a layer's motions, or the colour switch's colour.
        var kinds = a.GameObject.GetComponents<Component>().Select(c => c.GetType().Name).ToHashSet(StringComparer.Ordinal);
        a.Controller = kit.PlainController("Kit " + kit.name, c => c.Tracks.All(t => kinds.Contains(t.Binding.Component))) ?? PlainEmpty;
    }

    private static readonly AnimatorController PlainEmpty = new("NoKitAnimations", [], [new AnimatorLayer("Base Layer", [new AnimatorState(EmptyState, null)], EmptyState)], []);
}
