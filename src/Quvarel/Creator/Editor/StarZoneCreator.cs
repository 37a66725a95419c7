using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The star zone: the level's 7 × 3 star grid, recorded live. A press on a cell puts a star there at the music
/// time; pressing, holding more than 200 ms of music and releasing over another cell makes a hold star from the
/// first cell to the second; five quick taps (each within 500 ms of the last) on one cell make a mash star and
/// further quick taps stretch it. The stars within 1.5 s of the playhead are shown in their cells, where they can
/// be dragged to another cell, dropped outside the grid to delete them, or tapped with the trash to delete them.
/// </summary>
public sealed class StarZoneCreator : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Slot of grid cell (x, y); the top row's middle cell has none (−1).</summary>
    public static int Slot(int x, int y) => y switch
    {
        0 => x < 3 ? x : x == 3 ? -1 : x - 1,
        1 => 6 + x,
        _ => 13 + x,
    };

    /// <summary>The (x, y) cell of a slot, x from the left and y from the top.</summary>
    public static (int x, int y) GetPositionInStarCreator(int indexPosition) =>
        indexPosition < 6 ? (indexPosition + (indexPosition > 2 ? 1 : 0), 0) : ((indexPosition + 1) % 7, (indexPosition + 1) / 7);

    /// <summary>Gap in ms under which taps on one slot count towards a mash star.</summary>
    public const int QuickTapMs = 500;
    /// <summary>Music a press must be held before a release over another cell makes a hold star.</summary>
    public const int HoldMs = 200;
    public const int ShowSpanMs = 1500;

    public CreatorUIV2? creator;
    /// <summary>The cell images by slot.</summary>
    public Image?[] cells = new Image?[20];
    public Color idle = new(0.2f, 0.22f, 0.35f, 0.9f);
    public Color lit = new(1f, 0.85f, 0.3f, 1f);
    public Color chosen = new(0.35f, 0.45f, 0.8f, 0.95f);

    public readonly Dictionary<int, Star> tempStars = [];
    public readonly Dictionary<int, TempShootingStar> tempShootingStars = [];
    public readonly List<int> locks = [];
    /// <summary>Recent tap times by slot.</summary>
    public readonly List<int>[] timecodeOnPosition = Enumerable.Range(0, 20).Select(_ => new List<int>()).ToArray();

    private readonly List<StarViewer> activeViewers = [];
    private readonly Queue<StarViewer> inactiveViewers = new();
    private readonly List<MashableViewer> activeMashViewers = [];
    private readonly Queue<MashableViewer> inactiveMashViewers = new();
    private readonly Queue<TempShootingStar> inactiveTempShootingStars = new();
    public int initialStarNumber = 10;
    public int initialMashViewer = 3;
    private bool viewersEnabled;
    public bool dirty;

    public IReadOnlyList<StarViewer> ActiveViewers => activeViewers;
    public IReadOnlyList<MashableViewer> ActiveMashViewers => activeMashViewers;

    /// <summary>Star and mash widgets are shown only while the panel is open.</summary>
    public bool EnableViewers
    {
        get => viewersEnabled;
        set
        {
            viewersEnabled = value;
            if (value) dirty = true;
            else
            {
                foreach (var v in activeViewers.ToList()) DisableViewer(v);
                foreach (var v in activeMashViewers.ToList()) DisableViewer(v);
            }
        }
    }

    private RectTransform Zone => (RectTransform)Transform;

    /// <summary>Music time in whole ms, cut toward zero.</summary>
    private int Now => creator is null ? 0 : (int)(creator.MusicPlayerTime() * 1000);

    protected override void Awake()
    {
        for (var i = 0; i < initialStarNumber; i++) inactiveViewers.Enqueue(MakeViewer());
        for (var i = 0; i < initialMashViewer; i++) inactiveMashViewers.Enqueue(MakeMashViewer());
        for (var i = 0; i < 5; i++) inactiveTempShootingStars.Enqueue(MakeTemp());
    }

    private RectTransform Child(string name)
    {
        var rect = RectTransform.Create(name, Transform);
        rect.GameObject.SetActive(false);
        return rect;
    }

    private StarViewer MakeViewer()
    {
        var v = Child("StarViewer").GameObject.AddComponent<StarViewer>();
        v.starZone = this;
        return v;
    }

    private MashableViewer MakeMashViewer()
    {
        var v = Child("MashableViewer").GameObject.AddComponent<MashableViewer>();
        v.starZone = this;
        return v;
    }

    private TempShootingStar MakeTemp()
    {
        var t = Child("TempShootingStar").GameObject.AddComponent<TempShootingStar>();
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>Anchors a widget on the cell of a slot.</summary>
    public static void PlaceOnCell(RectTransform rect, int slot)
    {
        var (x, y) = GetPositionInStarCreator(slot);
        rect.Set(new Vector2(x / 7f, (2 - y) / 3f), new Vector2((x + 1) / 7f, (3 - y) / 3f), Vector2.Zero, Vector2.Zero);
    }

    // ---- Pointer to slot ----

    /// <summary>The zone's rectangle as shares of the screen.</summary>
    public (Vector2 anchorMin, Vector2 anchorMax) ScreenShare()
    {
        var c = Zone.GetWorldCorners();
        var size = new Vector2(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        return (new Vector2(c[0].X, c[0].Y) / size, new Vector2(c[2].X, c[2].Y) / size);
    }

    /// <summary>The slot under a pointer given as shares of the screen, or 0 for none.</summary>
    public int MouseToStar(Vector2 normalizedPosition)
    {
        var (min, max) = ScreenShare();
        var a = (int)((normalizedPosition.X - min.X) * 7 / (max.X - min.X));
        if (a < 0 || a > 6) return 0;
        var b = 2 - (int)((normalizedPosition.Y - min.Y) * 3 / (max.Y - min.Y));
        if (b < 0 || b > 2) return 0;
        if (b >= 1) return a + 7 * b - 1;
        if (a is 3 or 6) return 0;
        return a > 2 ? a - 1 : a;
    }

    public int MouseToStarAt(Vector2 screen) =>
        MouseToStar(new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height)));

    // ---- Recording on the zone ----

    public void OnPointerDown(PointerEventData e) => Press(e.PointerId, e.Position);

    public void Press(int pointer, Vector2 screen)
    {
        if (creator is null || creator.Loading || creator.Clip is null) return;
        var slot = MouseToStarAt(screen);
        if (slot <= 0) return;
        RecordTap(pointer, slot, Now);
    }

    /// <summary>A tap star on the slot at a time, counted towards a mash star with the slot's recent taps.</summary>
    public void RecordTap(int pointer, int slot, int now)
    {
        if (creator is null || slot <= 0) return;
        creator.selectedSlot = slot;
        var doc = creator.Document;
        tempStars[pointer] = doc.AddStar(now, slot, 0, 0);
        var history = timecodeOnPosition[slot];
        if (history.Count > 0 && now - history[^1] > QuickTapMs) history.Clear();
        history.Add(now);
        if (history.Count == CreatorUIV2.defaultFeverFrequency)
        {
            doc.AddNewMashableStar(history[0], history[^1], slot);
            foreach (var t in history) doc.RemoveStar(slot, t);
            tempStars.Remove(pointer);
        }
        else if (history.Count > CreatorUIV2.defaultFeverFrequency)
        {
            doc.AddStarToExistingMashable(history[0], history[^1], slot);
            doc.RemoveStar(slot, now);
            tempStars.Remove(pointer);
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!locks.Contains(e.PointerId)) locks.Add(e.PointerId);
    }

    public void OnDrag(PointerEventData e) => DragTo(e.PointerId, e.Position);

    public void DragTo(int pointer, Vector2 screen)
    {
        if (!tempStars.TryGetValue(pointer, out var star) || Now - star.timecode <= HoldMs) return;
        if (!tempShootingStars.TryGetValue(pointer, out var band))
        {
            band = inactiveTempShootingStars.Count > 0 ? inactiveTempShootingStars.Dequeue() : MakeTemp();
            band.Init(star.position);
            tempShootingStars[pointer] = band;
        }
        band.UpdatePosition(screen);
    }

    public void OnEndDrag(PointerEventData e) => EndDrag(e.PointerId, e.Position);

    public void EndDrag(int pointer, Vector2 screen)
    {
        var slot = MouseToStarAt(screen);
        if (creator != null && slot > 0 && tempStars.TryGetValue(pointer, out var s) && Now - s.timecode > HoldMs)
        {
            // The tap star of the press becomes the start of a hold that ends on this cell.
            var doc = creator.Document;
            doc.DeleteStar(s);
            doc.AddStar(s.timecode, s.position, (Now - s.timecode) / 1000f, slot);
        }
        DropBand(pointer);
        tempStars.Remove(pointer);
        locks.Remove(pointer);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (locks.Contains(e.PointerId)) return;
        tempStars.Remove(e.PointerId);
        DropBand(e.PointerId);
    }

    private void DropBand(int pointer)
    {
        if (!tempShootingStars.Remove(pointer, out var band)) return;
        band.GameObject.SetActive(false);
        inactiveTempShootingStars.Enqueue(band);
    }

    /// <summary>Whether a rubber band is out (for checks).</summary>
    public bool Drawing => tempShootingStars.Count > 0;

    /// <summary>The old button entry point: a tap on a slot as a press and release at once.</summary>
    public void TapSlot(int slot)
    {
        if (creator is null || slot <= 0) return;
        var (x, y) = GetPositionInStarCreator(slot);
        var (min, max) = ScreenShare();
        var share = new Vector2(min.X + (x + 0.5f) / 7 * (max.X - min.X), min.Y + (2.5f - y) / 3 * (max.Y - min.Y));
        Press(-100, new Vector2(share.X * Screen.Width, share.Y * Screen.Height));
        tempStars.Remove(-100);
    }

    // ---- Shown stars ----

    public void ShowStar(Star star)
    {
        if (!viewersEnabled || star.viewer != null) return;
        var v = inactiveViewers.Count > 0 ? inactiveViewers.Dequeue() : MakeViewer();
        v.Init(star);
        activeViewers.Add(v);
    }

    public void ShowMash(MashableStar mash)
    {
        if (!viewersEnabled || !mash.master || mash.viewer != null) return;
        var v = inactiveMashViewers.Count > 0 ? inactiveMashViewers.Dequeue() : MakeMashViewer();
        v.Init(mash);
        activeMashViewers.Add(v);
    }

    public void DisableViewer(StarViewer v)
    {
        v.GameObject.SetActive(false);
        if (!activeViewers.Remove(v)) return;
        inactiveViewers.Enqueue(v);
        if (v.star != null) v.star.viewer = null;
        v.star = null;
    }

    public void DisableViewer(MashableViewer v)
    {
        v.GameObject.SetActive(false);
        if (!activeMashViewers.Remove(v)) return;
        inactiveMashViewers.Enqueue(v);
        if (v.mash != null) v.mash.viewer = null;
        v.mash = null;
    }

    protected override void Update()
    {
        if (creator is null) return;
        var doc = creator.Document;
        var now = Now;
        // Widgets of stars taken away or moved out of reach go back to the pool.
        foreach (var v in activeViewers.ToList())
            if (v.star is null || !v.dragging && (!doc.stars.Contains(v.star) || Math.Abs(v.star.timecode - now) > 2000)) DisableViewer(v);
        foreach (var v in activeMashViewers.ToList())
            if (v.mash is null || !v.dragging && !doc.mashableStars.Contains(v.mash)) DisableViewer(v);
        if (viewersEnabled)
        {
            var a = doc.GetFirstIndexAfterTimecode(TypeItem.star, now - ShowSpanMs + 1);
            for (var i = Math.Max(0, a); a >= 0 && i < doc.stars.Count && doc.stars[i].timecode < now + ShowSpanMs; i++) ShowStar(doc.stars[i]);
            foreach (var m in doc.mashableStars)
                if (m.master && now >= m.timecode - 2000 && now <= m.timecode + m.duration) ShowMash(m);
        }
        dirty = false;
        for (var slot = 0; slot < cells.Length; slot++)
            if (cells[slot] is { } image) image.Color = slot == creator.selectedSlot ? chosen : idle;
        var b = doc.GetFirstIndexAfterTimecode(TypeItem.star, now - 120);
        for (var i = Math.Max(0, b); b >= 0 && i < doc.stars.Count && doc.stars[i].timecode <= now + 120; i++)
            if (doc.stars[i].position is >= 0 and < 20 && cells[doc.stars[i].position] is { } image) image.Color = lit;
    }
}
