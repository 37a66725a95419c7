using Quvarel.Content;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Effects;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Builds the level's road looks, background, effects and HUD texts and hooks them to the level controller.</summary>
public static class LevelVisuals
{
    public const int GradeTextPool = 8;
    public const string LeftEdgeName = "RoadContainerLeft", RightEdgeName = "RoadContainerRight";

    /// <summary>
    /// World units along the road that one texture length covers at the kits' usual tiling (8 along a road piece,
    /// 16 along a border): a speed event scrolls the textures at speed / 20 lengths a second, so the markings then
    /// pass at the objects' speed.
    /// </summary>
    public const float TextureLength = 20f;

    /// <summary>
    /// Builds everything under roadContainer (road pieces), player (dust) and hudRoot (warning, star marks, grade
    /// texts) and returns the transitions component. The camera shows the fog colour as its background.
    /// </summary>
    public static LevelTransitions Install(GameplayEngine engine, Transform roadContainer, GameObject? player, Transform hudRoot, Camera? camera)
    {
        var root = new GameObject("LevelVisuals");
        root.Transform.SetParent(roadContainer, false);
        var fx = root.AddComponent<LevelTransitions>();
        fx.fogCamera = camera;
        fx.player = player?.Transform;
        fx.backgroundCamera = camera?.Transform;
        if (camera != null) fx.backgroundCameraRest = camera.Transform.EulerAngles;

        // Road pieces: meshes with many rows along the road so the scene's bend shows, drawn with the road shader.
        var centre = Piece("RoadCenter", root.Transform, Vector3.Zero, fx.roadCenter, new Vector3(0f, -0.01f, -10f), new Vector3(0.75f, 1f, 1f), RoadGrid(10, 100f), out var sc);
        fx.roadCenterObject = centre; fx.scrollers[0] = sc;
        var mainShape = centre.GetChild(0).GameObject.AddComponent<PlaneTransform>();
        mainShape.mesh = centre.GetChild(0).GetComponent<MeshRenderer>()!.Mesh;
        mainShape.roadPosition = RoadPlane.Center;
        mainShape.ProcessValues();
        // Everything beyond an edge rides in that edge's container, which the level raises to the bent road's edge.
        var edgeLeft = Holder(LeftEdgeName, root.Transform, 0f);
        var edgeRight = Holder(RightEdgeName, root.Transform, 0f);
        fx.roadLeftObject = SideRoad("RoadLeft", edgeLeft, LevelTransitions.RoadLeftBase, fx.roadLeft, -5f, RoadPlane.Left, out fx.transformLeft, out fx.scrollers[1]);
        fx.roadRightObject = SideRoad("RoadRight", edgeRight, LevelTransitions.RoadRightBase, fx.roadRight, 5f, RoadPlane.Right, out fx.transformRight, out fx.scrollers[2]);
        fx.borderLeftObject = Piece("BorderLeft", Holder("BorderLeftSide", edgeLeft, -3.9f), Vector3.Zero, fx.borderLeft, new Vector3(0f, 0f, 40f), new Vector3(0.3f, 0.3f, 100f), BorderMesh(), out fx.scrollers[3]);
        fx.borderRightObject = Piece("BorderRight", Holder("BorderRightSide", edgeRight, 3.9f), Vector3.Zero, fx.borderRight, new Vector3(0f, 0f, 40f), new Vector3(0.3f, 0.3f, 100f), BorderMesh(), out fx.scrollers[4]);
        fx.noBorderLeftObject = Piece("NoBorderLeft", Holder("NoBorderLeftSide", edgeLeft, -8.9f), LevelTransitions.NoBorderLeftBase, fx.noBorderLeft, new Vector3(0f, 0f, -10f), new Vector3(0.4f, 1f, 1f), RoadGrid(1, 100f), out fx.scrollers[5]);
        fx.noBorderRightObject = Piece("NoBorderRight", Holder("NoBorderRightSide", edgeRight, 8.9f), LevelTransitions.NoBorderRightBase, fx.noBorderRight, new Vector3(0f, 0f, -10f), new Vector3(0.4f, 1f, 1f), RoadGrid(1, 100f), out fx.scrollers[6]);

        // Two background sets, so one can fade in while the other fades out.
        var sky = new GameObject("Background");
        sky.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < 2; i++)
        {
            var matte = Backdrop("Matte" + i, sky.Transform, fx.backgroundMaterial[i], new Vector3(0f, 31f, 160f), new Vector3(260f, 90f, 1f));
            engine.flares[i] = SkyFlare(matte.Transform, fx.backgroundMaterial[i]);
            Backdrop("Far" + i, sky.Transform, fx.bgFarMaterial[i], new Vector3(0f, 8f, 150f), new Vector3(240f, 40f, 1f));
            Backdrop("Close" + i, sky.Transform, fx.bgCloseMaterial[i], new Vector3(0f, 4f, 140f), new Vector3(220f, 20f, 1f));
        }

