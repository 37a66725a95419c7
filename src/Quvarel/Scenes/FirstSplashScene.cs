/*
 * Draws an animated title card in two layers: a camera looking at a spinning cube, and a screen
 * drawing with a gradient, two lines of text and a bar. TitleCard makes its gradient in Awake,
 * joins the render pipeline while enabled and starts a coroutine that raises one opacity value.
 * DrawScreen reads that value on each call, so text and bar advance together.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Scenes;

/// <summary>The title card: the game's name over a gradient, with a spinning cube, animated by a frame task.</summary>
public static class FirstSplashScene
{
    public const string Name = "splash";

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 1.5f, -5f);
        cam.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(15, 0, 0));
        cam.AddComponent<Camera>().BackgroundColor = new Color(0.06f, 0.04f, 0.12f);

        var cube = new GameObject("Cube");
        cube.Transform.Position = new Vector3(0, 0.6f, 0);
        var pr = cube.AddComponent<PrimitiveRenderer>();
        pr.Color = new Color(0.95f, 0.55f, 0.2f);
        cube.AddComponent<Spinner>();

        new GameObject("Title").AddComponent<TitleCard>();
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// The angle comes from the clock instead of being added up per frame, so the frame rate
        /// does not change the speed: at 60 degrees a second, a turn takes six seconds.
        /// </summary>
        protected override void Update() =>
            Transform.LocalRotation = MathUtil.FromEuler(new Vector3(20f, (float)Time.GameTime * 60f, 10f));
    }

    private sealed class TitleCard : Behaviour, IScreenDrawable
    {
        private Texture2D? _background;
        /// <summary>
        /// Runs from 0 to 1: FadeIn writes it, and DrawScreen uses it both as opacity and as the
        /// bar's progress.
        /// </summary>
        private float _alpha;

        public int SortingOrder => 0;
        public bool IsVisible => IsActiveAndEnabled;

        protected override void Awake()
        {
            // A vertical gradient, made here rather than shipped.
            const int h = 64;
            _background = new Texture2D(1, h) { Name = "splash-gradient" };
            for (var y = 0; y < h; y++)
            {
                // Dividing by h - 1 makes the last row, 63, reach exactly 1; the cast avoids
                // integer division, which would give 0 for the rows before it.
                var t = y / (float)(h - 1);
                _background.SetPixel(0, y, Color.Lerp(new Color(0.18f, 0.08f, 0.35f, 0.85f), new Color(0.02f, 0.02f, 0.08f, 0.2f), t));
            }
        }

        protected override void OnEnable() => RenderPipeline.Register(this);
        protected override void OnDisable() => RenderPipeline.Unregister(this);
        protected override void Start() => StartCoroutine(FadeIn());
        /// <summary>
        /// The card owns its texture and releases it here; the null check covers a card destroyed
        /// before Awake made one.
        /// </summary>
        protected override void OnDestroy() => _background?.Dispose();

        private IEnumerator FadeIn()
        {
            while (_alpha < 1f)
            {
                // Takes about two thirds of a second: at 60 frames a second each step adds 0.025,
                // so 40 steps. The cap keeps the opacity from passing 1.
                _alpha = Math.Min(1f, _alpha + Time.DeltaTime * 1.5f);
                yield return null;
            }
        }

        public void DrawScreen(IRenderer r)
        {
            float w = Screen.Width, h = Screen.Height;
            if (_background != null)
                r.DrawTextureQuad(_background, new Rect(0, 0, 1, _background.Height), new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, h * 0.6f), new Vector2(0, h * 0.6f), Color.White);
            var size = MathF.Round(w / 7f);
            var title = "QUVAREL";
            // The width is estimated from the character count, not measured. On a 540-wide screen
            // the size is 77, the estimate about 334 and the left edge about 103; a different font
            // would shift the centring.
            var approxWidth = title.Length * size * 0.62f;
            r.DrawText(null, title, new Vector2((w - approxWidth) / 2f, h * 0.18f), size, size / 10f, new Color(1f, 0.9f, 0.6f, _alpha));
            var sub = "ride the music";
            var subSize = MathF.Round(w / 20f);
            r.DrawText(null, sub, new Vector2((w - sub.Length * subSize * 0.6f) / 2f, h * 0.18f + size * 1.3f), subSize, 2f, new Color(0.8f, 0.8f, 1f, _alpha * 0.9f));
            // The bar stays opaque and grows from nothing to 80% of the screen's width as the fade
            // completes.
            r.DrawRectangle(new Rect(w * 0.1f, h * 0.9f, w * 0.8f * _alpha, 6f), new Color(0.95f, 0.55f, 0.2f));
        }
    }
}
