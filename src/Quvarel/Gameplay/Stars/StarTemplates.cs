using System.Numerics;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Stars;

/// <summary>
/// The pooled templates of the star grid, built in code: a tap star, a hold star in its trail, a link and a mash
/// star, each with the animation states the components drive. They start inactive; take copies through the pool.
/// </summary>
public static class StarTemplates
{
    public const float ApproachLength = 2f;
    /// <summary>The late window after the approach, in seconds at speed 1, before an untapped star dies.</summary>
    public const float LateLength = 0.6f;
    public const float TappedLength = 0.5f;

    public static AnimatorController StarController()
    {
        var tapped = new AnimatorCondition("Tapped", AnimatorConditionMode.If);
        var hold = new AnimatorCondition("Hold", AnimatorConditionMode.If);
        var clips = new List<AnimationClip>();
        AnimatorState State(string name, float length, bool loop, params AnimatorTransition[] t)
        {
            clips.Add(new AnimationClip(name, length, loop, []));
            return new AnimatorState(name, name, Transitions: t);
        }
        AnimatorTransition On(AnimatorCondition c, string to) => new(to, [c]);
        AnimatorTransition AtEnd(string to) => new(to, [], HasExitTime: true, ExitTime: 1f);

        var baseLayer = new AnimatorLayer("Base Layer",
        [
            State(StarScript.ApproachState, ApproachLength, false, On(tapped, "StarTappedOut"), On(hold, StarScript.HoldState), AtEnd("StarLate")),
            State("StarHoldGrow", ApproachLength, false, On(hold, StarScript.HoldState), AtEnd(StarScript.HoldState)),
            State("StarLate", LateLength, false, On(tapped, "StarTappedOut"), On(hold, StarScript.HoldState), AtEnd(StarScript.DeadState)),
            State(StarScript.HoldState, 2f, true, On(tapped, "StarTappedOut")),
            State("StarTappedOut", TappedLength, false, AtEnd(StarScript.DeadState)),
            State(StarScript.DeadState, 0.1f, false),
        ], StarScript.ApproachState);
        string[] colours = ["StarColorNormal", "StarColorLink", "StarHold", "StarColorCombo", "StarColorComboLink", "StarHoldCombo"];
        var colourLayer = new AnimatorLayer("Colour", colours.Select(c => State(c, 0.1f, false)).ToArray(), colours[0]);
        return new AnimatorController("Star",
        [
            new AnimatorParameter("Tapped", AnimatorParameterType.Trigger),
            new AnimatorParameter("Hold", AnimatorParameterType.Trigger),
            new AnimatorParameter("Perfect", AnimatorParameterType.Bool),
            new AnimatorParameter("Blend", AnimatorParameterType.Float),
        ], [baseLayer, colourLayer], clips);
    }

    public static StarScript TapStar(Transform? parent = null)
    {
        var rect = RectTransform.Create("Star", parent);
        rect.GameObject.SetActive(false);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = EffectArt.Sprite("star");
        image.Color = new Color(1f, 0.95f, 0.6f);
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        var anim = rect.GameObject.AddComponent<Animator>();
        anim.Controller = StarController();
        var star = rect.GameObject.AddComponent<StarScript>();
        star.anim = anim;
        star.canvasGroup = group;
        star.rect = rect;
        return star;
    }

    public static StarHoldContainer HoldStar(Transform? parent = null)
    {
        var rect = RectTransform.Create("HoldStar", parent);
        rect.GameObject.SetActive(false);
        var trail = RectTransform.Create("Trail", rect);
        trail.Pivot = new Vector2(0, 0.5f);
        var bar = trail.GameObject.AddComponent<Image>();
        bar.RaycastTarget = false;
        bar.Sprite = EffectArt.Sprite("link");
        bar.Color = new Color(1f, 1f, 1f, 0.5f);
        var trailAnim = trail.GameObject.AddComponent<Animator>();
        trailAnim.Controller = AnimatorController.FromClips("Trail", new AnimationClip("TrailGrow", 3f, false, []));

        var star = TapStar(rect);
        star.GameObject.SetActive(true);
        star.holdAnimator = trailAnim;
        var starRect = star.rect!;
        starRect.AnchorMin = starRect.AnchorMax = new Vector2(0.5f, 0.5f);
        starRect.SizeDelta = new Vector2(120, 120);
        var comet = RectTransform.Create("Comet", starRect).GameObject.AddComponent<Image>();
        comet.RaycastTarget = false;
        comet.Sprite = EffectArt.Sprite("comet");
        comet.Enabled = false;
        star.starComet = comet;

        var destroy = rect.GameObject.AddComponent<DestroyElement>();
        destroy.mode = ElementDestroyMode.DestroyModeTime;
        destroy.initOnStart = false;
        destroy.fade = false;
        destroy.noDestroy = true;

        var container = rect.GameObject.AddComponent<StarHoldContainer>();
        container.rect = trail;
        container.starScript = star;
        container.starTransform = starRect;
        container.destroy = destroy;
        return container;
    }

    public static StarLink Link(Transform? parent = null)
    {
        var rect = RectTransform.Create("StarLink", parent);
        rect.GameObject.SetActive(false);
        rect.Pivot = new Vector2(0, 0.5f);
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = EffectArt.Sprite("link");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0;
        var link = rect.GameObject.AddComponent<StarLink>();
        // A double link plays "LinkDouble" (2 s, sped up to the look-ahead) and goes back to the pool at its end.
        var anim = rect.GameObject.AddComponent<Animator>();
        var doubleClip = new AnimationClip(StarLink.DoubleState, 2f, false, [], [new AnimationEvent(2f, nameof(StarLink.DoubleLinkEnd))]);
        anim.Controller = AnimatorController.FromClips("Link", new AnimationClip("Empty", 0.1f, false, []), doubleClip);
        anim.Enabled = false;
        link.anim = anim;
        link.group = rect.GameObject.AddComponent<CanvasGroup>();
        link.image = image;
        link.rect = rect;
        link.SetColorNormal();
        return link;
    }

    public static MashableStarScript MashStar(Transform? parent = null)
    {
        var rect = RectTransform.Create("MashStar", parent);
        rect.GameObject.SetActive(false);
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var ring = RectTransform.Create("Ring", rect);
        ring.Stretch();
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.RaycastTarget = false;
        ringImage.Sprite = EffectArt.Sprite("star_ring");
        var starRect = RectTransform.Create("Star", rect);
        starRect.Stretch();
        var starImage = starRect.GameObject.AddComponent<Image>();
        starImage.RaycastTarget = false;
        starImage.Sprite = EffectArt.Sprite("star");
        var timer = RectTransform.Create("Timer", rect);
        timer.Stretch();
        var timerImage = timer.GameObject.AddComponent<Image>();
        timerImage.RaycastTarget = false;
        timerImage.Sprite = EffectArt.Sprite("star_ring");
        timerImage.Type = ImageType.Filled;
        var mash = rect.GameObject.AddComponent<MashableStarScript>();
        mash.rect = rect;
        mash.signImage = ringImage;
        mash.progressImage = starImage;
        mash.timerImage = timerImage;
        return mash;
    }
}