        fx.spriteMaterial = Primitives.DefaultMaterial;
        // The kit's painted road objects bend with the road like the stand-ins.
        fx.propMaterial = RoadObjectLooks.Props;
        fx.otherMaterial.Add(RoadObjectLooks.Obstacles);
        fx.otherMaterial.Add(RoadObjectLooks.Glows);
        var colour = root.AddComponent<ColorSwitch>();
        colour.materials.AddRange([fx.roadCenter, fx.roadLeft, fx.roadRight, fx.noBorderLeft, fx.noBorderRight]);
        colour.obstacleMaterials.AddRange([Primitives.DefaultMaterial, RoadObjectLooks.Obstacles]);
        colour.propMaterials.Add(RoadObjectLooks.Props);
        colour.gamePlay = true;
        engine.colorSwitch = colour;
        engine.ColorChanged += colour.TintTo;
        // A retry starts from the first kit's own colour.
        engine.KitApplied += (_, _) => { if (engine.firstKit) colour.ClearTint(); };
        // The kits' background motions and colour animation.
        KitLayerAnimation.Install(engine, sky.Transform, colour);

        if (player != null)
        {
            colour.playerRenderers = player.GetComponentsInChildren<PrimitiveRenderer>(true).ToArray();
            var dustObject = new GameObject("PlayerDust");
            dustObject.Transform.SetParent(player.Transform, false);
            var dust = dustObject.AddComponent<PlayerDust>();
            dust.engine = engine;
            fx.particleMaterial ??= RoadMaterial.Objects("particles");
            dust.smokeRide = [RideDust(dustObject.Transform, fx.particleMaterial)];
            dust.smokeJump = LandingDust(dustObject.Transform, fx.particleMaterial);
            fx.dustScript = dust;
            fx.skateParticle = SkateSparks(dustObject.Transform);
        }

        // The stardust warning: sparkles rising on the lane while it plays and a burst when the stardust is due;
        // nothing of it stays on screen once it stops.
        var warning = UiBuild(hudRoot, "StardustWarning", new Vector2(0.5f, 0.5f), new Vector2(60f, 60f));
        fx.stardustWarning = StardustWarning(warning);
        fx.stardustWarningRect = warning;

        // In the middle of the head-up display's second row, between the lives and the combo.
        var trackerRect = HudLayout.Top("StarTracker", hudRoot, 0.5f, HudLayout.RowB, new Vector2(96f, HudLayout.RowBHeight));
        // The one tracker of the level: the start and every retry fill it from the level's save.
        var tracker = trackerRect.GameObject.AddComponent<PlayerTracker>();
        engine.playerTracker = tracker;
        // An empty ring until the special star is collected, a full orb after.
        tracker.orbsSprites = [EffectArt.Sprite("star_ring"), EffectArt.Sprite("orb")];
        for (int i = 0; i < 3; i++)
        {
            var mark = UiBuild(trackerRect, "Mark" + i, new Vector2(0.19f + i * 0.31f, 0.5f), new Vector2(22f, 22f));
            tracker.orbs[i] = mark.GameObject.AddComponent<Image>();
            tracker.orbs[i]!.Sprite = tracker.orbsSprites[0];
            // The marks lie over the top row's cells: touches go through them to the stars and the steering.
            tracker.orbs[i]!.RaycastTarget = false;
            var miss = UiBuild(mark, "Missed", new Vector2(0.5f, 0.5f), new Vector2(22f, 6f));
            var cross = miss.GameObject.AddComponent<Image>();
            cross.Color = new Color(1f, 0.3f, 0.3f);
            cross.RaycastTarget = false;
            miss.GameObject.SetActive(false);
            tracker.missed[i] = miss.GameObject;
        }

