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
    /// <summary>The face's size and opacity while the star approaches: dim until its time.</summary>
    public const float DimFace = 0.85f, DimLight = 0.5f;

    /// <summary>The star's colours for each colour state of its second layer, tinting its face, ring and glow.</summary>
    public static readonly (string State, Color Color)[] ColourStates =
    [
        ("StarColorNormal", new Color(1f, 0.9f, 0.45f)),
        ("StarColorLink", new Color(0.45f, 0.9f, 1f)),
        ("StarHold", new Color(1f, 0.55f, 0.95f)),
        ("StarColorCombo", new Color(1f, 0.5f, 0.2f)),
        ("StarColorComboLink", new Color(0.75f, 0.45f, 1f)),
        ("StarHoldCombo", new Color(1f, 0.3f, 0.45f)),
    ];

    public const string TappedPerfectState = "StarTappedPerfect";
    public const string TappedState = "StarTappedOut";

    private static AnimationTrack Track(string path, string component, string property, params Keyframe[] keys) =>
        new(new CurveBinding(path, component, property), new AnimationCurve(keys));

    private static AnimationTrack[] Scale(string path, params Keyframe[] keys) =>
        [Track(path, "RectTransform", "LocalScale.x", keys), Track(path, "RectTransform", "LocalScale.y", keys)];

    private static Keyframe K(float t, float v) => new(t, v);

    public static AnimatorController StarController()
    {
        var tapped = new AnimatorCondition("Tapped", AnimatorConditionMode.If);
        var perfect = new AnimatorCondition("Perfect", AnimatorConditionMode.If);
        var hold = new AnimatorCondition("Hold", AnimatorConditionMode.If);
        var clips = new List<AnimationClip>();
        AnimatorState State(string name, float length, bool loop, AnimationTrack[] tracks, params AnimatorTransition[] t)
        {
            clips.Add(new AnimationClip(name, length, loop, tracks));
            return new AnimatorState(name, name, Transitions: t);
        }
        AnimatorTransition On(AnimatorCondition c, string to) => new(to, [c]);
        AnimatorTransition[] Taps() => [new(TappedPerfectState, [tapped, perfect]), On(tapped, TappedState)];
        AnimatorTransition AtEnd(string to) => new(to, [], HasExitTime: true, ExitTime: 1f);

        // The approach: the ring closes from far out onto the star exactly at the end (the star's time); the face
        // grows in but stays dim and unlit, so nothing but the closing ring tells the time, and the star lights up
        // only when it is due (the late state starts at full light). The cell fades in first.
        AnimationTrack[] Approach(float faceFrom) =>
        [
            Track("", "CanvasGroup", "Alpha", K(0f, 0f), K(0.3f, 1f)),
            .. Scale("Ring", K(0f, 2.8f), K(ApproachLength, 1f)),
            Track("Ring", "Image", "Color.a", K(0f, 0f), K(0.5f, 0.9f), K(ApproachLength, 0.9f)),
            .. Scale("Face", K(0f, faceFrom), K(0.6f, DimFace), K(ApproachLength, DimFace)),
            Track("Face", "Image", "Color.a", K(0f, DimLight), K(ApproachLength, DimLight)),
            .. Scale("Glow", K(0f, 1f)),
            Track("Glow", "Image", "Color.a", K(0f, 0f), K(ApproachLength, 0f)),
        ];
        // Tapped: the face bursts outwards and the glow flares; a perfect tap flares bigger and whiter.
        AnimationTrack[] Burst(float size, float glow) =>
        [
            Track("", "CanvasGroup", "Alpha", K(0f, 1f), K(0.15f, 1f), K(TappedLength, 0f)),
            .. Scale("Face", K(0f, 1.1f), K(TappedLength, size)),
            .. Scale("Ring", K(0f, 1f), K(TappedLength, size * 1.2f)),
            Track("Ring", "Image", "Color.a", K(0f, 1f), K(0.3f, 0f)),
            .. Scale("Glow", K(0f, 1.3f), K(0.12f, glow), K(TappedLength, glow * 1.2f)),
            Track("Glow", "Image", "Color.a", K(0f, 1f), K(TappedLength, 0f)),
        ];
        var baseLayer = new AnimatorLayer("Base Layer",
        [
            State(StarScript.ApproachState, ApproachLength, false, Approach(0.35f), [.. Taps(), On(hold, StarScript.HoldState), AtEnd("StarLate")]),
            State("StarHoldGrow", ApproachLength, false, Approach(0.5f), [On(hold, StarScript.HoldState), AtEnd(StarScript.HoldState)]),
            // Late, from the star's time: the ring has closed and the star shines at full light, then shrinks and
            // fades out unless tapped.
            State("StarLate", LateLength, false,
            [
                Track("", "CanvasGroup", "Alpha", K(0f, 1f), K(LateLength, 0f)),
                .. Scale("Face", K(0f, 1f), K(LateLength, 0.6f)),
                Track("Face", "Image", "Color.a", K(0f, 1f)),
                .. Scale("Ring", K(0f, 1f)),
                Track("Ring", "Image", "Color.a", K(0f, 1f), K(0.2f, 0f)),
                .. Scale("Glow", K(0f, 1.25f)),
                Track("Glow", "Image", "Color.a", K(0f, 0.9f), K(LateLength, 0f)),
            ], [.. Taps(), On(hold, StarScript.HoldState), AtEnd(StarScript.DeadState)]),
            // Held: the face beats four times over the loop (the loop is sped to last the hold).
            State(StarScript.HoldState, 2f, true,
            [
                Track("", "CanvasGroup", "Alpha", K(0f, 1f)),
                Track("Face", "Image", "Color.a", K(0f, 1f)),
                .. Scale("Ring", K(0f, 1f)),
                .. Scale("Face", K(0f, 1.15f), K(0.25f, 1f), K(0.5f, 1.15f), K(0.75f, 1f), K(1f, 1.15f), K(1.25f, 1f), K(1.5f, 1.15f), K(1.75f, 1f), K(2f, 1.15f)),
                Track("Ring", "Image", "Color.a", K(0f, 0.5f), K(1f, 0.9f), K(2f, 0.5f)),
                .. Scale("Glow", K(0f, 1.1f), K(1f, 1.4f), K(2f, 1.1f)),
                Track("Glow", "Image", "Color.a", K(0f, 0.8f)),
            ], Taps()),
            State(TappedState, TappedLength, false, Burst(1.5f, 1.3f), AtEnd(StarScript.DeadState)),
            State(TappedPerfectState, TappedLength, false, Burst(1.8f, 1.6f), AtEnd(StarScript.DeadState)),
            State(StarScript.DeadState, 0.1f, false, [Track("", "CanvasGroup", "Alpha", K(0f, 0f))]),
        ], StarScript.ApproachState);
        AnimationTrack[] Tint(Color c) => new[] { "Face", "Ring", "Glow" }.SelectMany(path => new[]
        {
            Track(path, "Image", "Color.r", K(0f, c.R)), Track(path, "Image", "Color.g", K(0f, c.G)), Track(path, "Image", "Color.b", K(0f, c.B)),
        }).ToArray();
        var colourLayer = new AnimatorLayer("Colour", ColourStates.Select(c => State(c.State, 0.1f, false, Tint(c.Color))).ToArray(), ColourStates[0].State);
        return new AnimatorController("Star",
        [
            new AnimatorParameter("Tapped", AnimatorParameterType.Trigger),
            new AnimatorParameter("Hold", AnimatorParameterType.Trigger),
            new AnimatorParameter("Perfect", AnimatorParameterType.Bool),
            new AnimatorParameter("Blend", AnimatorParameterType.Float),
        ], [baseLayer, colourLayer], clips);
    }

    /// <summary>A child image of the star (its glow, face or approach ring), a square fitted to the cell plus grow.</summary>
    private static Image Part(RectTransform parent, string name, string sprite, float grow)
    {
        var r = RectTransform.Create(name, parent);
        r.Stretch();
        r.SizeDelta = new Vector2(grow, grow);
        var image = r.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = EffectArt.Sprite(sprite);
        image.PreserveAspect = true;
        return image;
    }

    public static StarScript TapStar(Transform? parent = null) => Star(parent, "star");

    private static StarScript Star(Transform? parent, string face)
    {
        var rect = RectTransform.Create("Star", parent);
        rect.GameObject.SetActive(false);
        // The cell catches the touches; the look is drawn by the parts inside it.
        var cell = rect.GameObject.AddComponent<Image>();
        cell.Color = Color.Clear;
        Part(rect, "Glow", "star_glow", 24).Color = ColourStates[0].Color with { A = 0 };
        Part(rect, "Face", face, -4).Color = ColourStates[0].Color;
        var ring = Part(rect, "Ring", "star_ring", 4);
        ring.Color = ColourStates[0].Color with { A = 0 };
        // In the outer columns the wide approach ring would reach past the screen's edge.
        rect.GameObject.AddComponent<RingOnScreen>().ring = (RectTransform)ring.Transform;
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
        bar.Color = new Color(1f, 0.6f, 0.95f, 0f);
        // The trail is consumed from the star's end as the hold runs.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillOrigin = 1;
        bar.FillAmount = 1;
        var trailAnim = trail.GameObject.AddComponent<Animator>();
        var alpha = new CurveBinding("", "Image", "Color.a");
        var grow = new AnimationClip("TrailGrow", 3f, false, [new AnimationTrack(alpha, AnimationCurve.Linear(0f, 0f, 0.4f, 0.7f))]);
        var fade = new AnimationClip("TrailFade", 0.4f, false, [new AnimationTrack(alpha, AnimationCurve.Linear(0f, 0.7f, 0.4f, 0f))]);
        trailAnim.Controller = new AnimatorController("Trail", [new AnimatorParameter("Fade", AnimatorParameterType.Trigger)],
        [
            new AnimatorLayer("Base Layer",
            [
                new AnimatorState("TrailGrow", "TrailGrow", Transitions: [new AnimatorTransition("TrailFade", [new AnimatorCondition("Fade", AnimatorConditionMode.If)])]),
                new AnimatorState("TrailFade", "TrailFade"),
            ], "TrailGrow"),
        ], [grow, fade]);

        var star = Star(rect, "star_hold");
        star.GameObject.SetActive(true);
        star.holdAnimator = trailAnim;
        var starRect = star.rect!;
        starRect.AnchorMin = starRect.AnchorMax = new Vector2(0.5f, 0.5f);
        starRect.SizeDelta = new Vector2(120, 120);
        star.SetColorNormal();

        // The comet runs along the trail while a finger holds the star, trailing sparks.
        var cometRect = RectTransform.Create("Comet", trail);
        cometRect.AnchorMin = cometRect.AnchorMax = new Vector2(0f, 0.5f);
        cometRect.Pivot = new Vector2(0.85f, 0.5f);
        cometRect.SizeDelta = new Vector2(150, 44);
        var comet = cometRect.GameObject.AddComponent<Image>();
        comet.RaycastTarget = false;
        comet.Sprite = EffectArt.Sprite("comet");
        comet.Color = new Color(1f, 0.75f, 1f, 0.95f);
        comet.Enabled = false;
        star.starComet = comet;
        star.starCometParticle = Sparks(cometRect, new Color(1f, 0.7f, 1f), 40f, 30);
        // Soft sparkles rise from the star until the hold is over.
        star.particle = Sparks(starRect, new Color(1f, 0.85f, 1f), 12f, 24);
        star.particle.StartSpeed = new ParticleRange(20f, 70f);

        var look = rect.GameObject.AddComponent<StarHoldLook>();
        look.star = star;
        look.trail = bar;
        look.comet = cometRect;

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

    /// <summary>A screen-space spark emitter kept on an interface rectangle; it emits by its rate while playing.</summary>
    public static ParticleSystem Sparks(RectTransform at, Color color, float rate, int max)
    {
        var go = new GameObject("Sparks");
        go.Transform.SetParent(at, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.Screen;
        ps.SortingOrder = 12;
        ps.Texture = EffectArt.Texture("spark");
        ps.Blend = BlendMode.Additive;
        ps.RateOverTime = rate;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 10f;
        ps.StartSpeed = new ParticleRange(80f, 260f);
        ps.StartLifetime = new ParticleRange(0.25f, 0.6f);
        ps.StartSize = new ParticleRange(10f, 24f);
        ps.StartColor = color;
        ps.StartColorMax = Color.White;
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.Drag = 2.5f;
        ps.MaxParticles = max;
        var anchor = go.AddComponent<ScreenParticleAnchor>();
        anchor.particles = ps;
        anchor.rect = at;
        return ps;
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
        // The double link's light: a glow along the bar and a spark at each end that run to the middle, meeting
        // when the two stars are due. Hidden on a plain link.
        var glow = LinkAccent(rect, "Glow", "star_glow", new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(40f, 70f));
        var sparkA = LinkAccent(rect, "SparkA", "spark", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(84f, 84f));
        var sparkB = LinkAccent(rect, "SparkB", "spark", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(84f, 84f));
        link.accents = [glow, sparkA, sparkB];
        var middle = RectTransform.Create("Middle", rect);
        middle.AnchorMin = middle.AnchorMax = new Vector2(0.5f, 0.5f);
        link.flash = Sparks(middle, new Color(0.6f, 0.95f, 1f), 0f, 30);
        link.flash.ShapeRadius = 30f;
        var anim = rect.GameObject.AddComponent<Animator>();
        anim.Controller = AnimatorController.FromClips("Link", LinkEmpty(), LinkDouble());
        anim.Enabled = false;
        link.anim = anim;
        link.group = rect.GameObject.AddComponent<CanvasGroup>();
        link.image = image;
        link.rect = rect;
        link.SetColorNormal();
        return link;
    }

    /// <summary>Length of the double link's animation: 2 s of approach (sped up to the look-ahead), then its flash.</summary>
    public const float DoubleLinkLength = 2.6f;

    private static Image LinkAccent(RectTransform link, string name, string sprite, Vector2 min, Vector2 max, Vector2 size)
    {
        var r = RectTransform.Create(name, link);
        r.AnchorMin = min;
        r.AnchorMax = max;
        r.SizeDelta = size;
        var image = r.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = EffectArt.Sprite(sprite);
        image.Color = new Color(0.75f, 0.97f, 1f, 0f);
        return image;
    }

    private static AnimationClip LinkEmpty() => new("Empty", 0.1f, false,
    [
        Track("", "RectTransform", "LocalScale.y", K(0f, 1f)),
        Track("Glow", "Image", "Color.a", K(0f, 0f)),
        Track("SparkA", "Image", "Color.a", K(0f, 0f)),
        Track("SparkB", "Image", "Color.a", K(0f, 0f)),
    ]);

    /// <summary>
    /// The double link: the bar swells in thin and faint, breathes while its stars approach, its sparks run in from
    /// both ends, and when they meet at the stars' time (not before) it flashes wide and bright, then thins out and goes.
    /// </summary>
    private static AnimationClip LinkDouble()
    {
        // The flash rises in a few hundredths of a second after the stars' time, never before it.
        const float due = ApproachLength, end = DoubleLinkLength, Flare = 0.04f;
        AnimationTrack[] Run(string path, float from) =>
        [
            Track(path, "RectTransform", "AnchorMin.x", K(0f, from), K(due, 0.5f)),
            Track(path, "RectTransform", "AnchorMax.x", K(0f, from), K(due, 0.5f)),
            Track(path, "Image", "Color.a", K(0f, 0f), K(0.4f, 0.9f), K(due, 0.9f), K(due + Flare, 1f), K(due + 0.25f, 0f)),
            .. Scale(path, K(0f, 0.6f), K(due - 0.3f, 1f), K(due, 1f), K(due + Flare, 1.8f), K(due + 0.25f, 2.4f)),
        ];
        return new AnimationClip(StarLink.DoubleState, end, false,
        [
            Track("", "Image", "Color.a", K(0f, 0f), K(0.5f, 0.85f), K(due, 1f), K(end, 0f)),
            Track("", "RectTransform", "LocalScale.y", K(0f, 0.25f), K(0.5f, 1f), K(1f, 0.8f), K(1.5f, 1f), K(due, 0.85f), K(due + Flare, 1.6f), K(end, 0.2f)),
            Track("Glow", "Image", "Color.a", K(0f, 0f), K(0.8f, 0.25f), K(due, 0.25f), K(due + Flare, 0.95f), K(end, 0f)),
            Track("Glow", "RectTransform", "LocalScale.y", K(0f, 0.8f), K(due, 0.8f), K(due + Flare, 1.6f), K(end, 0.6f)),
            .. Run("SparkA", 0f),
            .. Run("SparkB", 1f),
        ],
        [new AnimationEvent(due, nameof(StarLink.DoubleLinkFlash)), new AnimationEvent(end, nameof(StarLink.DoubleLinkEnd))]);
    }

    public static MashableStarScript MashStar(Transform? parent = null)
    {
        var rect = RectTransform.Create("MashStar", parent);
        rect.GameObject.SetActive(false);
        var hit = rect.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        rect.GameObject.AddComponent<CanvasGroup>();
        // The round parts sit in a square of the cell's width, so filled and scaled pictures stay round.
        var body = RectTransform.Create("Body", rect);
        body.AnchorMin = body.AnchorMax = new Vector2(0.5f, 0.5f);
        body.GameObject.AddComponent<SquareFit>();
        var glowImage = Stretched(body, "Glow", "star_glow");
        glowImage.Color = new Color(1f, 0.85f, 0.4f, 0f);
        glowImage.RectTransform.LocalScale = new Vector3(1.3f);
        var ringImage = Stretched(body, "Ring", "star_ring");
        var starImage = Stretched(body, "Star", "star");
        var timerImage = Stretched(body, "Timer", "mash_timer");
        timerImage.Type = ImageType.Filled;
        timerImage.FillMethod = FillMethod.Radial360;
        timerImage.Color = new Color(1f, 1f, 1f, 0.9f);
        var mash = rect.GameObject.AddComponent<MashableStarScript>();
        mash.rect = rect;
        mash.signImage = ringImage;
        mash.progressImage = starImage;
        mash.timerImage = timerImage;

        // Tap feedbacks, used in turn so quick taps overlap: a ring that bursts out and fades.
        var tapClip = new AnimationClip("Tap", 0.35f, false,
        [
            .. Scale("", K(0f, 0.8f), K(0.35f, 1.9f)),
            Track("", "Image", "Color.a", K(0f, 0.95f), K(0.35f, 0f)),
        ]);
        var idleClip = new AnimationClip("Idle", 0.1f, false, [Track("", "Image", "Color.a", K(0f, 0f))]);
        var tap = new AnimatorCondition("tap", AnimatorConditionMode.If);
        var feedbacks = new Image[3];
        for (var i = 0; i < feedbacks.Length; i++)
        {
            var f = Stretched(body, "Feedback" + i, "mash_feedback");
            f.Color = new Color(1f, 0.95f, 0.7f, 0f);
            f.Enabled = false;
            var a = f.GameObject.AddComponent<Animator>();
            a.Controller = new AnimatorController("MashFeedback", [new AnimatorParameter("tap", AnimatorParameterType.Trigger)],
            [
                new AnimatorLayer("Base Layer",
                [
                    new AnimatorState("Idle", "Idle"),
                    new AnimatorState("Tap", "Tap", Transitions: [new AnimatorTransition("Idle", [], HasExitTime: true, ExitTime: 1f)]),
                ], "Idle", AnyStateTransitions: [new AnimatorTransition("Tap", [tap], CanTransitionToSelf: true)]),
            ], [idleClip, tapClip]);
            feedbacks[i] = f;
        }
        mash.feedbacksTap = feedbacks;
        var sparks = Sparks(body, new Color(1f, 0.85f, 0.35f), 0f, 60);
        sparks.Shape = ParticleShape.Ring;
        sparks.EmitDirection = Vector3.UnitZ;
        sparks.ShapeRadius = 30f;
        sparks.StartSpeed = new ParticleRange(180f, 420f);
        sparks.StartLifetime = new ParticleRange(0.25f, 0.5f);
        sparks.Play();
        mash.particleSystem = sparks;

        // "MashBeginSign" pops the star in; "perfect" and "notPerfect" end it and call killMashableStar.
        var anim = rect.GameObject.AddComponent<Animator>();
        var kill = new AnimationEvent(0f, nameof(MashableStarScript.killMashableStar));
        var begin = new AnimationClip("MashBeginSign", 0.4f, false,
        [
            Track("", "CanvasGroup", "Alpha", K(0f, 0f), K(0.25f, 1f)),
            .. Scale("", K(0f, 0.3f), K(0.3f, 1.1f), K(0.4f, 1f)),
            Track("Body/Glow", "Image", "Color.a", K(0f, 0f), K(0.4f, 0.35f)),
        ]);
        var perfectClip = new AnimationClip("MashPerfect", 0.7f, false,
        [
            Track("", "CanvasGroup", "Alpha", K(0f, 1f), K(0.35f, 1f), K(0.7f, 0f)),
            .. Scale("", K(0f, 1f), K(0.15f, 1.35f), K(0.7f, 1.8f)),
            Track("Body/Glow", "Image", "Color.a", K(0f, 0.4f), K(0.12f, 1f), K(0.7f, 0f)),
            .. Scale("Body/Glow", K(0f, 1.3f), K(0.7f, 2.4f)),
        ], [kill with { Time = 0.7f }]);
        var goodClip = new AnimationClip("MashNotPerfect", 0.5f, false,
        [
            Track("", "CanvasGroup", "Alpha", K(0f, 1f), K(0.5f, 0f)),
            .. Scale("", K(0f, 1f), K(0.12f, 1.15f), K(0.5f, 0.7f)),
            Track("Body/Glow", "Image", "Color.a", K(0f, 0.4f), K(0.5f, 0f)),
        ], [kill with { Time = 0.5f }]);
        anim.Controller = new AnimatorController("MashStar",
        [
            new AnimatorParameter("perfect", AnimatorParameterType.Trigger),
            new AnimatorParameter("notPerfect", AnimatorParameterType.Trigger),
        ],
        [
            new AnimatorLayer("Base Layer",
            [
                new AnimatorState("MashBeginSign", "MashBeginSign"),
                new AnimatorState("MashPerfect", "MashPerfect"),
                new AnimatorState("MashNotPerfect", "MashNotPerfect"),
            ], "MashBeginSign", AnyStateTransitions:
            [
                new AnimatorTransition("MashPerfect", [new AnimatorCondition("perfect", AnimatorConditionMode.If)]),
                new AnimatorTransition("MashNotPerfect", [new AnimatorCondition("notPerfect", AnimatorConditionMode.If)]),
            ]),
        ], [begin, perfectClip, goodClip]);
        mash.anim = anim;
        return mash;
    }

    private static Image Stretched(RectTransform parent, string name, string sprite)
    {
        var r = RectTransform.Create(name, parent);
        r.Stretch();
        var image = r.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Sprite = EffectArt.Sprite(sprite);
        image.PreserveAspect = true;
        return image;
    }
}
