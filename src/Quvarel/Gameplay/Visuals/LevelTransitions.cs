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
    public static readonly Vector3 RoadLeftBase = new(-3.75f, 0f, 67f), RoadRightBase = new(3.75f, 0f, 67f);
    public static readonly Vector3 NoBorderLeftBase = new(5f, 0.01f, 0f), NoBorderRightBase = new(-5f, 0.01f, 0f);
    public static readonly Vector3 Flat = new(0f, 0f, 1f);

    public GameplayEngine? engine;
    public Material roadCenter = RoadMaterial.Create("roadCenter"), roadLeft = RoadMaterial.Create("roadLeft"), roadRight = RoadMaterial.Create("roadRight");
    public Material borderLeft = RoadMaterial.Create("borderLeft"), borderRight = RoadMaterial.Create("borderRight");
    public Material noBorderLeft = RoadMaterial.Create("noBorderLeft"), noBorderRight = RoadMaterial.Create("noBorderRight");
    public Material[] backgroundMaterial = [RoadMaterial.Backdrop("bg0"), RoadMaterial.Backdrop("bg1")];
    public Material[] bgCloseMaterial = [RoadMaterial.Backdrop("close0"), RoadMaterial.Backdrop("close1")];
    public Material[] bgFarMaterial = [RoadMaterial.Backdrop("far0"), RoadMaterial.Backdrop("far1")];
    public Material? spriteMaterial, propMaterial, particleMaterial;
    /// <summary>The player's materials (bent with the scene like everything else).</summary>
    public List<Material> playerMaterials = new();
    public List<Material> otherMaterial = new();

    public Transform? roadCenterObject, roadLeftObject, roadRightObject, borderLeftObject, borderRightObject, noBorderLeftObject, noBorderRightObject;
    public PlaneTransform? transformLeft, transformRight;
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
    public Color fogColor = new(0.31f, 0.388f, 0.451f, 1f);
    public float fogStart = 20f, fogEnd = 200f;

    public ParticleSystem? skateParticle, stardustWarning;
    public RectTransform? stardustWarningRect;
    public PlayerDust? dustScript;

    private GameplayEngine Engine => engine ?? throw new InvalidOperationException("LevelTransitions has no level controller");
    private bool FirstKit => engine?.firstKit ?? false;
    private float TransitionTime => engine?.CrossfadeTextureDuration ?? 2f;

    public Material[] MaterialList => [roadCenter, roadLeft, roadRight, borderLeft, borderRight, noBorderLeft, noBorderRight];

    /// <summary>Subscribes to the controller's events; called once by the installer.</summary>
    public void Attach(GameplayEngine e)
    {
        engine = e;
        e.KitApplied += OnKitApplied;
        e.BorderChanged += (left, _) => StartTask(GrowBorder(left, 0f, 0f));
        e.BorderPresetChanged += ChangeBorderPreset;
        e.BordersTilted += OnBordersTilted;
        e.RoadTilted += OnRoadTilted;
        e.CurveChanged += OnCurveChanged;
        e.StardustWarned += (lane, time) => StartTask(WarningStarDust(lane, time));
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
        if (GameObject.ActiveInHierarchy) RunFrameTask(task);
    }

    // ---- Kit application ----

    private void OnKitApplied(Kit kit, float duration)
    {
        bool first = FirstKit;
        if (first)
        {
            // A retry puts the first kit back: whatever was still changing stops where it is.
            StopAllCoroutines();
            if (GameObject.ActiveInHierarchy) RunFrameTask(DustFade());
            if (engine != null) engine.kitTransition = false;
        }
        KitLooks.Fill(kit);
        float d = TransitionTime;
        if (dustScript != null)
        {
            dustScript.UpdateColor(kit.dustColor);
            dustScript.UpdateSize(kit.dustSize);
        }
        if (first) SetKitAtOnce(kit);
        else StartTask(CrossfadeTexture(d));

        engine?.TiltBorders(kit.roadLeftConf.tilt, kit.roadRightConf.tilt);
        StartTask(LerpTransformSides(kit.roadLeftConf.FirstCurve(), kit.roadRightConf.FirstCurve(), d));
        StartTask(SetCurvature(d, kit.curvature.X, kit.curvature.Y, kit.curvature.Z));

        var pieces = Pieces(kit);
        for (int i = 0; i < pieces.Length; i++)
        {
            var (m, obj, conf, basePos, kind) = pieces[i];
            StartTask(LerpMaterialScale(m, RoadMaterial.MainTex, conf.tiling, d));
            if (scrollers[i] is { } scroller) scroller.speedFactor = conf.speedFactor;
            if (obj == null || kind == PieceKind.Centre) continue;
            if (kind == PieceKind.Border)
            {
                bool left = i == 3;
                bool standing = left ? Engine.borderL : Engine.borderR;
                var tex = left ? kit.borderLeft : kit.borderRight;
                StartTask(TransitionBorder(obj, m, tex, d, standing ? conf.scale : Flat, null));
            }
            else StartTask(LerpTransformScale(obj, conf.scale, d));
            StartTask(LerpTransformPosition(obj, conf.offset + basePos, d, false));
        }
    }

    private enum PieceKind { Centre, Side, Border }

    private (Material, Transform?, RoadConfig, Vector3, PieceKind)[] Pieces(Kit k) =>
    [
        (roadCenter, roadCenterObject, k.roadCenterConf, Vector3.Zero, PieceKind.Centre),
        (roadLeft, roadLeftObject, k.roadLeftConf, RoadLeftBase, PieceKind.Side),
        (roadRight, roadRightObject, k.roadRightConf, RoadRightBase, PieceKind.Side),
        (borderLeft, borderLeftObject, k.borderLeftConf, Vector3.Zero, PieceKind.Border),
        (borderRight, borderRightObject, k.borderRightConf, Vector3.Zero, PieceKind.Border),
        (noBorderLeft, noBorderLeftObject, k.noBorderLeftConf, NoBorderLeftBase, PieceKind.Side),
        (noBorderRight, noBorderRightObject, k.noBorderRightConf, NoBorderRightBase, PieceKind.Side),
    ];

    private void SetKitAtOnce(Kit kit)
    {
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
        if (t != null)
        {
            t.Wrap = TextureWrap.Repeat;
            t.Mipmaps = true;
        }
        return t;
    }

    private Material[] Layer(int i) => [backgroundMaterial[i], bgCloseMaterial[i], bgFarMaterial[i]];

    private void SetFog(Color c, float start, float end)
    {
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
        if (preset < 0 || preset >= kit.roadLeftConf.curvePresets.Count || preset >= kit.roadRightConf.curvePresets.Count) preset = 0;
        var left = kit.roadLeftConf.curvePresets.Count > preset ? kit.roadLeftConf.curvePresets[preset].ToShape() : new float[10];
        var right = kit.roadRightConf.curvePresets.Count > preset ? kit.roadRightConf.curvePresets[preset].ToShape() : new float[10];
        StartTask(LerpTransformSides(left, right, TransitionTime));
        if (kit.roadLeftConf.scalePreset.Count == 0) return;
        var pieces = Pieces(kit);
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
        float d = TransitionTime;
        if (roadLeftObject != null) StartTask(TiltLerp(roadLeftObject, 0f, 0f, d, -degreeL));
        if (roadRightObject != null) StartTask(TiltLerp(roadRightObject, 0f, 0f, d, degreeR));
    }

    /// <summary>The side roads' built-in height profile of a CURVE event with value 1.</summary>
    public static readonly float[] BuiltInSideCurve = [10.5f, 0.46f, -2.8f, -4.79f, -6f, -6.58f, -6.61f, -6.09f, -4.96f, -3.07f, 0f];

    private void OnCurveChanged(float curve)
    {
        float[]? left, right;
        if (curve == 0f)
        {
            var meta = engine?.CurrentKit?.kitMetadata;
            left = meta?.GetRoadCurve(true) ?? new float[10];
            right = meta?.GetRoadCurve(false) ?? new float[10];
        }
        else if (curve == 1f)
        {
            left = GameUtilities.HeightToDerivative((float[])BuiltInSideCurve.Clone());
            right = GameUtilities.HeightToDerivative((float[])BuiltInSideCurve.Clone());
        }
        else return;
        if (transformLeft != null) { transformLeft.derivative = left; transformLeft.ProcessValues(); }
        if (transformRight != null) { transformRight.derivative = right; transformRight.ProcessValues(); }
    }

    private void OnRoadTilted(float degree)
    {
        float d = engine?.tiltDuration ?? 5f;
        var rest = backgroundCameraRest;
        if (backgroundCamera != null) StartTask(TiltLerp(backgroundCamera, rest.X + degree, rest.Y, d, rest.Z));
        if (player != null) StartTask(TiltLerp(player, degree + 4.1f, 0f, d, 0f));
    }

    // ---- Frame tasks ----

    public IEnumerator CrossfadeTexture(float duration)
    {
        var kit = Engine.nextKit;
        while (Engine.kitTransition) yield return null;
        if (kit == null) yield break;
        KitLooks.Fill(kit);
        Engine.kitTransition = true;
        StartTask(CrossfadeTextureLayer(kit, duration));
        StartTask(CrossfadeFog(kit, duration));
        (Material m, Texture2D? tex, Texture2D? light)[] roads =
            [(roadCenter, Tiled(kit.roadCenter), kit.roadCenterLight), (roadLeft, Tiled(kit.roadLeft), kit.roadLeftLight), (roadRight, Tiled(kit.roadRight), kit.roadRightLight)];
        foreach (var (m, tex, light) in roads)
        {
            m.SetTexture(RoadMaterial.SecondTex, tex);
            m.SetTexture(RoadMaterial.LightTex2, light);
        }
        noBorderLeft.SetTexture(RoadMaterial.SecondTex, Tiled(kit.noBorderLeft));
        noBorderRight.SetTexture(RoadMaterial.SecondTex, Tiled(kit.noBorderRight));
        var fading = MaterialList.Where(m => m != borderLeft && m != borderRight).ToArray();
        float f = 0f;
        while (f <= duration)
        {
            float k = duration > 0f ? f / duration : 1f;
            foreach (var m in fading) { m.SetCrossFade(k); }
            yield return null;
            f += Time.DeltaTime;
        }
        foreach (var (m, tex, light) in roads)
        {
            m.SetTexture(RoadMaterial.MainTex, tex);
            m.SetTexture(RoadMaterial.LightTex, light);
        }
        noBorderLeft.SetTexture(RoadMaterial.MainTex, kit.noBorderLeft);
        noBorderRight.SetTexture(RoadMaterial.MainTex, kit.noBorderRight);
        foreach (var m in fading) { m.SetCrossFade(0f); }
        Engine.kitTransition = false;
    }

    public IEnumerator CrossfadeTextureLayer(Kit kit, float duration)
    {
        int i = Engine.AnimationIndex;
        backgroundMaterial[i].SetTexture(RoadMaterial.MainTex, kit.BgMattePaint);
        bgCloseMaterial[i].SetTexture(RoadMaterial.MainTex, kit.BgClose);
        bgFarMaterial[i].SetTexture(RoadMaterial.MainTex, kit.BgFar);
        var showing = Layer(i);
        var hiding = Layer(1 - i);
        float f = 0f;
        while (f <= duration)
        {
            float k = duration > 0f ? f / duration : 1f;
            foreach (var m in hiding) { m.SetCrossFade(k); }
            foreach (var m in showing) { m.SetCrossFade(1f - k); }
            yield return null;
            f += Time.DeltaTime;
        }
        foreach (var m in hiding) { m.SetCrossFade(1f); }
        foreach (var m in showing) { m.SetCrossFade(0f); }
    }

    public IEnumerator CrossfadeFog(Kit kit, float duration)
    {
        var c0 = fogColor; float s0 = fogStart, e0 = fogEnd;
        float f = 0f;
        while (f <= duration)
        {
            float k = duration > 0f ? f / duration : 1f;
            SetFog(Color.Lerp(c0, kit.fogColor, k), s0 + (kit.fogStart - s0) * k, e0 + (kit.fogEnd - e0) * k);
            yield return null;
            f += Time.DeltaTime;
        }
        SetFog(kit.fogColor, kit.fogStart, kit.fogEnd);
    }

    /// <summary>Runs apply(s) with the smootherstep s over time (at once for a zero time), then apply(1).</summary>
    private static IEnumerator Smooth(float time, Action<float> apply)
    {
        float f = 0f;
        while (f < time)
        {
            apply(Easing.Smootherstep(f / time));
            yield return null;
            f += Time.DeltaTime;
        }
        apply(1f);
    }

    public IEnumerator LerpMaterialScale(Material m, string param, Vector2 value, float duration)
    {
        var from = m.GetTextureScale(param);
        return Smooth(FirstKit ? 0f : duration / 2f, s => m.SetTextureScale(param, Vector2.Lerp(from, value, s)));
    }

    public IEnumerator LerpMaterialFloat(Material m, string param, float value, float duration)
    {
        float from = m.GetFloat(param);
        return Smooth(FirstKit ? 0f : duration, s => m.SetFloat(param, from + (value - from) * s));
    }

    public IEnumerator LerpTransformScale(Transform t, Vector3 end, float duration)
    {
        var from = t.LocalScale;
        return Smooth(FirstKit ? 0f : duration, s => t.LocalScale = Vector3.Lerp(from, end, s));
    }

    public IEnumerator LerpTransformPosition(Transform t, Vector3 end, float duration, bool special)
    {
        float time = FirstKit ? 0f : duration;
        if (!special)
        {
            var from = t.LocalPosition;
            return Smooth(time, s => t.LocalPosition = Vector3.Lerp(from, end, s));
        }
        return SpecialMove(t, end, time);
    }

    private static IEnumerator SpecialMove(Transform t, Vector3 end, float time)
    {
        var p = t.LocalPosition;
        var start = new Vector3(end.X * -0.25f, p.Y, p.Z);
        t.LocalPosition = start;
        var mid = new Vector3(end.X * -0.25f, p.Y - 0.1f, end.Z);
        yield return Smooth(time / 2f, s => t.LocalPosition = Vector3.Lerp(start, mid, s));
        yield return Smooth(time / 2f, s => t.LocalPosition = Vector3.Lerp(mid, end, s));
    }

    public IEnumerator LerpTransformSides(float[] left, float[] right, float duration)
    {
        var l = transformLeft; var r = transformRight;
        if (l == null || r == null) yield break;
        float time = FirstKit ? 0f : TransitionTime;
        Array.Copy(l.derivative, initLeft, Math.Min(10, l.derivative.Length));
        Array.Copy(r.derivative, initRight, Math.Min(10, r.derivative.Length));
        float f = 0f;
        // Filled afresh every frame (the road bends them in place), so one pair serves the whole transition.
        float[]? nl = null, nr = null;
        while (f < time)
        {
            float s = Easing.Smootherstep(f / time);
            nl ??= new float[10]; nr ??= new float[10];
            for (int j = 0; j < 10; j++)
            {
                nl[j] = initLeft[j] + (At(left, j) - initLeft[j]) * s;
                nr[j] = -initRight[9 - j] + (At(right, j) + initRight[9 - j]) * s;
            }
            l.derivative = nl; r.derivative = nr;
            l.ProcessValues(); r.ProcessValues();
            yield return null;
            f += Time.DeltaTime;
        }
        l.derivative = left; r.derivative = right;
        l.ProcessValues(); r.ProcessValues();
        yield return null;
    }

    private static float At(float[] a, int j) => j < a.Length ? a[j] : 0f;

    public IEnumerator TransitionBorder(Transform t, Material m, Texture2D? newTexture, float duration, Vector3 end, Texture2D? newLightTexture)
    {
        float h = FirstKit ? 0f : duration / 2f;
        var from = t.LocalScale;
        yield return Smooth(h, s => t.LocalScale = Vector3.Lerp(from, Flat, s));
        m.SetTexture(RoadMaterial.MainTex, Tiled(newTexture));
        m.SetTexture(RoadMaterial.SecondTex, newTexture);
        yield return null;
        // A border growth running meanwhile may have hidden the piece while it was flat: it grows back visible
        // (an invisible standing border was still bumped into).
        yield return Smooth(h, s =>
        {
            t.LocalScale = Vector3.Lerp(Flat, end, s);
            bool show = t.LocalScale.X > 0.01f;
            if (t.GameObject.ActiveSelf != show) t.GameObject.SetActive(show);
        });
    }

    public IEnumerator GrowBorder(bool left, float duration, float wait)
    {
        if (wait > 0f) yield return new WaitForSeconds(wait);
        else yield return null;
        var border = left ? borderLeftObject : borderRightObject;
        if (border == null) yield break;
        bool firstFrame = true;
        while (true)
        {
            var kit = Engine.CurrentKit;
            bool standing = left ? Engine.borderL : Engine.borderR;
            var conf = kit == null ? null : left ? kit.borderLeftConf : kit.borderRightConf;
            var target = standing && conf != null ? conf.scale : Flat;
            float k = Math.Min(1f, 2.5f * Time.DeltaTime);
            var scale = border.LocalScale + (target - border.LocalScale) * k;
            border.LocalScale = scale;
            bool show = scale.X > 0.01f;
            if (border.GameObject.ActiveSelf != show) border.GameObject.SetActive(show);
            if (!firstFrame && MathF.Abs(scale.X - target.X) < 0.03f)
            {
                border.LocalScale = target;
                if (target.X < 0.01f && border.GameObject.ActiveSelf) border.GameObject.SetActive(false);
                yield break;
            }
            firstFrame = false;
            yield return null;
        }
    }

    public IEnumerator SetCurvature(float duration, float curvatureZ, float curvatureX, float curvatureBorder)
    {
        var list = new List<Material>(MaterialList);
        var noBorderCurve = new List<Material>();
        if (spriteMaterial != null) noBorderCurve.Add(spriteMaterial);
        if (propMaterial != null) noBorderCurve.Add(propMaterial);
        if (particleMaterial != null) list.Add(particleMaterial);
        list.AddRange(playerMaterials);
        list.AddRange(otherMaterial);
        float z0 = roadCenter.GetFloat(RoadMaterial.CurvatureZName), x0 = roadCenter.GetFloat(RoadMaterial.CurvatureXName), b0 = roadCenter.GetFloat(RoadMaterial.CurvatureBorderName);
        return Smooth(FirstKit ? 0f : TransitionTime, s =>
        {
            float z = z0 + (curvatureZ - z0) * s, x = x0 + (curvatureX - x0) * s;
            for (var i = 0; i < list.Count; i++)
            {
                list[i].SetFloat(RoadMaterial.CurvatureZName, z);
                list[i].SetFloat(RoadMaterial.CurvatureXName, x);
            }
            foreach (var m in noBorderCurve)
            {
                m.SetFloat(RoadMaterial.CurvatureZName, z);
                m.SetFloat(RoadMaterial.CurvatureXName, x);
            }
            for (var i = 0; i < list.Count; i++) list[i].SetFloat(RoadMaterial.CurvatureBorderName, b0 + (curvatureBorder - b0) * s);
        });
    }

    public IEnumerator TiltLerp(Transform t, float degree, float y, float duration, float z)
    {
        var from = t.Rotation;
        var to = MathUtil.FromEuler(new Vector3(degree, y, z));
        return Smooth(FirstKit ? 0f : duration, s => t.Rotation = s >= 1f ? to : Quaternion.Slerp(from, to, s));
    }

    public IEnumerator DustFade()
    {
        while (true)
        {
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
                        o.Engine.stardustWarningTime = Time - 0.6f;
                        o.StartTask(o.StardustWarningCoroutine());
                        o.PlaceWarning(Lane);
                        return Yield(2);
                    }
                    return Wait(1f, 1);
                case 1:
                    o.PlaceWarning(Lane);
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
            if (w.IsPlaying && GameUtilities.GetCurrentAudioTime() > Owner.Engine.stardustWarningTime)
            {
                w.Emit(10);
                return Yield(1);
            }
            return Yield(0);
        }
    }

}
