using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The star zone: the level's 7 × 3 star grid at the playhead. A tap on a slot places the chosen star there at
/// the playhead, or takes away a star already there; lit slots are the stars that sound now.
/// </summary>
public sealed class StarZoneCreator : Behaviour
{
    /// <summary>Slot of grid cell (x, y); the top row's middle cell has none (−1).</summary>
    public static int Slot(int x, int y) => y switch
    {
        0 => x < 3 ? x : x == 3 ? -1 : x - 1,
        1 => 6 + x,
        _ => 13 + x,
    };

    public const int Near = 120;

    public CreatorUIV2? creator;
    /// <summary>The cell images by slot.</summary>
    public Image?[] cells = new Image?[20];
    public Color idle = new(0.2f, 0.22f, 0.35f, 0.9f);
    public Color lit = new(1f, 0.85f, 0.3f, 1f);
    public Color chosen = new(0.35f, 0.45f, 0.8f, 0.95f);

    /// <summary>Quick taps on one slot while the music plays: the times of the run so far.</summary>
    private readonly List<Star> run = [];
    private int runSlot = -1;
    private MashableStar? runMash;
    public const int QuickTapMs = 350;

    public void TapSlot(int slot)
    {
        if (creator is null || slot < 0) return;
        creator.selectedSlot = slot;
        var t = creator.GetPlayerTimecode();
        var doc = creator.Document;
        if (creator.IsPlaying)
        {
            QuickTap(slot, t);
            return;
        }
        var here = doc.stars.FirstOrDefault(s => s.position == slot && Math.Abs(s.timecode - t) <= Near);
        if (here != null)
        {
            doc.Remove(TypeItem.star, here);
            return;
        }
        var mash = doc.mashableStars.FirstOrDefault(m => m.position == slot && Math.Abs(m.timecode - t) <= Near);
        if (mash != null)
        {
            doc.Remove(TypeItem.mashableStar, mash);
            return;
        }
        var p = creator.selected is { Kind: TypeItem.star or TypeItem.mashableStar } s2 ? s2 : PaletteItem.ForMode(1)[0];
        creator.Place(p, 0, t);
    }

    /// <summary>
    /// While the music plays every tap places a star; the fifth quick tap on one slot turns the run into a mash
    /// star from its first tap, and further quick taps stretch it.
    /// </summary>
    private void QuickTap(int slot, int t)
    {
        var doc = creator!.Document;
        var last = runMash?.timecode + runMash?.duration ?? (run.Count > 0 ? run[^1].timecode : int.MinValue);
        if (slot != runSlot || t - last > QuickTapMs)
        {
            run.Clear();
            runMash = null;
            runSlot = slot;
        }
        if (runMash != null)
        {
            var end = doc.mashableStars.FirstOrDefault(m => m.id == runMash.id && !m.master);
            if (end != null) doc.MoveMashable(end, t);
            return;
        }
        run.Add(doc.AddStar(t, slot, 0, slot));
        if (run.Count < CreatorUIV2.defaultFeverFrequency) return;
        var start = run[0].timecode;
        foreach (var star in run) doc.Remove(TypeItem.star, star);
        run.Clear();
        doc.AddNewMashableStar(start, t, slot);
        runMash = doc.mashableStars.LastOrDefault(m => m.master && m.timecode == start && m.position == slot);
    }

    protected override void Update()
    {
        if (creator is null) return;
        var t = creator.GetPlayerTimecode();
        var doc = creator.Document;
        for (var slot = 0; slot < cells.Length; slot++)
        {
            if (cells[slot] is not { } image) continue;
            image.Color = slot == creator.selectedSlot ? chosen : idle;
        }
        var a = doc.GetFirstIndexAfterTimecode(TypeItem.star, t - Near);
        for (var i = Math.Max(0, a); a >= 0 && i < doc.stars.Count && doc.stars[i].timecode <= t + Near; i++)
            if (doc.stars[i].position is >= 0 and < 20 && cells[doc.stars[i].position] is { } image) image.Color = lit;
        foreach (var m in doc.mashableStars)
            if (m.master && m.timecode - Near <= t && t <= m.timecode + m.duration + Near && m.position is >= 0 and < 20 && cells[m.position] is { } image) image.Color = lit;
    }
}
