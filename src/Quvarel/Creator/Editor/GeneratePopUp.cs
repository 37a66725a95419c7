/*
 * Collects the generation options and runs one generation at a time over the whole track or the
 * selected area. The Step methods change the settings and repaint the value texts, while the
 * toggles are copied into the settings when a run starts. Generate fixes the span and the orb
 * choice, then starts StartGeneration as a coroutine, which clears the kinds to be replaced and
 * advances the generator one step a frame. The busy flag spans both: Generate raises it, the
 * coroutine lowers it at its end, and until then neither a second run nor TryClose gets through.
 */
using System.Collections;
using Quvarel.Creator.Generator;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The generate popup: how many star sections against obstacle sections, how dense, which kinds of items,
/// then the analysis as a frame task with its progress, and the items added through the editor's own add
/// operations over the whole track or the selected area.
/// </summary>
public sealed class GeneratePopUp : Behaviour
{
    public CreatorUIV2? creator;
    public TrackGenerator generator = new();
    public GeneratorSettings settings = new();
    public GameObject? progressObject;
    public RectTransform? progressFill;
    public Text? starValue, obstacleValue, densityValue;
    public Toggle? replace, obstacles, landscape, kits;
    public GameObject? obstaclesBlock;
    public bool busy;

    public float Progress => generator.Status.progress;

    public void Show()
    {
        GameObject.SetActive(true);
        Refresh();
    }

    public void TryClose()
    {
        if (!busy) GameObject.SetActive(false);
    }

    public void StepRatio(float delta)
    {
        // Rounding to tenths keeps repeated steps from piling up float error, so the share stays
        // on 0, 0.1 up to 1; a delta well under 0.05 is rounded away.
        settings.starShare = Math.Clamp(MathF.Round((settings.starShare + delta) * 10) / 10, 0, 1);
        Refresh();
    }

    public void StepDensity(float delta)
    {
        settings.density = Math.Clamp(MathF.Round((settings.density + delta) * 10) / 10, 0, 1);
        Refresh();
    }

    public void Refresh()
    {
        if (starValue != null) starValue.Value = Shown(settings.starShare);
        // The obstacle share is the rest of the star share: at 0.7 the stars show "++" and the
        // obstacles, at 0.3, show "--".
        if (obstacleValue != null) obstacleValue.Value = Shown(1 - settings.starShare);
        if (densityValue != null) densityValue.Value = Shown(settings.density);
        obstaclesBlock?.SetActive(!(obstacles?.IsOn ?? true));
    }

    /// <summary>The scale as the popup shows it: its middle step, blank on the scale, is named.</summary>
    public static string Shown(float p)
    {
        var step = ToPercentStringValue(p);
        return step.Length == 0 ? CreatorTexts.T("CREATOR_GEN_EVEN", "even") : step;
    }

    /// <summary>"Ø", "---", "--", "-", "", "+", "++", "+++" or "∞" for a share from 0 to 1.</summary>
    public static string ToPercentStringValue(float p) =>
        p < 0.02f ? "Ø" : p < 0.15f ? "---" : p < 0.35f ? "--" : p < 0.485f ? "-" : p < 0.515f ? "" : p < 0.65f ? "+" : p < 0.85f ? "++" : p < 0.98f ? "+++" : "∞";

    public void Generate()
    {
        if (busy || creator?.Clip is null) return;
        busy = true;
        var doc = creator.Document;
        var area = doc.isAreaSelected;
        var replaceOn = replace?.IsOn ?? settings.replace;
        // Orbs are placed when the track has none, or when a run over the whole track replaces
        // what is there.
        var orbs = !doc.HasOrbs || (!area && replaceOn);
        int start, end;
        if (area)
        {
            (start, end) = (doc.areaSelectedBegin, doc.areaSelectedEnd);
            // An area shorter than 30,000 timecode units gets no orbs, even on a track without
            // any.
            orbs &= end - start >= 30_000;
        }
        else (start, end) = (doc.timecodeStartTrack, doc.timecodeEndTrack);
        StartCoroutine(StartGeneration(creator.Clip, start, end, kits?.IsOn ?? settings.kits, orbs));
    }

    public IEnumerator StartGeneration(Platform.Audio.AudioClip clip, int startTime, int endTime, bool changeKit, bool orbs)
    {
        var doc = creator!.Document;
        yield return null;
        progressObject?.SetActive(true);
        // A toggle that is not wired leaves its setting as it was.
        settings.replace = replace?.IsOn ?? settings.replace;
        settings.obstacles = obstacles?.IsOn ?? settings.obstacles;
        settings.landscape = landscape?.IsOn ?? settings.landscape;
        settings.kits = changeKit;
        settings.orbs = orbs;
        // Read before the removals below, so the base kit comes from the document as it stood.
        settings.baseKit = doc.GetKit(startTime);
        settings.otherKit = CreatorKits.Random(new Random());
        settings.seed = null;
        if (settings.replace)
        {
            if (settings.obstacles)
                foreach (var kind in new[] { TypeItem.obstacle, TypeItem.star, TypeItem.stardust })
                    doc.RemoveSpecificItemsFromTimecodeToTimecode(kind, startTime, endTime);
            if (settings.landscape) doc.RemoveSpecificItemsFromTimecodeToTimecode(TypeItem.landscape, startTime, endTime);
            // Starting one past startTime leaves an event exactly at the start outside the range.
            if (settings.kits) doc.RemoveSpecificItemsFromTimecodeToTimecode(TypeItem.other, startTime + 1, endTime);
        }
        var task = generator.Run(clip, startTime, endTime, settings, doc);
        // The task is stepped by hand instead of being yielded, so the bar can be repainted after
        // each step.
        while (task.MoveNext())
        {
            if (progressFill != null) progressFill.AnchorMax = new System.Numerics.Vector2(Math.Clamp(generator.Status.progress, 0, 1), 1);
            yield return null;
        }
        progressObject?.SetActive(false);
        busy = false;
        GameObject.SetActive(false);
    }
}