        var pool = new List<StarText>();
        var poolRoot = UiBuild(hudRoot, "GradeTexts", new Vector2(0.5f, 0.5f), Vector2.Zero);
        for (int i = 0; i < GradeTextPool; i++) pool.Add(GradeText(poolRoot, engine));
        engine.GradeShown += (grade, star) => ShowGrade(pool, poolRoot, engine, grade, star);

        var warm = new GameObject("KitWarmUp");
        warm.Transform.SetParent(root.Transform, false);
        warm.Transform.LocalPosition = new Vector3(0f, -50f, 0f);
        var display = warm.AddComponent<DisplayKit>();
        engine.displayKit = display;
        display.renderers = Enumerable.Range(0, 3).Select(i => MeshLook("Surface" + i, warm.Transform, PrimitiveMeshes.Get(PrimitiveKind.Quad), new Material("warm-up " + i))).ToArray();

        GameUtilities.DebugTextCreated += (copy, text, c) =>
        {
            var label = copy.GetComponent<EventText>() ?? copy.AddComponent<EventText>();
            label.SetText(text);
            label.SetColor(c);
        };

        SpeedLines.Create(hudRoot, engine);
        // The camera's shake animator plays the states the controller asks for ("ShakeSmall", "Empty", ...).
        if (camera != null)
        {
            var shake = camera.GetComponent<CameraShake>() ?? camera.GameObject.AddComponent<CameraShake>();
            engine.CameraStatePlayed += shake.Play;
        }

