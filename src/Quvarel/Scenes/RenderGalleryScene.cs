/*
 * Builds a test scene entirely from code, using generated textures instead of loaded ones.
 * Register ties Build to the scene name, so it has to run before the scene is asked for by that
 * name. Build places the static objects and then hands the road material, the camera's shake and
 * the blur to a GalleryDriver. From then on the driver's Update advances a single clock that
 * scrolls and cross-fades the road and decides when the blur begins.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>
/// The developer scene "RenderGallery": the drawing layer on one screen. A scrolling, bending, fogged road drawn with
/// the road shader and two cross-fading texture sets, sprites standing on it, particles, a flare, world text and a
/// camera shake; after two seconds the screen blurs and dims. Window checks screenshot it.
/// </summary>
public static class RenderGalleryScene
{
    public const string Name = "RenderGallery";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var sky = new Color(0.55f, 0.42f, 0.75f);
        var camera = UiBuild.Camera(sky);
        camera.Transform.Position = new Vector3(0f, 2.2f, -2f);
        camera.Transform.LocalEulerAngles = new Vector3(12f, 0f, 0f);
        // The fog reuses the colour given to the camera, so distant parts of the road melt into
        // the background instead of ending at a visible edge.
        camera.Fog = new FogSettings(true, sky, 12f, 55f);
        camera.GameObject.AddComponent<CameraShake>();

        var road = new Material("gallery road", Shader.Find("road"));
        road.MainTexture = Checker(new Color(0.3f, 0.25f, 0.5f), new Color(0.45f, 0.4f, 0.7f));
        road.SetTexture("_SecondTex", Checker(new Color(0.6f, 0.3f, 0.25f), new Color(0.85f, 0.55f, 0.3f)));
        road.SetTexture("_LightTex", Stripes());
        road.SetTexture("_LightTex2", Stripes());
        road.MainTextureScale = new Vector2(1f, 8f);
        road.SetTextureScale("_SecondTex", new Vector2(1f, 8f));
        // The sprite materials below repeat the Z and X curvature values; change them together, or
        // the markers will no longer follow the bend of the road.
        road.SetFloat("_CurvatureZ", 0.0015f);
        road.SetFloat("_CurvatureX", 0.0008f);
        road.SetFloat("_CurvatureBorder", 0.002f);
        var roadObject = new GameObject("Road");
        var mesh = roadObject.AddComponent<MeshRenderer>();
        mesh.Mesh = Mesh.Grid(10, 40, 10f, 80f, "road");
        mesh.Material = road;

        var starTexture = GlowTexture.Create(64, 0.7f);
        for (var i = 0; i < 5; i++)
        {
            var s = new GameObject("Marker" + i);
            // Markers run diagonally away from the camera, from (-4, 0.6, 8) at i = 0 to (4, 0.6,
            // 32) at i = 4.
            s.Transform.Position = new Vector3(-4f + i * 2f, 0.6f, 8f + i * 6f);
            var sprite = s.AddComponent<WorldSprite>();
            sprite.Texture = starTexture;
            sprite.Size = new Vector2(1.6f, 1.6f);
            sprite.Billboard = true;
            sprite.Material = new Material("gallery sprite", Shader.Find("sprite")) { Blend = BlendMode.Alpha };
            sprite.Material.SetFloat("_CurvatureZ", 0.0015f);
            sprite.Material.SetFloat("_CurvatureX", 0.0008f);
            sprite.Color = new Color(1f, 0.85f - i * 0.1f, 0.3f + i * 0.1f);
        }

        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(0f, 0.3f, 5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Texture = GlowTexture.Shared;
        ps.Blend = BlendMode.Additive;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeAngle = 35f;
        ps.RateOverTime = 60f;
        ps.StartSpeed = new ParticleRange(2f, 4f);
        ps.StartSize = new ParticleRange(0.15f, 0.35f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.2f);
        ps.GravityModifier = 0.4f;
        ps.StartColor = new Color(1f, 0.8f, 0.3f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.SimulationSpace = ParticleSpace.World;
        // At 60 particles a second living at most 1.2 seconds, about 72 are alive at once, so this
        // cap is not reached.
        ps.MaxParticles = 200;
        ps.Play();

        var flare = new GameObject("Sun");
        flare.Transform.Position = new Vector3(6f, 9f, 60f);
        flare.AddComponent<LensFlare>().Brightness = 0.9f;

        var label = new GameObject("Label");
        label.Transform.Position = new Vector3(0f, 2.2f, 6f);
        var text = label.AddComponent<WorldText>();
        text.Text = "Quvarel";
        text.CharacterSize = 0.7f;
        text.Color = new Color(1f, 1f, 1f);

        var driver = new GameObject("Gallery Driver").AddComponent<GalleryDriver>();
        driver.Road = road;
        // Start reads this field, so it must be set before Start runs; a null there skips the
        // shake silently.
        driver.Shake = camera.GetComponent<CameraShake>();
        driver.Blur = new GameObject("Blur").AddComponent<ScreenBlur>();
    }

    /// <summary>
    /// Cells are 16 pixels wide, four each way; the even count lets the pattern repeat without a
    /// seam. Pixel (20, 5) gives 1 + 0, which is odd, so it takes b.
    /// </summary>
    private static Texture2D Checker(Color a, Color b)
    {
        var t = new Texture2D(64, 64) { Name = "checker", Wrap = TextureWrap.Repeat, Mipmaps = true };
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 16) + (y / 16)) % 2 == 0 ? a : b);
        return t;
    }

    private static Texture2D Stripes()
    {
        var t = new Texture2D(64, 4) { Name = "light", Wrap = TextureWrap.Repeat };
        for (var x = 0; x < 64; x++)
        {
            // Distance to the nearer side edge, from 0 at x = 0 and 63 to 31/32 in the middle; the
            // square root makes brightness climb quickly from 0.55 to about 0.99.
            var edge = MathF.Min(x, 63 - x) / 32f;
            var v = 0.55f + 0.45f * MathF.Sqrt(edge);
            for (var y = 0; y < 4; y++) t.SetPixel(x, y, new Color(v, v, v));
        }
        return t;
    }

    private sealed class GalleryDriver : Behaviour
    {
        public Material? Road;
        public CameraShake? Shake;
        public ScreenBlur? Blur;
        private float _t;

        protected override void Start() => Shake?.Play("ShakeEarthquake");

        protected override void Update()
        {
            _t += Time.DeltaTime;
            if (Road != null)
            {
                // The remainder keeps the sign of the negated time, so the offset stays above -1
                // and up to 0: at 1 second, -1.5 becomes -0.5. Dropping whole repeats is invisible
                // on a repeating texture. Both sets share the offset so they stay aligned while
                // fading.
                var offset = new Vector2(0f, -_t * 1.5f % 1f);
                Road.MainTextureOffset = offset;
                Road.SetTextureOffset("_SecondTex", offset);
                // Swings between 0 and 1, starting from an even mix, with a full cycle of about
                // 7.9 seconds.
                Road.SetFloat("_CrossFade", 0.5f + 0.5f * MathF.Sin(_t * 0.8f));
            }
            // Checking both the amount and the running fade keeps later frames from restarting the
            // blur once it has begun.
            if (_t >= 2f && Blur != null && Blur.Amount == 0f && !Blur.IsFading) Blur.FadeTo(1f, 0.5f);
        }
    }
}
