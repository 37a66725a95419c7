using Quvarel.Core.Utilities;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>The riders' end-of-level ritual: start, loop and end animations per ritual variant, dressed from the kit.</summary>
public sealed class RitualAnimation : Behaviour
{
    public static RitualAnimation? Instance { get; private set; }

    public string[] startAnimation = ["ritual_start", "ritual_start", "ritual_start"];
    public string[] loopAnimation = ["ritual_loop", "ritual_loop", "ritual_loop"];
    public string[] endAnimation = ["ritual_end", "ritual_end", "ritual_end"];
    public float startDelay;
    public float endDelay = 1f;
    public bool empty;
    public bool changeColor, changePlatform;
    /// <summary>The shared materials of the ritual scene's renderers, tinted with the kit's ritual colour.</summary>
    public List<Material> ritualRenderer = new();
    /// <summary>The sprite the ritual stands on: the kit's platform picture in the ritual colour.</summary>
    public WorldSprite? platformRenderer;
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>The character performing it (its internal name); the stage is set for it.</summary>
    public string character = "";
    /// <summary>The kit's ritual colour: a kit of the catalogue names one; a built-in kit's border colour serves.</summary>
    public static Func<Content.Kit, Color> RitualColorOf = kit => kit.asset != null ? kit.RitualColor : kit.borderColor;
    public static Func<Content.Kit, Sprite?> RitualPlatformOf = kit => kit.RitualPlatform;

    public int Special => GameUtilities.engine?.specialRitual ?? 0;

    protected override void Awake()
    {
        Instance = this;
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void StartAnimation()
    {
        if (empty) return;
        var stage = GetComponentInParent<RitualStage>();
        stage?.Dress(this);
        var kit = GameUtilities.engine?.CurrentKit;
        if (kit != null)
        {
            UpdateColor(RitualColorOf(kit));
            UpdatePlatform(RitualPlatformOf(kit), RitualColorOf(kit));
            stage?.ApplyKit(kit);
        }
        // The score screen stops the game's time; the ritual goes on dancing on real time.
        if (skeletonAnimation != null) skeletonAnimation.UnscaledTime = true;
        skeletonAnimation?.SetToSetupPose();
        GameUtilities.engine?.PlaySound("RitualStart");
        var v = Special;
        // A variant the skeleton lacks stays in its setup pose.
        if (skeletonAnimation == null || v < 0 || v >= startAnimation.Length) return;
        if (skeletonAnimation.SetAnimation(0, startAnimation[v], false) == null) return;
        if (v < loopAnimation.Length && !string.IsNullOrEmpty(loopAnimation[v])) skeletonAnimation.AddAnimation(0, loopAnimation[v], true, 0f);
    }

    public void TriggerEndAnimation()
    {
        if (empty) return;
        var v = Special;
        if (v == 1) skeletonAnimation?.SetToSetupPose();
        // A ritual already put away has no end to play; leaving the level must not wait on it.
        if (!IsActiveAndEnabled) return;
        StartCoroutine(CoroutineUtils.DelaySeconds(() =>
        {
            if (skeletonAnimation != null && v >= 0 && v < endAnimation.Length) skeletonAnimation.SetAnimation(0, endAnimation[v], false);
        }, startDelay, true));
    }

    public void UpdateColor(Color c)
    {
        if (!changeColor) return;
        foreach (var m in ritualRenderer) m.Color = c;
    }

    public void UpdatePlatform(Sprite? texture, Color c)
    {
        if (!changePlatform || platformRenderer == null) return;
        // A kit without a platform picture keeps the stage's own.
        if (texture != null) platformRenderer.Sprite = texture;
        platformRenderer.Color = c;
    }
}
