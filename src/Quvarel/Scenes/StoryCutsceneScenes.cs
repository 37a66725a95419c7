/*
 * Registers three told scenes and builds each one when its name is loaded. A builder makes the
 * canvas root, asks the painted half to fill it, and draws plain shapes if that returns false.
 * Whichever way is taken must leave a JapanCutscene or JapanFinale component on the root, because
 * the builder then fetches it to attach the caption, the button and the back key. The shape
 * versions set that component's animate callback, which turns slide progress p into positions and
 * colours.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using Quvarel.Story.Music;
using static Quvarel.Scenes.MenuUi;
using Color = Quvarel.Platform.Rendering.Color;

namespace Quvarel.Scenes;

/// <summary>
/// The told scenes: "JapanCutscene" (lanterns go out over Tolvi, a rider sets off), "JapanFinale" (the sun rises
/// over the lit valley) and "Ending_Cutscene" (the main story's crown over the roof). Painted layers (see the painted
/// half of this class) moved by the slides' progress, or shapes when the set-up did not paint them.
/// </summary>
public static partial class StoryCutsceneScenes
{
    public const string MainEnding = "Ending_Cutscene";
    public const string Skip = "CutsceneSkip", Leave = "FinaleLeave";

    /// <summary>
    /// Both finale names share one builder; the flag picks the art, the slide terms, the back label
    /// and the scene to leave for.
    /// </summary>
    public static void Register()
    {
        SceneManager.Register(SceneNames.JapanCutscene, BuildCutscene);
        SceneManager.Register(SceneNames.JapanFinale, _ => BuildFinale(false));
        SceneManager.Register(MainEnding, _ => BuildFinale(true));
    }

    private static string T(string term, string fallback) => LocalizationService.Instance.GetTranslation(term, fallback);

    /// <summary>
    /// Makes the application objects and menu sounds exist first, since a told scene may be the one
    /// on screen when they are needed. The canvas uses a match of 0 where UiBuild.Canvas uses 0.5,
    /// so that helper is no drop-in replacement here.
    /// </summary>
    private static RectTransform Root(string name)
    {
        MenusScene.EnsureApplicationObjects();
        MenusScene.EnsureMenuSounds();
        UiBuild.Camera(new Color(0.02f, 0.02f, 0.05f));
        var root = RectTransform.Create(name);
        var canvas = root.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        return root;
    }

    private static Image Disc(RectTransform parent, string name, float x, float y, float size, Color color)
    {
        var image = Place(parent, name, x, y, size, size).GameObject.AddComponent<Image>();
        image.Sprite = MenuArt.Disc;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    // Painted scenes keep the caption over their sky, so the land and the characters stay in view.
    private static void Caption(RectTransform root, StorySlides slides)
    {
        // A StoryDrift on the root is the sign that the painted layers were built, so this has to
        // run after the painted or shape step; called earlier it would pick the low position for a
        // painted scene.
        var painted = root.GameObject.GetComponent<StoryDrift>() != null;
        var box = Place(root, "Caption", 30, painted ? 40 : 700, 480, 150);
        slides.captionGroup = UiBuild.Group(box.GameObject, 0, false);
        Boxed(box, new Color(0f, 0f, 0f, 0.55f)).RaycastTarget = false;
        slides.caption = Label(box, "Text", 16, 8, 448, 134, "", 24, MenuArt.Ink);
    }

    private static void BuildCutscene(Scene scene)
    {
        var root = Root("CutsceneCanvas");
        if (!PaintedCutscene(root)) ShapeCutscene(root);
        // Relies on the step above having added the component: ShapeCutscene does so through
        // CutsceneSlides, and a painted version that returns true has to do the same.
        var cut = root.GameObject.GetComponent<JapanCutscene>()!;
        Caption(root, cut);
        var skip = Place(root, Skip, 400, 890, 120, 52);
        Boxed(skip, MenuArt.ButtonColor);
        Label(skip, "Label", 0, 0, 120, 52, T("STORY_SKIP", "Skip"), 22, MenuArt.Ink);
        Clickable(skip.GameObject, cut.LaunchLevel);
        // Starts at alpha 0 and deaf to clicks; the slides component holds the group so that it
        // can bring the button in.
        cut.skipCanvasGroup = UiBuild.Group(skip.GameObject, 0, false);
        // The back key takes the same way out as the button, and does so even while the button is
        // still hidden.
        GlobalScript.Instance?.backButton?.Add(() => { cut.LaunchLevel(); return true; });
    }

    private static JapanCutscene CutsceneSlides(RectTransform root)
    {
        var cut = root.GameObject.AddComponent<JapanCutscene>();
        cut.slides = ["JAPAN_CUTSCENE_01", "JAPAN_CUTSCENE_02", "JAPAN_CUTSCENE_03"];
        cut.musicBank = StorySounds.CutsceneMusic;
        cut.slideSeconds = 5.2f;
        return cut;
    }

    private static void ShapeCutscene(RectTransform root)
    {
        var sky = Panel(UiBuild.Full("Sky", root), new Color(0.1f, 0.08f, 0.2f));
        sky.RaycastTarget = false;
        var lanterns = new Image[8];
        for (var i = 0; i < lanterns.Length; i++) lanterns[i] = Disc(root, "Lantern" + i, 30 + i * 62, 180 + (i % 3) * 40, 40, new Color(1f, 0.6f, 0.25f));
        // Hills are 260 wide but only 150 apart, so they overlap and run from -60 to 650, past
        // both sides of the 540-wide layout.
        for (var i = 0; i < 4; i++)
            Panel(Place(root, "Hill" + i, i * 150 - 60, 470 + (i % 2) * 40, 260, 500), new Color(0.05f, 0.05f, 0.1f)).RaycastTarget = false;
        var road = Panel(Place(root, "Road", 0, 640, 540, 30), new Color(0.3f, 0.25f, 0.35f));
        road.RaycastTarget = false;
        var rider = Disc(root, "Rider", -60, 600, 48, new Color(0.95f, 0.85f, 0.7f));
        var cut = CutsceneSlides(root);
        // The lanterns go out one by one over the first two slides; then the rider rides in.
        cut.animate = p =>
        {
            for (var i = 0; i < lanterns.Length; i++)
            {
                // Lantern 0 starts to go out at p = 0.08 and lantern 7 at 0.57. A fade lasts 1/12
                // of the progress, so the last one is dark at about 0.653, just before the rider
                // starts at 0.66; more lanterns or a slower fade would overlap the ride.
                var outAt = 0.08f + i * 0.07f;
                // Before its time a lantern flickers between alpha 0.5 and 1, with i shifting the
                // phase so that neighbours differ. Afterwards it falls from 1 in a straight line,
                // and Math.Max holds it at 0.
                var glow = p < outAt ? 0.75f + 0.25f * MathF.Sin(p * 40 + i) : Math.Max(0, 1 - (p - outAt) * 12);
                lanterns[i].Color = lanterns[i].Color with { A = glow };
            }
            sky.Color = Color.Lerp(new Color(0.16f, 0.1f, 0.26f), new Color(0.03f, 0.03f, 0.08f), Math.Min(1, p * 1.6f));
            // Stays 0 until p = 0.66 and reaches 1 at the end, taking the rider from x = -60 to
            // 580, so it enters from beyond one edge and leaves past the other. Anchored y grows
            // upwards, hence -600 for the place laid out at 600; the absolute sine adds hops of up
            // to 6 units.
            var ride = Math.Clamp((p - 0.66f) / 0.34f, 0, 1);
            ((RectTransform)rider.Transform).AnchoredPosition = new Vector2(-60 + ride * 640, -600 + MathF.Abs(MathF.Sin(ride * 20)) * 6);
        };
    }

    private static void BuildFinale(bool mainStory)
    {
        var root = Root("FinaleCanvas");
        var painted = mainStory ? PaintedEnding(root) : PaintedFinale(root);
        if (!painted) ShapeFinale(root, mainStory);
        // Fails on the next uses if neither the painted nor the shape step added a JapanFinale, so
        // both have to.
        var finale = root.GameObject.GetComponent<JapanFinale>()!;
        Caption(root, finale);
        // Unlike the cutscene's Skip, this button has no canvas group and can be pressed from the
        // start.
        MenuButton(root, Leave, 120, 880, 300, 60, T(mainStory ? "STORY_ENDING_BACK" : "JAPAN_FINALE_BACK", "Back"), finale.Leave);
        GlobalScript.Instance?.backButton?.Add(() => { finale.Leave(); return true; });
    }

    private static JapanFinale FinaleSlides(RectTransform root, bool mainStory)
    {
        var finale = root.GameObject.AddComponent<JapanFinale>();
        finale.slides = mainStory ? ["STORY_ENDING_01", "STORY_ENDING_02"] : ["JAPAN_FINALE_01", "JAPAN_FINALE_02"];
        finale.musicBank = StorySounds.FinaleMusic;
        finale.slideSeconds = 6f;
        finale.exitScene = mainStory ? SceneNames.VettoAdventure : SceneNames.JapanAdventure;
        return finale;
    }

    private static void ShapeFinale(RectTransform root, bool mainStory)
    {
        var sky = Panel(UiBuild.Full("Sky", root), new Color(0.05f, 0.04f, 0.12f));
        sky.RaycastTarget = false;
        // Created before the hills so that they draw over it: at y 560 it begins wholly behind
        // them and rises into view.
        var sun = Disc(root, mainStory ? "Crown" : "Sun", 170, 560, 200, mainStory ? new Color(0.7f, 0.85f, 1f) : new Color(1f, 0.7f, 0.3f));
        var stars = new Image[14];
        // The remainder binds before the addition, so y wraps within 80 to 439: spark 7 gets 80 +
        // 371 % 360 = 91. Alpha starts at 0, and the animation brings the sparks in.
        for (var i = 0; i < stars.Length; i++) stars[i] = Disc(root, "Spark" + i, 30 + i * 36 % 480, 80 + i * 53 % 360, 10 + i % 3 * 4, new Color(1f, 1f, 0.9f, 0f));
        for (var i = 0; i < 4; i++)
            Panel(Place(root, "Hill" + i, i * 150 - 60, 520 + (i % 2) * 40, 260, 500), new Color(0.04f, 0.04f, 0.08f)).RaycastTarget = false;
        if (mainStory)
        {
            Panel(Place(root, "Roof", 120, 600, 300, 24), new Color(0.15f, 0.12f, 0.2f)).RaycastTarget = false;
            Disc(root, "Vetto", 210, 560, 40, new Color(0.95f, 0.8f, 0.65f));
            Disc(root, "Ilme", 290, 560, 40, new Color(0.98f, 0.75f, 0.55f));
        }
        var finale = FinaleSlides(root, mainStory);
        finale.animate = p =>
        {
            // Reaches 1 at p of about 0.71, so the sun or crown has climbed its 300 units and
            // rests for the remaining slides' time.
            var rise = Math.Clamp(p * 1.4f, 0, 1);
            ((RectTransform)sun.Transform).AnchoredPosition = new Vector2(170, -560 + rise * 300);
            sky.Color = mainStory
                ? Color.Lerp(new Color(0.05f, 0.04f, 0.12f), new Color(0.1f, 0.12f, 0.3f), rise)
                : Color.Lerp(new Color(0.05f, 0.04f, 0.12f), new Color(0.95f, 0.6f, 0.45f), rise);
            // Negative sine values clamp to 0, so a spark is dark for about half of its cycle;
            // multiplying by rise keeps them all out at the start.
            for (var i = 0; i < stars.Length; i++) stars[i].Color = stars[i].Color with { A = Math.Clamp(MathF.Sin(p * 12 + i) * rise, 0, 1) };
        };
    }
}