        fx.Attach(engine);
        return fx;
    }

    /// <summary>The kit warm-up component built by <see cref="Install"/>; the level start queues its kits on it.</summary>
    public static DisplayKit? WarmUp(LevelTransitions fx) => fx.GetComponentInChildren<DisplayKit>(true);

    private static void ShowGrade(List<StarText> pool, RectTransform poolRoot, GameplayEngine engine, ScoreGrade grade, Component star)
    {
        var text = pool.FirstOrDefault(t => !t.GameObject.ActiveSelf);
        if (text == null) { text = GradeText(poolRoot, engine); pool.Add(text); }
        if (star is MashableStarScript mash) text.Init(grade, mash);
        else if (star is StarScript s) text.Init(grade, s);
        else text.Show(grade, star, true);
    }

    private static StarText GradeText(RectTransform parent, GameplayEngine engine)
    {
        var rect = UiBuild(parent, "GradeText", new Vector2(0.5f, 0.5f), new Vector2(120f, 40f));
        var text = rect.GameObject.AddComponent<StarText>();
        text.engine = engine;
        text.lifeGauge = engine.progressScript?.progressBar?.Transform as RectTransform;
        text.group = rect.GameObject.AddComponent<CanvasGroup>();
        var burstRect = UiBuild(rect, "Burst", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f));
        var burst = burstRect.GameObject.AddComponent<Image>();
        burst.RaycastTarget = false;
        burst.Sprite = EffectArt.Sprite("star_ring");
        burst.Enabled = false;
        text.burst = burst;
        var word = RectTransform.Create("Word", rect);
        word.Stretch();
        var label = word.GameObject.AddComponent<Text>();
        label.FontSize = 26f;
        label.Alignment = TextAlignment.MiddleCenter;
        // A long grade word ("Идеально", "Perfekt") shrinks on its line instead of breaking in two.
        label.HorizontalOverflow = TextWrapMode.Overflow;
        label.BestFit = true;
        label.MinFontSize = 12f;
        text.gradeLabel = label;
        var line = UiBuild(rect, "LifeLine", new Vector2(0.5f, 0.5f), new Vector2(10f, 15f));
        line.GameObject.AddComponent<Image>().Color = new Color(1f, 0.35f, 0.35f, 0.6f);
        line.GameObject.SetActive(false);
        text.linkRect = line;
        rect.GameObject.SetActive(false);
        return text;
    }

    private static RectTransform UiBuild(Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        return rect;
    }

    private static Transform Holder(string name, Transform parent, float x)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        return go.Transform;
    }

    /// <summary>
    /// A road surface 10 units across with a column every unit and a row every 2.5 units along its length. The
    /// texture runs towards the player (v grows as z falls), so the negative road speeds carry the markings
    /// with the objects.
    /// </summary>
    private static Mesh RoadGrid(int columns, float length)
    {
        var mesh = Mesh.Grid(columns, 40, columns == 10 ? 10f : 1f, length, "road");
        var uv = mesh.Uv!;
        float span = length / (TextureLength * 8f);
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(uv[i].X, (1f - uv[i].Y) * span);
        mesh.Uv = uv;
        return mesh;
    }

    /// <summary>A low wall: inner side, top and outer side, 1 unit each way, z from −0.5 to 0.5; u across, v along.</summary>
    private static Mesh BorderMesh()
    {
        const int rows = 40;
        Vector2[] profile = [new(-0.5f, 0f), new(-0.5f, 1f), new(0.5f, 1f), new(0.5f, 0f)];
        var verts = new Vector3[profile.Length * (rows + 1)];
        var uv = new Vector2[verts.Length];
        for (int r = 0; r <= rows; r++)
            for (int k = 0; k < profile.Length; k++)
            {
                int i = r * profile.Length + k;
                verts[i] = new Vector3(profile[k].X, profile[k].Y, r / (float)rows - 0.5f);
                // Drawn 100 units long: v runs towards the player like the road's.
                uv[i] = new Vector2(k / (profile.Length - 1f), (1f - r / (float)rows) * 100f / (TextureLength * 16f));
            }
        var idx = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int k = 0; k < profile.Length - 1; k++)
            {
                int a = r * profile.Length + k, b = a + 1, c = a + profile.Length, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh("border") { Vertices = verts, Uv = uv, Indices = idx.ToArray() };
    }

    private static Transform Piece(string name, Transform parent, Vector3 position, Material m, Vector3 lookPosition, Vector3 lookScale, Mesh mesh, out TextureScroll scroll)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var look = MeshLook("Look", go.Transform, mesh, m);
        look.Transform.LocalPosition = lookPosition;
        look.Transform.LocalScale = lookScale;
        scroll = go.AddComponent<TextureScroll>();
        scroll.mat = m;
        return go.Transform;
    }

    private static Transform SideRoad(string name, Transform parent, Vector3 position, Material m, float shift, RoadPlane side, out PlaneTransform? shape, out TextureScroll? scroll)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var look = MeshLook("Surface", go.Transform, RoadGrid(10, 100f), m);
        look.Transform.LocalPosition = new Vector3(shift, 0f, -77f);
        var plane = look.GameObject.AddComponent<PlaneTransform>();
        plane.roadPosition = side;
        plane.mesh = look.Mesh;
        shape = plane;
        scroll = go.AddComponent<TextureScroll>();
        scroll.mat = m;
        return go.Transform;
    }

    private static MeshRenderer Backdrop(string name, Transform parent, Material m, Vector3 position, Vector3 scale)
    {
        var r = MeshLook(name, parent, PrimitiveMeshes.Get(PrimitiveKind.Quad), m);
        r.Transform.LocalPosition = position;
        r.Transform.LocalScale = scale;
        r.GameObject.AddComponent<FadedLayer>().target = r;
        return r;
    }

    /// <summary>The lens flare of one background layer, on the sun painted into its sky.</summary>
    private static GameObject SkyFlare(Transform matte, Material sky)
    {
        var go = new GameObject("Flare");
        go.Transform.SetParent(matte, false);
        var flare = go.AddComponent<LensFlare>();
        flare.Size = 150f;
        flare.Brightness = 0f;
        // Over the sky and the scenery, under the stars and the head-up display.
        flare.SortingOrder = 5;
        var look = matte.GameObject.AddComponent<LayerFlare>();
        look.material = sky;
        look.flare = flare;
        // Each kit shows its layer's flare when it is applied.
        go.SetActive(false);
        return go;
    }

    private static MeshRenderer MeshLook(string name, Transform parent, Mesh mesh, Material m)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        return r;
    }

    private static PrimitiveRenderer Renderer(string name, Transform parent, PrimitiveKind kind)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var r = go.AddComponent<PrimitiveRenderer>();
        r.Kind = kind;
        return r;
    }

    private static ParticleSystem Particles(string name, Transform parent, Vector3 position, string sprite, Material? material = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = EffectArt.Texture(sprite);
        // Dust bends and fogs with the road through the level's particle material.
        ps.Material = material;
        return ps;
    }

    /// <summary>Puffs trailing behind the board while it rides; they stay where they were raised.</summary>
    private static ParticleSystem RideDust(Transform parent, Material material)
    {
        var ps = Particles("Ride", parent, new Vector3(0f, 0.05f, -0.6f), "dust", material);
        ps.SimulationSpace = ParticleSpace.World;
        ps.RateOverTime = 24f;
        ps.StartLifetime = new ParticleRange(0.35f, 0.6f);
        ps.StartSpeed = new ParticleRange(0.3f, 0.9f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 40f;
        ps.ShapeRadius = 0.2f;
        ps.EmitDirection = new Vector3(0f, 0.6f, -1f);
        ps.StartSize = 0.35f;
        // The kit's dust size is the puff's start size; puffs start small and spread as they fade.
        ps.SizeOverLifetime = Platform.Animation.AnimationCurve.Linear(0f, 0.3f, 1f, 0.8f);
        ps.ColorOverLifetime = ColorGradient.Between(new Color(1f, 1f, 1f, 0.45f), new Color(1f, 1f, 1f, 0f));
        ps.MaxParticles = 40;
        return ps;
    }

    /// <summary>A ring of puffs when the board lands.</summary>
    private static ParticleSystem LandingDust(Transform parent, Material material)
    {
        var ps = Particles("Land", parent, new Vector3(0f, 0.05f, 0f), "dust", material);
        ps.SimulationSpace = ParticleSpace.World;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 12));
        ps.Shape = ParticleShape.Ring;
        ps.ShapeRadius = 0.3f;
        ps.EmitDirection = Vector3.UnitY;
        ps.StartSpeed = new ParticleRange(1f, 2f);
        ps.StartLifetime = new ParticleRange(0.3f, 0.5f);
        ps.StartSize = 0.5f;
        ps.SizeOverLifetime = Platform.Animation.AnimationCurve.Linear(0f, 0.4f, 1f, 0.9f);
        ps.Drag = 3f;
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.MaxParticles = 24;
        return ps;
    }

    /// <summary>Sparks off the board while stardust is being caught.</summary>
    private static ParticleSystem SkateSparks(Transform parent)
    {
        var ps = Particles("Skate", parent, new Vector3(0f, 0.1f, -0.4f), "spark");
        ps.Blend = BlendMode.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.RateOverTime = 40f;
        ps.StartLifetime = new ParticleRange(0.2f, 0.45f);
        ps.StartSpeed = new ParticleRange(1.5f, 3f);
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 30f;
        ps.EmitDirection = new Vector3(0f, 0.8f, -1f);
        ps.GravityModifier = 0.6f;
        ps.StartSize = new ParticleRange(0.08f, 0.16f);
        ps.StartColor = new Color(1f, 0.92f, 0.55f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.MaxParticles = 40;
        return ps;
    }

    private static ParticleSystem StardustWarning(RectTransform warning)
    {
        var go = new GameObject("Particles");
        go.Transform.SetParent(warning, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.Screen;
        ps.SortingOrder = 15;
        ps.Texture = EffectArt.Texture("spark");
        ps.Blend = BlendMode.Additive;
        ps.RateOverTime = 18f;
        ps.Shape = ParticleShape.Hemisphere;
        ps.ShapeRadius = 12f;
        ps.EmitDirection = Vector3.UnitY;
        ps.StartSpeed = new ParticleRange(60f, 220f);
        ps.StartLifetime = new ParticleRange(0.35f, 0.7f);
        ps.StartSize = new ParticleRange(14f, 28f);
        ps.StartColor = new Color(1f, 0.9f, 0.45f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.GravityModifier = -10f;
        ps.Drag = 1.5f;
        ps.MaxParticles = 60;
        var anchor = go.AddComponent<ScreenParticleAnchor>();
        anchor.particles = ps;
        anchor.rect = warning;
        return ps;
    }
}
