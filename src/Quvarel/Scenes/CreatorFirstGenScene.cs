/*
 * Assembles the editor scene in code: a canvas with the controls, and a separate holder object
 * with the AudioSource and the CreatorUI that the controls call. Register hands Build to the
 * SceneManager, and Build fills CreatorUI's fields as it goes from the top bar through the
 * timeline to the bottom bar, the command line and the popups. Later builders read fields that
 * BuildTimeline has set, so the calls cannot be reordered freely. Switching the holder on is the
 * last step.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Creator;
using Quvarel.Creator.Editor;
using Quvarel.Creator.FirstGen;
using Quvarel.Level;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using static Quvarel.Scenes.CreatorScene;

namespace Quvarel.Scenes;

/// <summary>"CreatorFirstGen": the first-generation editor, which the game never opens (reach it with --scene).</summary>
public static partial class CreatorFirstGenScene
{
    public const string Name = "CreatorFirstGen";

    /// <summary>The timeline's lanes (canvas units tall) and the band beside them above and below.</summary>
    public const float StripHeight = 230, Margin = 46;
    private const float TopBarHeight = 70, BottomBarHeight = 90;

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The scene can be opened directly, so the shared objects may not exist yet. If they do,
        // they are kept and not built a second time.
        if (GlobalScript.Instance == null) GlobalObject.Build();
        if (ScreenFade.Instance == null) ScreenFadeOverlay.Build();
        UiBuild.Camera(new Color(0.05f, 0.04f, 0.08f));
        var holder = new GameObject("FirstGenCreator");
        // Inactive until the end of Build: CreatorUI is added now so that its fields can be
        // filled, and it must not be active while they are empty.
        holder.SetActive(false);
        holder.AddComponent<AudioSource>();
        var ui = holder.AddComponent<CreatorUI>();
        var root = UiBuild.Canvas("FirstGenCanvas", 0).Transform;

        // Everything above the bottom bar: the star layout shares it out.
        var creatorZone = RectTransform.Create("FirstGenCreatorZone", root);
        creatorZone.Set(Vector2.Zero, Vector2.One, new Vector2(0, BottomBarHeight), Vector2.Zero);
        ui.creatorZone = creatorZone;
        var top = UiBuild.At("TopBar", root, new Vector2(0.5f, 1f), new Vector2(540, TopBarHeight), new Vector2(0, -TopBarHeight / 2));
        UiBuild.Panel(top, Bar);
        ui.titleBar = top;
        Btn(top, "FirstGenBack", "<", new Vector2(0, 0.5f), new Vector2(50, 52), new Vector2(30, 0), ui.displaySaveQuit);
        ui.songTitle = UiBuild.Label(UiBuild.At("Title", top, new Vector2(0, 0.5f), new Vector2(150, 52), new Vector2(135, 0)), "", 18, Ink);
        ui.titleZone = ui.songTitle.GameObject;
        ui.buttonInk = Ink;
        ui.modeText = UiBuild.Label(UiBuild.At("Mode", top, new Vector2(0, 0.5f), new Vector2(60, 52), new Vector2(240, 0)), "SEQ", 16, Accent);
        // The argument is the mode's number: 0 for SEQ, 1 for STAR, 2 for SEB. Build leaves things
        // as mode 0 needs them, with the obstacle palette shown and the star grid and landscape
        // palette hidden.
        Btn(top, "FirstGenSEQ", "SEQ", new Vector2(1, 0.5f), new Vector2(56, 52), new Vector2(-226, 0), () => ui.modeChanged(0));
        Btn(top, "FirstGenSTAR", "STAR", new Vector2(1, 0.5f), new Vector2(56, 52), new Vector2(-166, 0), () => ui.modeChanged(1));
        Btn(top, "FirstGenSEB", "SEB", new Vector2(1, 0.5f), new Vector2(56, 52), new Vector2(-106, 0), () => ui.modeChanged(2));
        Btn(top, "FirstGenSave", CreatorTexts.T("CREATOR_SAVE", "Save"), new Vector2(1, 0.5f), new Vector2(64, 52), new Vector2(-38, 0), ui.Save, Accent);

        BuildTimeline(ui, root);

        // Behind the rows between the grown timeline and the star grid in the star layout.
        var starBack = UiBuild.At("FirstGenStarBackground", root, new Vector2(0.5f, 0), new Vector2(540, StarRowsHeight), new Vector2(0, BottomBarHeight + StarGridHeight));
        // Stands on the star grid, from 90 + 244 = 334 up to 489 units above the canvas's lower
        // edge.
        starBack.Pivot = new Vector2(0.5f, 0);
        UiBuild.Panel(starBack, new Color(0.09f, 0.08f, 0.14f, 1f)).RaycastTarget = false;
        ui.starBackground = starBack.GameObject;
        starBack.GameObject.SetActive(false);

        var progress = UiBuild.At("FirstGenProgress", root, new Vector2(0.5f, 1), new Vector2(500, 16), new Vector2(0, -70 - 2 * Margin - StripHeight - 2));
        progress.GameObject.AddComponent<PlayheadBar>().ui = ui;
        ui.progressionBar = progress.GameObject;

        // The cursor that steers recorded stardust across the five lanes.
        var skateRect = UiBuild.At("FirstGenSkate", root, new Vector2(0.5f, 1), new Vector2(500, 54), new Vector2(0, -70 - 2 * Margin - StripHeight - 14 - 27));
        // The row is 54 tall and centred at -433, so it spans -406 to -460. PaletteY counts the
        // same 14 and 54, so a change here has to be made there as well.
        ui.skate = skateRect.GameObject.AddComponent<MoveSkate>();
        ui.musicZone = skateRect;

        BuildPalettes(ui, root);
        BuildTools(ui, root);
        BuildStarGrid(ui, root);

        var bottom = UiBuild.At("BottomBar", root, new Vector2(0.5f, 0), new Vector2(540, BottomBarHeight), new Vector2(0, BottomBarHeight / 2));
        UiBuild.Panel(bottom, Bar);
        var play = Btn(bottom, "FirstGenPlay", "", new Vector2(0.5f, 0.5f), new Vector2(76, 70), Vector2.Zero, ui.preview);
        ui.bigPlayButton = play.GameObject;
        ui.previewButton = UiBuild.Full("Icon", play.Transform).GameObject.AddComponent<PreviewIcon>();
        Btn(bottom, "FirstGenRewind", "-5s", new Vector2(0.5f, 0.5f), new Vector2(64, 56), new Vector2(-130, 0), () => ui.Scroll(-5));
        Btn(bottom, "FirstGenForward", "+5s", new Vector2(0.5f, 0.5f), new Vector2(64, 56), new Vector2(130, 0), () => ui.Scroll(5));

        BuildCommandLine(ui, root);
        BuildPopups(ui, root);
        holder.SetActive(true);
    }

    /// <summary>
    /// Nests three rectangles: the view masks what sticks out, the strip holds the lanes at a fixed
    /// height, and data inside the strip carries the marker zones and may be wider than the screen.
    /// It sets ui.waveform and ui.starsParent for the later builders.
    /// </summary>
    private static void BuildTimeline(CreatorUI ui, Transform root)
    {
        // Its top edge stays under the top bar when the star layout makes it taller.
        var view = UiBuild.At("FirstGenView", root, new Vector2(0.5f, 1), new Vector2(540, StripHeight + 2 * Margin), new Vector2(0, -TopBarHeight));
        view.Pivot = new Vector2(0.5f, 1);
        ui.editZone = view;
        UiBuild.Panel(view, new Color(0.07f, 0.06f, 0.1f));
        view.GameObject.AddComponent<Mask>();
        var stripRect = RectTransform.Create("FirstGenTimeline", view);
        // Anchored to the view's middle and reaching 115 units up and down, the strip stays 230
        // tall and centred when the view grows. At first this leaves 46 units of margin above and
        // below.
        stripRect.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -StripHeight / 2), new Vector2(0, StripHeight / 2));
        var strip = stripRect.GameObject.AddComponent<SoundWaveform>();
        strip.ui = ui;
        ui.waveform = strip;

        var data = RectTransform.Create("data", stripRect);
        data.AnchorMin = new Vector2(0, 0);
        data.AnchorMax = new Vector2(0, 1);
        data.Pivot = new Vector2(0, 0.5f);
        data.SizeDelta = new Vector2(1000, 0);
        strip.data = data;
        // A zone stretches over the whole of data, so a position means the same in each zone and
        // they move as one. Its CanvasGroup decides whether it takes presses.
        RectTransform Zone(string name, out CanvasGroup group)
        {
            var z = RectTransform.Create(name, data);
            z.Pivot = new Vector2(0, 0.5f);
            z.Stretch();
            group = z.GameObject.AddComponent<CanvasGroup>();
            return z;
        }
        // The landscape mode's tint lies under the markers and takes no press.
        var sebTint = UiBuild.Panel(Background("SEBBackground", stripRect), new Color(0.12f, 0.22f, 0.14f, 0.35f));
        sebTint.RaycastTarget = false;
        sebTint.Transform.SetAsFirstSibling();
        ui.sebBackground = sebTint.GameObject;
        ui.sebBackground.SetActive(false);
        // Zones made later lie over earlier ones, so stars and landscape markers come above the
        // obstacles, and stardust lies beneath them.
        ui.DustZone = Zone("DustZone", out _);
        ui.SEQZone = Zone("SEQZone", out ui.seqInput);
        ui.SEBZone = Zone("SEBZone", out ui.sebInput);
        ui.starsParent = Zone("StarsZone", out ui.starInput);
        // These two zones cover SEQZone and would take its presses. With their raycasts off, a
        // press gets through to the obstacle markers, which the opening mode edits.
        ui.sebInput!.BlocksRaycasts = false;
        ui.starInput!.BlocksRaycasts = false;
        ui.SEBZone.GameObject.SetActive(false);

        // The bar belongs to the strip and not to data, so it does not move along when data is
        // shifted.
        var bar = RectTransform.Create("PlacementBar", stripRect);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(0, 1);
        bar.SizeDelta = new Vector2(2, 0);
        var barImage = UiBuild.Panel(bar, new Color(1f, 0.85f, 0.3f, 0.9f));
        barImage.RaycastTarget = false;
        bar.GameObject.SetActive(false);
        ui.placementBar = bar;
    }

    private static RectTransform Background(string name, Transform parent)
    {
        var r = UiBuild.Full(name, parent);
        return r;
    }
}
