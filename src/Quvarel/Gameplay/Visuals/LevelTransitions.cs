/*
 * Turns the level controller's events into gradual changes of materials, transforms, fog and
 * particles. Attach must run before any event; each handler then starts pooled tasks through
 * StartTask, and those tasks step once a frame until they reach their end value. A new kit goes
 * through OnKitApplied, which either sets everything at once (the first kit) or starts a KitFade
 * that in turn starts the layer and fog fades. The tasks share state on the controller:
 * kitTransition lets one kit fade run at a time, AnimationIndex names the background layer that
 * comes in, and firstKit turns the durations into zero. The borders are driven both by BorderSwap
 * and by GrowBorder, so both keep the same rule for hiding a flat piece.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The level's gradual look changes: kit cross-fades of the road, background and fog, the road pieces' sizes and
/// curves, borders rising and falling, tilts, the skate trail switching off and the stardust warning.
/// It listens to the level controller and runs every change as a frame task of its own.
/// </summary>
public sealed class LevelTransitions : Behaviour
{
    /// <summary>
    /// Resting local positions, to which a kit's own offset is added in OnKitApplied. An offset of
    /// (0, 0.5, 0) puts the left road at (-3.75, 0.5, 67).
    /// </summary>
    public static readonly Vector3 RoadLeftBase = new(-3.75f, 0f, 67f), RoadRightBase = new(3.75f, 0f, 67f);
    public static readonly Vector3 NoBorderLeftBase = new(5f, 0.01f, 0f), NoBorderRightBase = new(-5f, 0.01f, 0f);
    /// <summary>
    /// The scale of a border that lies down: no width and no height, with the depth kept at 1.
    /// Pieces this narrow are switched off, since their X is not above 0.01.
    /// </summary>
    public static readonly Vector3 Flat = new(0f, 0f, 1f);

    public GameplayEngine? engine;
    public Material roadCenter = RoadMaterial.Create("roadCenter"), roadLeft = RoadMaterial.Create("roadLeft"), roadRight = RoadMaterial.Create("roadRight");
    public Material borderLeft = RoadMaterial.Create("borderLeft"), borderRight = RoadMaterial.Create("borderRight");
    public Material noBorderLeft = RoadMaterial.Create("noBorderLeft"), noBorderRight = RoadMaterial.Create("noBorderRight");
    /// <summary>
    /// The background exists twice, and AnimationIndex picks the entry in use. A cross-fade of 0
    /// shows a layer's main picture and 1 fades it out, so the two layers normally hold opposite
    /// values.
    /// </summary>
    public Material[] backgroundMaterial = [RoadMaterial.Backdrop("bg0"), RoadMaterial.Backdrop("bg1")];
    public Material[] bgCloseMaterial = [RoadMaterial.Backdrop("close0"), RoadMaterial.Backdrop("close1")];
    public Material[] bgFarMaterial = [RoadMaterial.Backdrop("far0"), RoadMaterial.Backdrop("far1")];
    public Material? spriteMaterial, propMaterial, particleMaterial;
    /// <summary>The player's materials (bent with the scene like everything else).</summary>
    public List<Material> playerMaterials = new();
    /// <summary>
    /// Further materials that bend with the road. ApplyCurvature gives them the border curvature
    /// too, unlike spriteMaterial and propMaterial.
    /// </summary>
    public List<Material> otherMaterial = new();

    public Transform? roadCenterObject, roadLeftObject, roadRightObject, borderLeftObject, borderRightObject, noBorderLeftObject, noBorderRightObject;
    public PlaneTransform? transformLeft, transformRight;
    /// <summary>
    /// The side roads' shapes at the moment a SidesLerp begins, ten slopes each. They are shared by
    /// the SidesLerp tasks, so one that begins while another runs also moves the other's starting
    /// point.
    /// </summary>
    public float[] initLeft = new float[10], initRight = new float[10];
    /// <summary>Scrollers of the seven pieces, in the order centre, left, right, border left, border right, no-border left, right.</summary>
    public TextureScroll?[] scrollers = new TextureScroll?[7];
    public Transform? backgroundCamera, player;
    /// <summary>
    /// The background camera's resting orientation (Euler degrees); a tilt adds to its pitch only. A camera set up
    /// looking back at the background rests at a yaw of 180, the level's own camera at its own yaw, so a tilt never
    /// turns the view away from the road.
    /// </summary>
    public Vector3 backgroundCameraRest = new(0f, 180f, 0f);
    public Camera? fogCamera;
    /// <summary>
    /// The fog as SetFog last set it. FogFade takes these three as its starting point, so setting
    /// the camera's fog elsewhere would make the next fade jump.
    /// </summary>
    public Color fogColor = new(0.31f, 0.388f, 0.451f, 1f);
    public float fogStart = 20f, fogEnd = 200f;

    public ParticleSystem? skateParticle, stardustWarning;
    public RectTransform? stardustWarningRect;
    public PlayerDust? dustScript;

    /// <summary>
    /// For code that cannot go on without a controller: it throws when Attach has not run. FirstKit
    /// and TransitionTime below fall back to false and 2 seconds instead.
    /// </summary>
    private GameplayEngine Engine => engine ?? throw new InvalidOperationException("LevelTransitions has no level controller");
    private bool FirstKit => engine?.firstKit ?? false;
    private float TransitionTime => engine?.CrossfadeTextureDuration ?? 2f;

    /// <summary>
    /// The order matters: SetKitAtOnce matches these by index with its lists of road and light
    /// pictures, and Pieces and the scrollers use the same order.
    /// </summary>
    public Material[] MaterialList => [roadCenter, roadLeft, roadRight, borderLeft, borderRight, noBorderLeft, noBorderRight];

    // Kit changes come every few seconds in a busy level: the lists they walk are built once.
    private Material[]? _fading;
    /// <summary>
    /// One cached list per background layer, filled by Layer on first use.
    /// </summary>
    private readonly Material[][] _layers = new Material[2][];
    /// <summary>
    /// Scratch lists that ApplyCurvature clears and refills at each step, so a running curvature
    /// change allocates no new lists.
    /// </summary>
    private readonly List<Material> _curved = new(), _curvedFlat = new();
    /// <summary>
    /// The pools hand out task objects that may have run before with other values. Each method that
    /// takes one must therefore set the fields its run depends on before starting it.
    /// </summary>
    private readonly RoutinePool<Tween> _tweens = new();
    private readonly RoutinePool<KitFade> _kitFades = new();
    private readonly RoutinePool<LayerFade> _layerFades = new();
    private readonly RoutinePool<FogFade> _fogFades = new();
    private readonly RoutinePool<BorderSwap> _borderSwaps = new();
    private readonly RoutinePool<SidesLerp> _sidesLerps = new();

    /// <summary>Subscribes to the controller's events; called once by the installer.</summary>
    public void Attach(GameplayEngine e)
    {
        // The engine is stored first because the handlers read it. Calling this twice would
        // subscribe twice and run every change double.
        engine = e;
        e.KitApplied += OnKitApplied;
        // The event's second value is ignored, because GrowBorder reads whether the border stands
        // from the controller on every frame.
        e.BorderChanged += (left, _) => StartTask(GrowBorder(left, 0f, 0f));
        e.BorderPresetChanged += ChangeBorderPreset;
        e.BordersTilted += OnBordersTilted;
        e.RoadTilted += OnRoadTilted;
        e.CurveChanged += OnCurveChanged;
        e.StardustWarned += (lane, time) => StartTask(WarningStarDust(lane, time));
        // Other effect names are ignored here. The trail started here is stopped by DustFade once
        // no new dust has come for a while.
        e.EffectRequested += name => { if (name == "SkateParticle") skateParticle?.Play(); };
    }

    protected override void Start() => RunFrameTask(DustFade());

    // The shared object material outlives the level: take the level's bend and tint off it.
    protected override void OnDestroy()
    {
        Primitives.ResetDefaultMaterial();
        RoadObjectLooks.Reset();
    }

    private void StartTask(IEnumerator task)
    {
        // While the object is inactive the task is dropped, not queued: its end value is not
        // applied later either.
        if (GameObject.ActiveInHierarchy) RunFrameTask(task);
    }

    // ---- Kit application ----

    private void OnKitApplied(Kit kit, float duration)
    {
        // Read once up front, as it decides both the clean-up here and whether the kit is set or
        // cross-faded below. The tweens read FirstKit again when they are created, and SidesLerp
        // when it first runs, so the controller's flag has to stay set until then for a first kit
        // to appear at once.
        bool first = FirstKit;
        if (first)
        {
            // A retry puts the first kit back: whatever was still changing stops where it is.
            StopAllCoroutines();
            // DustFade was stopped together with the other tasks and has to be started again, or
            // the skate trail would no longer switch off.
            if (GameObject.ActiveInHierarchy) RunFrameTask(DustFade());
            // The KitFade that would have cleared this flag may just have been stopped. Left set,
            // it would keep every later KitFade waiting in its step 0.
            if (engine != null) engine.kitTransition = false;
        }
        // Must come before the kit's pictures and piece settings are read: it fills in missing
        // textures and replaces settings left at zero scale and tiling. A kit already filled
        // returns at once.
        KitLooks.Fill(kit);
        float d = TransitionTime;
        if (dustScript != null)
        {
            dustScript.UpdateColor(kit.dustColor);
            dustScript.UpdateSize(kit.dustSize);
        }
        if (first) SetKitAtOnce(kit);
        else StartTask(CrossfadeTexture(d));
        ShowFlares();

        engine?.TiltBorders(kit.roadLeftConf.tilt, kit.roadRightConf.tilt);
        StartTask(LerpTransformSides(kit.roadLeftConf.FirstCurve(), kit.roadRightConf.FirstCurve(), d));
        // The kit's vector is not in axis order: its X is the curvature called Z, its Y the one
        // called X, and its Z the border curvature.
        StartTask(SetCurvature(d, kit.curvature.X, kit.curvature.Y, kit.curvature.Z));

        var pieces = Pieces(kit);
        // The index is also the scroller's index and tells the left border (3) from the right one
        // (4), so it depends on the order in Pieces.
        for (int i = 0; i < pieces.Length; i++)
        {
            var (m, obj, conf, basePos, kind) = pieces[i];
            StartTask(LerpMaterialScale(m, RoadMaterial.MainTex, conf.tiling, d));
            if (scrollers[i] is { } scroller) scroller.speedFactor = conf.speedFactor;
            // The centre road takes its tiling and scroll speed from the kit but is neither scaled
            // nor moved.
            if (obj == null || kind == PieceKind.Centre) continue;
            if (kind == PieceKind.Border)
            {
                bool left = i == 3;
                // A border that is down at the kit change still gets the new picture, but its end
                // size is Flat, so it stays hidden until GrowBorder raises it.
                bool standing = left ? Engine.borderL : Engine.borderR;
                var tex = left ? kit.borderLeft : kit.borderRight;
                StartTask(TransitionBorder(obj, m, tex, d, standing ? conf.scale : Flat, null));
            }
            else StartTask(LerpTransformScale(obj, conf.scale, d));
            StartTask(LerpTransformPosition(obj, conf.offset + basePos, d, false));
        }
    }

    /// <summary>The current layer's flare shows at once; the other one goes half a second later, as its layer fades.</summary>
    private void ShowFlares()
    {
        // An AnimationIndex beyond the flares means the level has no flare for this layer, and
        // then nothing is switched.
        if (engine == null) return;
        int cur = engine.AnimationIndex;
        var flares = engine.flares;
        if (cur >= flares.Length) return;
        flares[cur]?.SetActive(true);
        var later = _flareSwaps.Take();
        later.Seconds = 0.5f;
        // The delegate is made once and kept, so that a kit change does not allocate a new one.
        later.Action = _swapFlares ??= SwapFlares;
        StartTask(later);
    }

    private readonly RoutinePool<DelayedCall> _flareSwaps = new();
    private Action? _swapFlares;

    private void SwapFlares()
    {
        // The index is read again here instead of being handed over, so when two kit changes come
        // within half a second the layer that is current now keeps its flare. During a ritual the
        // flares stay as they are.
        if (engine == null || engine.isInRitual) return;
        int cur = engine.AnimationIndex;
        for (int i = 0; i < engine.flares.Length; i++) engine.flares[i]?.SetActive(i == cur);
    }

    private enum PieceKind { Centre, Side, Border }

    /// <summary>
    /// The one array that Pieces fills and returns. Its contents hold until the next call, so
    /// callers copy the entries out and do not keep the array.
    /// </summary>
    private readonly (Material, Transform?, RoadConfig, Vector3, PieceKind)[] _pieces = new (Material, Transform?, RoadConfig, Vector3, PieceKind)[7];

    // Filled in place at every kit change and border preset.
    private (Material, Transform?, RoadConfig, Vector3, PieceKind)[] Pieces(Kit k)
    {
        // Index order: centre, left, right, border left, border right, no-border left, no-border
        // right. The loops rely on it for the scrollers and for telling the borders apart. The
        // no-border pieces count as Side, so they are scaled directly and not laid flat first.
        var p = _pieces;
        p[0] = (roadCenter, roadCenterObject, k.roadCenterConf, Vector3.Zero, PieceKind.Centre);
        p[1] = (roadLeft, roadLeftObject, k.roadLeftConf, RoadLeftBase, PieceKind.Side);
        p[2] = (roadRight, roadRightObject, k.roadRightConf, RoadRightBase, PieceKind.Side);
        p[3] = (borderLeft, borderLeftObject, k.borderLeftConf, Vector3.Zero, PieceKind.Border);
        p[4] = (borderRight, borderRightObject, k.borderRightConf, Vector3.Zero, PieceKind.Border);
        p[5] = (noBorderLeft, noBorderLeftObject, k.noBorderLeftConf, NoBorderLeftBase, PieceKind.Side);
        p[6] = (noBorderRight, noBorderRightObject, k.noBorderRightConf, NoBorderRightBase, PieceKind.Side);
        return p;
    }

    private void SetKitAtOnce(Kit kit)
    {
        // Both picture slots of every road material get the same picture, so whatever cross-fade
        // value was left by a stopped change, the new kit shows.
        SetFog(kit.fogColor, kit.fogStart, kit.fogEnd);
        Texture2D?[] road = [Tiled(kit.roadCenter), Tiled(kit.roadLeft), Tiled(kit.roadRight), Tiled(kit.borderLeft), Tiled(kit.borderRight), Tiled(kit.noBorderLeft), Tiled(kit.noBorderRight)];
        Texture2D?[] light = [kit.roadCenterLight, kit.roadLeftLight, kit.roadRightLight, kit.borderLeftLight, kit.borderRightLight, kit.noBorderLeftLight, kit.noBorderRightLight];
        var list = MaterialList;
        for (int i = 0; i < list.Length; i++)
        {
            list[i].SetTexture(RoadMaterial.MainTex, road[i]);
            list[i].SetTexture(RoadMaterial.SecondTex, road[i]);
            list[i].SetTexture(RoadMaterial.LightTex, light[i]);
            list[i].SetTexture(RoadMaterial.LightTex2, light[i]);
            list[i].SetCrossFade(0f);
        }
        // There are two layers, so 1 - cur is the other one: with an index of 0 that is layer 1.
        // The current layer gets the new pictures and a cross-fade of 0, while the other keeps its
        // pictures and is faded out with 1.
        int cur = Engine.AnimationIndex, other = 1 - cur;
        backgroundMaterial[cur].SetTexture(RoadMaterial.MainTex, kit.BgMattePaint);
        bgCloseMaterial[cur].SetTexture(RoadMaterial.MainTex, kit.BgClose);
        bgFarMaterial[cur].SetTexture(RoadMaterial.MainTex, kit.BgFar);
        foreach (var m in Layer(cur)) { m.SetCrossFade(0f); }
        foreach (var m in Layer(other)) { m.SetCrossFade(1f); }
    }

    /// <summary>Road pictures repeat along the road (tiling and scrolling) and keep smaller copies for the far road.</summary>
    private static Texture2D? Tiled(Texture2D? t)
    {
        // The settings are written to the texture itself, so anything else that draws it sees them
        // too. Null passes through, for a piece without a picture.
        if (t != null)
        {
            t.Wrap = TextureWrap.Repeat;
            t.Mipmaps = true;
        }
        return t;
    }

    private Material[] Layer(int i)
    {
        // The material arrays are public and their entries can be replaced, so the cached list is
        // checked against them and rebuilt when one differs.
        var l = _layers[i];
        if (l == null || l[0] != backgroundMaterial[i] || l[1] != bgCloseMaterial[i] || l[2] != bgFarMaterial[i])
            _layers[i] = l = [backgroundMaterial[i], bgCloseMaterial[i], bgFarMaterial[i]];
        return l;
    }

    // The road materials that cross-fade at a kit change (the borders change texture while flat instead).
    private Material[] Fading()
    {
        // Rebuilt when one of the five public material fields has been given another material;
        // otherwise the same array serves every kit change.
        var f = _fading;
        if (f == null || f[0] != roadCenter || f[1] != roadLeft || f[2] != roadRight || f[3] != noBorderLeft || f[4] != noBorderRight)
            _fading = f = [roadCenter, roadLeft, roadRight, noBorderLeft, noBorderRight];
        return f;
    }

    private void SetFog(Color c, float start, float end)
    {
        // The values are stored even without a camera, so that a later fade still starts from the
        // right fog. The camera's background takes the same colour, so that empty distance matches
        // fully fogged road.
        fogColor = c; fogStart = start; fogEnd = end;
        if (fogCamera != null)
        {
            fogCamera.BackgroundColor = c;
            fogCamera.Fog = new FogSettings(true, c, start, end);
        }
    }

    // ---- Events of the level ----

    public void ChangeBorderPreset(int preset)
    {
        var kit = Engine.CurrentKit;
        if (kit == null) return;
        KitLooks.Fill(kit);
        // A preset that either side lacks becomes 0 for both, so the two sides always use the same
        // number. With three presets on the left and two on the right, preset 2 becomes 0. If a
        // side has no presets at all, its shape below is ten zeros.
        if (preset < 0 || preset >= kit.roadLeftConf.curvePresets.Count || preset >= kit.roadRightConf.curvePresets.Count) preset = 0;
        var left = kit.roadLeftConf.curvePresets.Count > preset ? kit.roadLeftConf.curvePresets[preset].ToShape() : new float[10];
        var right = kit.roadRightConf.curvePresets.Count > preset ? kit.roadRightConf.curvePresets[preset].ToShape() : new float[10];
        StartTask(LerpTransformSides(left, right, TransitionTime));
        // The left road's list decides for the whole kit whether presets change sizes; without it
        // only the curves change.
        if (kit.roadLeftConf.scalePreset.Count == 0) return;
        var pieces = Pieces(kit);
        // Starts at 1 because the centre road has no size of its own to change.
        for (int i = 1; i < pieces.Length; i++)
        {
            var (m, obj, conf, _, kind) = pieces[i];
            if (obj == null) continue;
            // A kit with fewer scale presets than curve presets leaves that piece as it is.
            if (preset >= conf.scalePreset.Count)
            {
                Logger.LogWarning("Kit " + kit.name + ": no scale preset " + preset + " for a road piece");
                continue;
            }
            var target = conf.scalePreset[preset];
            if (kind == PieceKind.Border) StartTask(TransitionBorder(obj, m, i == 3 ? kit.borderLeft : kit.borderRight, 1f, target, null));
            else StartTask(LerpTransformScale(obj, target, 1f));
        }
    }

    private void OnBordersTilted(float degreeL, float degreeR)
    {
        // The angle goes into the roll, and the left one is negated so that equal values tilt the
        // two sides as mirror images: 10 and 10 give -10 on the left and +10 on the right.
        float d = TransitionTime;
        if (roadLeftObject != null) StartTask(TiltLerp(roadLeftObject, 0f, 0f, d, -degreeL));
        if (roadRightObject != null) StartTask(TiltLerp(roadRightObject, 0f, 0f, d, degreeR));
    }

    /// <summary>The side roads' built-in height profile of a CURVE event with value 1.</summary>
    public static readonly float[] BuiltInSideCurve = [10.5f, 0.46f, -2.8f, -4.79f, -6f, -6.58f, -6.61f, -6.09f, -4.96f, -3.07f, 0f];

    private void OnCurveChanged(float curve)
    {
        // A value of 0 goes back to the kit's own curves, or to ten zeros when there are none, and
        // 1 takes the built-in profile. Other values change nothing. Unlike a kit change, the new
        // shape is applied at once, without a transition.
        float[]? left, right;
        if (curve == 0f)
        {
            var meta = engine?.CurrentKit?.kitMetadata;
            left = meta?.GetRoadCurve(true) ?? new float[10];
            right = meta?.GetRoadCurve(false) ?? new float[10];
        }
        else if (curve == 1f)
        {
            // Each side works on its own copy, so nothing done to one can alter the shared static
            // profile or the other side.
            left = GameUtilities.HeightToDerivative((float[])BuiltInSideCurve.Clone());
            right = GameUtilities.HeightToDerivative((float[])BuiltInSideCurve.Clone());
        }
        else return;
        // A new derivative takes effect through ProcessValues, so the two always go together, as
        // in SidesLerp.
        if (transformLeft != null) { transformLeft.derivative = left; transformLeft.ProcessValues(); }
        if (transformRight != null) { transformRight.derivative = right; transformRight.ProcessValues(); }
    }

    private void OnRoadTilted(float degree)
    {
        // The camera keeps its resting yaw and roll and adds the angle to its pitch. The player's
        // pitch is the angle plus 4.1, so an event of 10 turns it to 14.1 and an event of 0 brings
        // it back to 4.1, not to zero.
        float d = engine?.tiltDuration ?? 5f;
        var rest = backgroundCameraRest;
        if (backgroundCamera != null) StartTask(TiltLerp(backgroundCamera, rest.X + degree, rest.Y, d, rest.Z));
        if (player != null) StartTask(TiltLerp(player, degree + 4.1f, 0f, d, 0f));
    }

    // ---- Frame tasks ----

    public IEnumerator CrossfadeTexture(float duration)
    {
        // The next kit is captured now, not when the fade begins. A fade that has to wait for an
        // earlier one therefore still goes to the kit it was asked for.
        var task = _kitFades.Take();
        task.Owner = this;
        task.Duration = duration;
        task.Kit = engine?.nextKit;
        return task;
    }

    /// <summary>Once the previous change is over, the road cross-fades to the next kit's pictures.</summary>
    private sealed class KitFade : Routine
    {
        public LevelTransitions Owner = null!;
        public Kit? Kit;
        public float Duration;
        private float _f;

        protected override bool Run()
        {
            var o = Owner;
            var e = o.Engine;
            switch (Step)
            {
                case 0:
                    // The flag works as a lock: while another kit fade holds it, this one comes
                    // back to step 0 every frame. Two at once would overwrite each other's second
                    // pictures and cross-fade values.
                    if (e.kitTransition) return Yield(0);
                    var kit = Kit;
                    if (kit == null) return Done();
                    KitLooks.Fill(kit);
                    e.kitTransition = true;
                    // Started here and not in OnKitApplied, so that background and fog wait for
                    // the lock too and change together with the road.
                    o.StartTask(o.CrossfadeTextureLayer(kit, Duration));
                    o.StartTask(o.CrossfadeFog(kit, Duration));
                    // The new pictures go into the second slot while the cross-fade is still 0, so
                    // putting them there is not seen.
                    o.roadCenter.SetTexture(RoadMaterial.SecondTex, Tiled(kit.roadCenter));
                    o.roadCenter.SetTexture(RoadMaterial.LightTex2, kit.roadCenterLight);
                    o.roadLeft.SetTexture(RoadMaterial.SecondTex, Tiled(kit.roadLeft));
                    o.roadLeft.SetTexture(RoadMaterial.LightTex2, kit.roadLeftLight);
                    o.roadRight.SetTexture(RoadMaterial.SecondTex, Tiled(kit.roadRight));
                    o.roadRight.SetTexture(RoadMaterial.LightTex2, kit.roadRightLight);
                    o.noBorderLeft.SetTexture(RoadMaterial.SecondTex, Tiled(kit.noBorderLeft));
                    o.noBorderRight.SetTexture(RoadMaterial.SecondTex, Tiled(kit.noBorderRight));
                    _f = 0f;
                    break;
                case 1:
                    _f += Time.DeltaTime;
                    break;
            }
            var fading = o.Fading();
            // The fade is linear: 0.5 seconds into a duration of 2 gives k = 0.25. A zero duration
            // gives k = 1 on the first run, which avoids dividing by zero.
            if (_f <= Duration)
            {
                float k = Duration > 0f ? _f / Duration : 1f;
                foreach (var m in fading) m.SetCrossFade(k);
                return Yield(1);
            }
            var done = Kit!;
            // The new pictures move to the main slot before the cross-fade drops back to 0. The
            // other way round, and with a frame in between, the old road would flash up.
            o.roadCenter.SetTexture(RoadMaterial.MainTex, Tiled(done.roadCenter));
            o.roadCenter.SetTexture(RoadMaterial.LightTex, done.roadCenterLight);
            o.roadLeft.SetTexture(RoadMaterial.MainTex, Tiled(done.roadLeft));
            o.roadLeft.SetTexture(RoadMaterial.LightTex, done.roadLeftLight);
            o.roadRight.SetTexture(RoadMaterial.MainTex, Tiled(done.roadRight));
            o.roadRight.SetTexture(RoadMaterial.LightTex, done.roadRightLight);
            o.noBorderLeft.SetTexture(RoadMaterial.MainTex, done.noBorderLeft);
            o.noBorderRight.SetTexture(RoadMaterial.MainTex, done.noBorderRight);
            foreach (var m in fading) m.SetCrossFade(0f);
            // Lets the next waiting KitFade begin. It must come after the slots are swapped,
            // because that fade writes the second slot itself.
            e.kitTransition = false;
            Kit = null;
            return Done();
        }
    }

    public IEnumerator CrossfadeTextureLayer(Kit kit, float duration) => _layerFades.Take().Set(this, kit, duration);

    public IEnumerator CrossfadeFog(Kit kit, float duration) => _fogFades.Take().Set(this, kit, duration);

    /// <summary>A change towards a kit over a time: begins on its first frame, then applies k from 0 to 1 each frame.</summary>
    private abstract class KitRamp : Routine
    {
        protected LevelTransitions Owner = null!;
        protected Kit Kit = null!;
        private float _duration, _f;

        /// <summary>
        /// Stores what the ramp needs and returns it ready to start; nothing of the look is touched
        /// until Begin on its first run.
        /// </summary>
        public KitRamp Set(LevelTransitions owner, Kit kit, float duration)
        {
            Owner = owner;
            Kit = kit;
            _duration = duration;
            return this;
        }

        /// <summary>
        /// Begin records the starting state once. Apply must set the whole state for a given k from
        /// that record, without building on the previous frame's result.
        /// </summary>
        protected abstract void Begin();
        protected abstract void Apply(float k);

        protected override bool Run()
        {
            // The first run calls Begin and then Apply(0) in the same frame, so what Begin
            // prepared is not left on screen with an old fade value.
            if (Step == 0)
            {
                Begin();
                _f = 0f;
            }
            else _f += Time.DeltaTime;
            // The last frame inside the duration rarely lands on 1. With a duration of 2, 1.98
            // seconds gives 0.99 and the next frame is past the end, so End has to set the final
            // state.
            if (_f <= _duration)
            {
                Apply(_duration > 0f ? _f / _duration : 1f);
                return Yield(1);
            }
            End();
            Kit = null!;
            return Done();
        }

        protected virtual void End() => Apply(1f);
    }

    /// <summary>The background shows the new kit in the other of its two layers and cross-fades to it.</summary>
    private sealed class LayerFade : KitRamp
    {
        /// <summary>
        /// The incoming layer, kept from Begin so that a change of AnimationIndex during the fade
        /// cannot swap the two layers' roles.
        /// </summary>
        private int _i;

        protected override void Begin()
        {
            var o = Owner;
            // AnimationIndex already names the incoming layer at this point: Apply takes its
            // cross-fade from 1 down to 0 while the other layer goes from 0 up to 1.
            _i = o.Engine.AnimationIndex;
            o.backgroundMaterial[_i].SetTexture(RoadMaterial.MainTex, Kit.BgMattePaint);
            o.bgCloseMaterial[_i].SetTexture(RoadMaterial.MainTex, Kit.BgClose);
            o.bgFarMaterial[_i].SetTexture(RoadMaterial.MainTex, Kit.BgFar);
        }

        protected override void Apply(float k)
        {
            foreach (var m in Owner.Layer(1 - _i)) m.SetCrossFade(k);
            foreach (var m in Owner.Layer(_i)) m.SetCrossFade(1f - k);
        }
    }

    private sealed class FogFade : KitRamp
    {
        private float _s0, _e0;
        private Color _c0;

        protected override void Begin()
        {
            // Starts from the fog in use now, which need not be that of the previous kit if an
            // earlier change was cut short.
            _c0 = Owner.fogColor;
            _s0 = Owner.fogStart;
            _e0 = Owner.fogEnd;
        }

        protected override void Apply(float k) =>
            Owner.SetFog(Color.Lerp(_c0, Kit.fogColor, k), _s0 + (Kit.fogStart - _s0) * k, _e0 + (Kit.fogEnd - _e0) * k);

        /// <summary>
        /// Sets the kit's own numbers directly, so no rounding from the interpolation stays behind
        /// as the next fade's start.
        /// </summary>
        protected override void End() => Owner.SetFog(Kit.fogColor, Kit.fogStart, Kit.fogEnd);
    }

    /// <summary>Runs apply(s) with the smootherstep s over time (at once for a zero time), then apply(1).</summary>
    private static IEnumerator Smooth(float time, Action<float> apply)
    {
        // With a time of 0 the loop is not entered, so f / time never divides by zero.
        float f = 0f;
        while (f < time)
        {
            apply(Easing.Smootherstep(f / time));
            yield return null;
            f += Time.DeltaTime;
        }
        apply(1f);
    }

    private Tween NewTween(Tween.Kind kind, float time)
    {
        // The caller adds the target and the start and end values. The start is read when the
        // tween is created, not when it first runs, so a change made in between is overwritten.
        var w = _tweens.Take();
        w.What = kind;
        w.Time = time;
        return w;
    }

    public IEnumerator LerpMaterialScale(Material m, string param, Vector2 value, float duration)
    {
        // The tiling changes in half the given time: a transition of 2 seconds gives 1 second
        // here.
        var w = NewTween(Tween.Kind.TextureScale, FirstKit ? 0f : duration / 2f);
        w.Material = m;
        w.Param = param;
        w.From = new Vector4(m.GetTextureScale(param), 0f, 0f);
        w.To = new Vector4(value, 0f, 0f);
        return w;
    }

    public IEnumerator LerpMaterialFloat(Material m, string param, float value, float duration)
    {
        var w = NewTween(Tween.Kind.Float, FirstKit ? 0f : duration);
        w.Material = m;
        w.Param = param;
        w.From = new Vector4(m.GetFloat(param), 0f, 0f, 0f);
        w.To = new Vector4(value, 0f, 0f, 0f);
        return w;
    }

    public IEnumerator LerpTransformScale(Transform t, Vector3 end, float duration)
    {
        var w = NewTween(Tween.Kind.Scale, FirstKit ? 0f : duration);
        w.Target = t;
        w.From = new Vector4(t.LocalScale, 0f);
        w.To = new Vector4(end, 0f);
        return w;
    }

    public IEnumerator LerpTransformPosition(Transform t, Vector3 end, float duration, bool special)
    {
        float time = FirstKit ? 0f : duration;
        if (!special)
        {
            var w = NewTween(Tween.Kind.Position, time);
            w.Target = t;
            w.From = new Vector4(t.LocalPosition, 0f);
            w.To = new Vector4(end, 0f);
            return w;
        }
        return SpecialMove(t, end, time);
    }

    /// <summary>
    /// One smoothed change of a kit transition, as <see cref="Smooth"/> runs it: the value at smootherstep(f / time)
    /// every frame while f &lt; time, then the end value. Reused from change to change.
    /// </summary>
    private sealed class Tween : Routine
    {
        public enum Kind { TextureScale, Float, Scale, Position, Rotation, Curvature }

        public Kind What;
        /// <summary>
        /// Seconds the change takes. The name hides the engine's Time class inside this type, which
        /// is why Run spells that one out in full.
        /// </summary>
        public float Time;
        public Material? Material;
        public string Param = "";
        public Transform? Target;
        /// <summary>
        /// One pair of vectors serves several kinds: a float uses X, a texture scale X and Y,
        /// scale, position and curvature use X, Y and Z. Rotation uses the two quaternions instead.
        /// </summary>
        public Vector4 From, To;
        public Quaternion FromRotation, ToRotation;
        public LevelTransitions? Owner;
        private float _f;

        protected override bool Run()
        {
            if (Step == 0) _f = 0f;
            else _f += Platform.Engine.Time.DeltaTime;
            // A time of 0 fails this test on the first run and goes straight to the end value,
            // which is how the first kit appears at once.
            if (_f < Time)
            {
                Apply(Easing.Smootherstep(_f / Time));
                return Yield(1);
            }
            Apply(1f);
            // A finished tween goes on being reused, so it lets go of its objects and does not
            // keep them alive meanwhile.
            Material = null;
            Target = null;
            Owner = null;
            return Done();
        }

        private void Apply(float s)
        {
            var v = Vector4.Lerp(From, To, s);
            switch (What)
            {
                case Kind.TextureScale:
                    if (Param == RoadMaterial.MainTex) Material!.SetSurfaceScale(new Vector2(v.X, v.Y));
                    else Material!.SetTextureScale(Param, new Vector2(v.X, v.Y));
                    break;
                case Kind.Float: Material!.SetFloat(Param, From.X + (To.X - From.X) * s); break;
                case Kind.Scale: Target!.LocalScale = Vector3.Lerp(new Vector3(From.X, From.Y, From.Z), new Vector3(To.X, To.Y, To.Z), s); break;
                case Kind.Position: Target!.LocalPosition = Vector3.Lerp(new Vector3(From.X, From.Y, From.Z), new Vector3(To.X, To.Y, To.Z), s); break;
                // At the end the exact target is set, so no rounding from the interpolation is
                // left in the rotation.
                case Kind.Rotation: Target!.Rotation = s >= 1f ? ToRotation : Quaternion.Slerp(FromRotation, ToRotation, s); break;
                case Kind.Curvature: Owner!.ApplyCurvature(From, To, s); break;
            }
        }
    }

    private static IEnumerator SpecialMove(Transform t, Vector3 end, float time)
    {
        // The piece first jumps across to a quarter of the end distance on the opposite side: an
        // end X of 4 starts it at -1. In the first half it travels along Z and sinks by 0.1; in
        // the second it moves sideways and settles at the end position.
        var p = t.LocalPosition;
        var start = new Vector3(end.X * -0.25f, p.Y, p.Z);
        t.LocalPosition = start;
        var mid = new Vector3(end.X * -0.25f, p.Y - 0.1f, end.Z);
        yield return Smooth(time / 2f, s => t.LocalPosition = Vector3.Lerp(start, mid, s));
        yield return Smooth(time / 2f, s => t.LocalPosition = Vector3.Lerp(mid, end, s));
    }

    public IEnumerator LerpTransformSides(float[] left, float[] right, float duration)
    {
        // The arrays are handed over: at the end of the change they become the roads' own
        // derivative, which ProcessValues works on in place. Don't pass arrays that are still
        // needed elsewhere.
        var task = _sidesLerps.Take();
        task.Owner = this;
        task.Left = left;
        task.Right = right;
        return task;
    }

    /// <summary>Bends the side roads from their shape to the new one over the transition, one frame at a time.</summary>
    private sealed class SidesLerp : Routine
    {
        public LevelTransitions Owner = null!;
        public float[] Left = [], Right = [];
        // Filled afresh every frame (the road bends them in place), so one pair serves every transition of this run.
        private readonly float[] _nl = new float[10], _nr = new float[10];
        private float _f, _time;

        protected override bool Run()
        {
            var o = Owner;
            var l = o.transformLeft;
            var r = o.transformRight;
            switch (Step)
            {
                case 0:
                    if (l == null || r == null) return Done();
                    _time = o.FirstKit ? 0f : o.TransitionTime;
                    // The start shapes are copied because derivative may be the very buffer that
                    // the frames below overwrite.
                    Array.Copy(l.derivative, o.initLeft, Math.Min(10, l.derivative.Length));
                    Array.Copy(r.derivative, o.initRight, Math.Min(10, r.derivative.Length));
                    _f = 0f;
                    break;
                case 1:
                    _f += Time.DeltaTime;
                    break;
                default:
                    Left = Right = [];
                    return Done();
            }
            if (l == null || r == null) return Done();
            if (_f < _time)
            {
                // Eased progress. Each slope goes from its start at s = 0 to the requested one at
                // s = 1.
                float s = Easing.Smootherstep(_f / _time);
                for (int j = 0; j < 10; j++)
                {
                    _nl[j] = o.initLeft[j] + (At(Left, j) - o.initLeft[j]) * s;
                    // The right road's present shape is read back reversed and negated, while the
                    // requested one is used as it stands. With initRight[9] = -2 and Right[0] = 4,
                    // slope 0 starts at 2, is 3 at s = 0.5 and ends at 4. Dropping the mirroring
                    // would change what the change starts from.
                    _nr[j] = -o.initRight[9 - j] + (At(Right, j) + o.initRight[9 - j]) * s;
                }
                l.derivative = _nl; r.derivative = _nr;
                l.ProcessValues(); r.ProcessValues();
                return Yield(1);
            }
            // The requested arrays themselves are put in place, so the final shape carries no
            // rounding from the steps before it.
            l.derivative = Left; r.derivative = Right;
            l.ProcessValues(); r.ProcessValues();
            return Yield(2);
        }
    }

    /// <summary>
    /// A shape with fewer than ten slopes counts as 0 from its end on, so it can be blended without
    /// running out of range.
    /// </summary>
    private static float At(float[] a, int j) => j < a.Length ? a[j] : 0f;

    public IEnumerator TransitionBorder(Transform t, Material m, Texture2D? newTexture, float duration, Vector3 end, Texture2D? newLightTexture)
    {
        var task = _borderSwaps.Take();
        task.Target = t;
        task.Material = m;
        task.Texture = newTexture;
        // The time for each of the two halves, down and up. For a first kit it is 0, so the border
        // is flat on the first run and at its new size on the next.
        task.Half = FirstKit ? 0f : duration / 2f;
        task.End = end;
        return task;
    }

    /// <summary>A border lies flat, takes its new picture, and stands up again to its new size.</summary>
    private sealed class BorderSwap : Routine
    {
        public Transform Target = null!;
        public Material Material = null!;
        public Texture2D? Texture;
        public float Half;
        public Vector3 End;
        private Vector3 _from;
        private float _f;

        protected override bool Run()
        {
            var t = Target;
            // Steps 1 and 3 are the per-frame entries of the way down and the way up, and 2 begins
            // the way up. Cases 10 and 20 are the shared bodies, reached by goto and never
            // yielded, so those numbers must not be used as steps.
            switch (Step)
            {
                case 0:
                    _from = t.LocalScale;
                    _f = 0f;
                    goto case 10;
                case 1:
                    _f += Time.DeltaTime;
                    goto case 10;
                case 10:
                    if (_f < Half)
                    {
                        t.LocalScale = Vector3.Lerp(_from, Flat, Easing.Smootherstep(_f / Half));
                        return Yield(1);
                    }
                    // The border must be fully flat before its picture changes, so that the swap
                    // is not seen.
                    t.LocalScale = Vector3.Lerp(_from, Flat, 1f);
                    Material.SetTexture(RoadMaterial.MainTex, Tiled(Texture));
                    // Borders take no part in the road's cross-fade, so both slots hold the same
                    // picture.
                    Material.SetTexture(RoadMaterial.SecondTex, Texture);
                    return Yield(2);
                case 2:
                    _f = 0f;
                    goto case 20;
                case 3:
                    _f += Time.DeltaTime;
                    goto case 20;
                case 20:
                    // A border growth running meanwhile may have hidden the piece while it was flat: it grows back
                    // visible (an invisible standing border was still bumped into).
                    var s = _f < Half ? Easing.Smootherstep(_f / Half) : 1f;
                    t.LocalScale = Vector3.Lerp(Flat, End, s);
                    bool show = t.LocalScale.X > 0.01f;
                    if (t.GameObject.ActiveSelf != show) t.GameObject.SetActive(show);
                    if (_f < Half) return Yield(3);
                    Texture = null;
                    return Done();
            }
            return Done();
        }
    }

    public IEnumerator GrowBorder(bool left, float duration, float wait)
    {
        // Even without a wait the growth begins a frame later, so the controller's flags are read
        // after the event that changed them has been handled.
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        var border = left ? borderLeftObject : borderRightObject;
        if (border == null) yield break;
        bool firstFrame = true;
        while (true)
        {
            // Kit, flag and target are read again every frame. A border that is switched back
            // halfway simply turns round, and a new kit's size is picked up on the way.
            var kit = Engine.CurrentKit;
            bool standing = left ? Engine.borderL : Engine.borderR;
            var conf = kit == null ? null : left ? kit.borderLeftConf : kit.borderRightConf;
            var target = standing && conf != null ? conf.scale : Flat;
            // Each frame covers a share of what is left: at 0.02 seconds a frame that is 5
            // percent. The cap of 1 makes a frame longer than 0.4 seconds land on the target
            // instead of shooting past it.
            float k = Math.Min(1f, 2.5f * Time.DeltaTime);
            var scale = border.LocalScale + (target - border.LocalScale) * k;
            border.LocalScale = scale;
            bool show = scale.X > 0.01f;
            if (border.GameObject.ActiveSelf != show) border.GameObject.SetActive(show);
            // The approach slows down and would never quite arrive, so it snaps once the width is
            // within 0.03. The first frame is left out of the test, so the loop runs for at least
            // two.
            if (!firstFrame && MathF.Abs(scale.X - target.X) < 0.03f)
            {
                border.LocalScale = target;
                // The snap can come while the width is between 0.01 and 0.03 and the piece is
                // still switched on, so a border that ends flat is switched off here.
                if (target.X < 0.01f && border.GameObject.ActiveSelf) border.GameObject.SetActive(false);
                yield break;
            }
            firstFrame = false;
            yield return null;
        }
    }

    public IEnumerator SetCurvature(float duration, float curvatureZ, float curvatureX, float curvatureBorder)
    {
        var w = NewTween(Tween.Kind.Curvature, FirstKit ? 0f : TransitionTime);
        w.Owner = this;
        // The centre road speaks for all bent materials: its three values are the start for every
        // one of them, and a material that differed takes the common value on the first step.
        w.From = new Vector4(roadCenter.GetFloat(RoadMaterial.CurvatureZName), roadCenter.GetFloat(RoadMaterial.CurvatureXName), roadCenter.GetFloat(RoadMaterial.CurvatureBorderName), 0f);
        w.To = new Vector4(curvatureZ, curvatureX, curvatureBorder, 0f);
        return w;
    }

    // Every bent material takes the world's curvature; the sprites and props do not bend with the borders.
    private void ApplyCurvature(Vector4 from, Vector4 to, float s)
    {
        var list = _curved;
        list.Clear();
        list.Add(roadCenter); list.Add(roadLeft); list.Add(roadRight); list.Add(borderLeft); list.Add(borderRight);
        list.Add(noBorderLeft); list.Add(noBorderRight);
        if (particleMaterial != null) list.Add(particleMaterial);
        list.AddRange(playerMaterials);
        list.AddRange(otherMaterial);
        var flat = _curvedFlat;
        flat.Clear();
        if (spriteMaterial != null) flat.Add(spriteMaterial);
        if (propMaterial != null) flat.Add(propMaterial);
        // The components follow the order of SetCurvature: X carries the Z curvature, Y the X
        // curvature and Z the border curvature.
        float z = from.X + (to.X - from.X) * s, x = from.Y + (to.Y - from.Y) * s, b = from.Z + (to.Z - from.Z) * s;
        foreach (var m in list)
        {
            m.SetFloat(RoadMaterial.CurvatureZName, z);
            m.SetFloat(RoadMaterial.CurvatureXName, x);
        }
        foreach (var m in flat)
        {
            m.SetFloat(RoadMaterial.CurvatureZName, z);
            m.SetFloat(RoadMaterial.CurvatureXName, x);
        }
        foreach (var m in list) m.SetFloat(RoadMaterial.CurvatureBorderName, b);
    }

    public IEnumerator TiltLerp(Transform t, float degree, float y, float duration, float z)
    {
        // The arguments are pitch, yaw, then the duration, then roll. The turn starts from the
        // present world rotation, so a tilt that comes during another continues from where that
        // one is.
        var w = NewTween(Tween.Kind.Rotation, FirstKit ? 0f : duration);
        w.Target = t;
        w.FromRotation = t.Rotation;
        w.ToRotation = MathUtil.FromEuler(new Vector3(degree, y, z));
        return w;
    }

    public IEnumerator DustFade()
    {
        while (true)
        {
            // The trail stops when the song is more than 0.16 seconds past the last dust. With a
            // check every 0.1 seconds, that is up to roughly 0.26 seconds after it.
            if (skateParticle is { IsPlaying: true } p && GameUtilities.GetCurrentAudioTime() > (engine?.lastDust ?? 0f) + 0.16f) p.Stop();
            yield return DustCheckWait;
        }
    }

    private static readonly WaitForSeconds DustCheckWait = new(0.1f);

    private readonly RoutinePool<WarningTask> _warnings = new();
    private readonly RoutinePool<WarningEmitTask> _warningEmits = new();

    public IEnumerator WarningStarDust(float lane, float time)
    {
        var task = _warnings.Take();
        task.Owner = this;
        task.Lane = lane;
        task.Time = time;
        return task;
    }

    /// <summary>Shows the stardust warning over its lane, or moves it there a second later when one already shows.</summary>
    private sealed class WarningTask : Routine
    {
        public LevelTransitions Owner = null!;
        public float Lane, Time;

        protected override bool Run()
        {
            var o = Owner;
            var w = o.stardustWarning;
            switch (Step)
            {
                case 0:
                    if (w == null) return Done();
                    if (!w.IsPlaying)
                    {
                        w.Play();
                        // The warning ends 0.6 seconds before the given time: a stardust at 30
                        // seconds ends it at 29.4. It is set before the emitting task starts,
                        // since that task compares the song's time with it.
                        o.Engine.stardustWarningTime = Time - 0.6f;
                        o.StartTask(o.StardustWarningCoroutine());
                        o.PlaceWarning(Lane);
                        return Yield(2);
                    }
                    // A warning that already shows is left alone for a second, then moved by step
                    // 1.
                    return Wait(1f, 1);
                case 1:
                    o.PlaceWarning(Lane);
                    // If the warning still plays, its running WarningEmitTask reads this new time
                    // and goes on longer, so no second one is needed. If it stopped during the
                    // wait, both it and its task are started again below.
                    o.Engine.stardustWarningTime = Time - 0.6f;
                    if (w != null && !w.IsPlaying)
                    {
                        w.Play();
                        o.StartTask(o.StardustWarningCoroutine());
                    }
                    return Yield(2);
            }
            return Done();
        }
    }

    private void PlaceWarning(float lane)
    {
        if (stardustWarningRect == null) return;
        // Each lane unit is a fifth of the parent's width, so lane 2.5 gives 0.5, the middle. Both
        // anchors get the same point, so the warning keeps its own size and only moves.
        var a = new Vector2(lane * 0.2f, 0.5f);
        stardustWarningRect.AnchorMin = a;
        stardustWarningRect.AnchorMax = a;
    }

    public IEnumerator StardustWarningCoroutine()
    {
        var task = _warningEmits.Take();
        task.Owner = this;
        return task;
    }

    /// <summary>At the warning's time, a last burst, and the warning stops on the next frame.</summary>
    private sealed class WarningEmitTask : Routine
    {
        public LevelTransitions Owner = null!;

        protected override bool Run()
        {
            var w = Owner.stardustWarning;
            if (w == null) return Done();
            if (Step == 1)
            {
                w.Stop();
                return Done();
            }
            // The end time is read from the controller every frame, so a later warning can push it
            // back while this task runs.
            if (w.IsPlaying && GameUtilities.GetCurrentAudioTime() > Owner.Engine.stardustWarningTime)
            {
                w.Emit(10);
                return Yield(1);
            }
            return Yield(0);
        }
    }

}
