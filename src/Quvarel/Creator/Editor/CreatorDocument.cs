using Quvarel.Creator.Generator;
using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>
/// The items of a track being built: six time-ordered lists, the begin and end marks, the undo stack, the
/// clipboard and the area. Every road into the lists (the palette, undo and paste, the loader, the generator)
/// goes through the typed add operations here, so each addition is sorted in and recorded once.
/// The editor's screen draws from this model and never keeps lists of its own.
/// </summary>
public sealed class CreatorDocument : IGeneratorEditor
{
    public static readonly int[] OrbIds = [11, 12, 13];

    public readonly List<Obstacle> obstacles = [];
    public readonly List<Other> others = [];
    public readonly List<Landscape> landscapes = [];
    public readonly List<Star> stars = [];
    public readonly List<Stardust> stardust = [];
    public readonly List<MashableStar> mashableStars = [];

    public readonly Stack<List<ActionCreator>> actionUndo = new();
    public readonly List<ListItem> listItemsUndo = [];
    public readonly List<ListItem> clipboard = [];
    public bool packedItems;
    /// <summary>While set no undo step is pushed: before the opening has started loading, and while a step is replayed.</summary>
    public bool isUndoing = true;

    public readonly bool[] orbesIsPlaced = new bool[3];
    public Other? kitDefault;
    public Other? speedDefault;
    public int beginTimecode;
    public int idMashable;
    public int timecodeStartTrack;
    public int timecodeEndTrack;

    public bool isSelectingArea;
    public bool isAreaSelected;
    public int areaSelectedBegin;
    public int areaSelectedEnd;
    public int saveAreaBeginTimecode;
    public bool canCopy;
    public bool canPaste;

    /// <summary>Raised after any change of the lists, so the timeline redraws.</summary>
    public event Action? Changed;

    public bool HasOrbs => orbesIsPlaced.Any(p => p);

    /// <summary>For edits made to a record in place (a value popup).</summary>
    public void NotifyChanged() => Changed?.Invoke();

    public int Count(TypeItem kind) => kind switch
    {
        TypeItem.obstacle => obstacles.Count,
        TypeItem.other => others.Count,
        TypeItem.landscape => landscapes.Count,
        TypeItem.star => stars.Count,
        TypeItem.stardust => stardust.Count,
        TypeItem.mashableStar => mashableStars.Count,
        _ => 0,
    };

    public int TotalCount => obstacles.Count + others.Count + landscapes.Count + stars.Count + stardust.Count + mashableStars.Count;

    public Item? GetItem(TypeItem kind, int index)
    {
        if (index < 0 || index >= Count(kind)) return null;
        return kind switch
        {
            TypeItem.obstacle => obstacles[index],
            TypeItem.other => others[index],
            TypeItem.landscape => landscapes[index],
            TypeItem.star => stars[index],
            TypeItem.stardust => stardust[index],
            TypeItem.mashableStar => mashableStars[index],
            _ => null,
        };
    }

    public IEnumerable<Item> Items(TypeItem kind) => kind switch
    {
        TypeItem.obstacle => obstacles,
        TypeItem.other => others,
        TypeItem.landscape => landscapes,
        TypeItem.star => stars,
        TypeItem.stardust => stardust,
        TypeItem.mashableStar => mashableStars,
        _ => [],
    };

    /// <summary>Index of the last item at or before t; −1 when there is none.</summary>
    public int GetLastIndexBeforeTimecode(TypeItem kind, int t)
    {
        int lo = 0, hi = Count(kind);
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (GetItem(kind, mid)!.timecode <= t) lo = mid + 1; else hi = mid;
        }
        return lo - 1;
    }

    /// <summary>Index of the first item at or after t; −1 when there is none.</summary>
    public int GetFirstIndexAfterTimecode(TypeItem kind, int t)
    {
        int lo = 0, n = Count(kind), hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (GetItem(kind, mid)!.timecode < t) lo = mid + 1; else hi = mid;
        }
        return lo < n ? lo : -1;
    }

    // ---- Typed insertion ----

    public void AddObstacle(int column, int timecode, TypeObstacle type, int id, int size)
    {
        if (type == TypeObstacle.circle && id is >= 11 and <= 13) orbesIsPlaced[id - 11] = true;
        if (size == 5) column = 3;
        if (type == TypeObstacle.triangle)
        {
            column = column < 3 ? 2 : 4;
            size = 3;
        }
        Insert(obstacles, new Obstacle(type, timecode, id, column, size), TypeItem.obstacle);
    }

    public void AddLandscape(int column, int timecode, TypeObstacle type, int id) =>
        Insert(landscapes, new Landscape(type, timecode, id, column), TypeItem.landscape);

    void IGeneratorEditor.AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked) =>
        AddOther(column, timecode, custom, value, locked);

    public Other AddOther(int column, int timecode, Other.TypeCustom custom, double value, bool locked)
    {
        var other = new Other(custom, timecode, column, value, locked);
        Insert(others, other, TypeItem.other);
        if (locked)
        {
            if (custom == Other.TypeCustom.kit) kitDefault = other;
            else if (custom == Other.TypeCustom.speed) speedDefault = other;
            other.timecode = beginTimecode;
        }
        return other;
    }

    void IGeneratorEditor.AddStar(int timecode, int slot, float duration, int endSlot) => AddStar(timecode, slot, duration, endSlot);

    /// <summary>
    /// A tap star, or a hold star: two entries, the master at the start carrying the hold's length and end slot,
    /// and its end star at the end slot, tied to each other. One undo step either way.
    /// </summary>
    public Star AddStar(int timecode, int slot, float duration, int endSlot)
    {
        var star = new Star(timecode, slot, duration, endSlot, false, duration > 0, null);
        SortedInsert(stars, star);
        if (star.master)
        {
            var end = new Star(timecode + (int)(duration * 1000), endSlot, 0, 0, false, false, star);
            star.otherStar = end;
            SortedInsert(stars, end);
        }
        Record(ActionCreator.TypeAction.add, TypeItem.star, star);
        Changed?.Invoke();
        return star;
    }

    /// <summary>Takes away every star of the slot at that time (the taps a mash star replaces).</summary>
    public void RemoveStar(int slot, int timecode)
    {
        for (var i = stars.Count - 1; i >= 0; i--)
            if (i < stars.Count && stars[i].position == slot && stars[i].timecode == timecode) Remove(TypeItem.star, i);
    }

    /// <summary>Moves a star to a slot and time; a hold keeps its two ends tied and its length follows. One undo step.</summary>
    public void MoveStar(Star star, int position, int time)
    {
        if (!stars.Contains(star)) return;
        var was = new Star(star) { otherStar = null };
        ApplyStarMove(star, position, time);
        if (!isUndoing) actionUndo.Push([new ActionCreator(ActionCreator.TypeAction.move, TypeItem.star, was, star)]);
        Changed?.Invoke();
    }

    private void ApplyStarMove(Star star, int position, int time)
    {
        star.timecode = time;
        star.position = position;
        if (star.otherStar is { } partner)
        {
            if (star.master) star.duration = (partner.timecode - time) / 1000f;
            else
            {
                partner.duration = (time - partner.timecode) / 1000f;
                partner.endPosition = position;
            }
        }
        stars.Sort(ByTime);
    }

    /// <summary>Takes a star out without an undo step: the tap star a hold gesture turns into a hold.</summary>
    public void DeleteStar(Star star)
    {
        var index = stars.IndexOf(star);
        if (index < 0) return;
        var was = isUndoing;
        isUndoing = true;
        Remove(TypeItem.star, index);
        isUndoing = was;
    }

    /// <summary>A mash star dragged to another cell: its start takes the slot.</summary>
    public void MoveMashableSlot(MashableStar star, int slot)
    {
        var master = star.master ? star : mashableStars.FirstOrDefault(m => m.master && m.id == star.id);
        if (master is null) return;
        master.position = slot;
        Changed?.Invoke();
    }

    /// <summary>Stretches the mash star that starts at start on the slot to end, when its end is earlier.</summary>
    public void AddStarToExistingMashable(int start, int end, int slot)
    {
        var master = mashableStars.FirstOrDefault(m => m.master && m.timecode == start && m.position == slot);
        if (master is null || master.timecode + master.duration >= end) return;
        var last = mashableStars.FirstOrDefault(m => !m.master && m.id == master.id);
        if (last != null) MoveMashable(last, end);
    }

    /// <summary>Adds one stardust in place of any within 50 ms of it, so a trail laid again replaces the old one.</summary>
    public void AddStardust(float column, int timecode)
    {
        var i = GetFirstIndexAfterTimecode(TypeItem.stardust, timecode - 49);
        while (i >= 0 && i < stardust.Count && stardust[i].timecode <= timecode + 50) Remove(TypeItem.stardust, i);
        Insert(stardust, new Stardust(timecode, column), TypeItem.stardust);
    }

    public void AddNewMashableStar(int t, int tEnd, int slot)
    {
        var start = new MashableStar(slot, t, true, idMashable, null, tEnd - t);
        var end = new MashableStar(slot, tEnd, false, idMashable, null, 0);
        SortedInsert(mashableStars, start);
        SortedInsert(mashableStars, end);
        AddAction(ActionCreator.TypeAction.add, [new ListItem(TypeItem.mashableStar, start), new ListItem(TypeItem.mashableStar, end)]);
        idMashable++;
        Changed?.Invoke();
    }

    /// <summary>Moves one end of a mash star; the start stays the earlier end. Records no undo step.</summary>
    public void MoveMashable(MashableStar star, int t)
    {
        var other = mashableStars.FirstOrDefault(m => m != star && m.id == star.id && m.master != star.master);
        if (other is null) return;
        var start = star.master ? star : other;
        var end = star.master ? other : star;
        if (star.master)
        {
            if (t > end.timecode) { start.timecode = end.timecode; end.timecode = t; }
            else start.timecode = t;
        }
        else
        {
            if (t < start.timecode) { end.timecode = start.timecode; start.timecode = t; }
            else end.timecode = t;
        }
        start.duration = end.timecode - start.timecode;
        mashableStars.Sort(ByTime);
        Changed?.Invoke();
    }

    public void ReplaceOrbe(int id)
    {
        var orb = obstacles.FirstOrDefault(o => o.id == id);
        if (orb is not null) Remove(TypeItem.obstacle, orb);
    }

    private void Insert<T>(List<T> list, T item, TypeItem kind) where T : Item
    {
        SortedInsert(list, item);
        Record(ActionCreator.TypeAction.add, kind, item);
        Changed?.Invoke();
    }

    private static int ByTime(Item a, Item b) => a.timecode.CompareTo(b.timecode);

    // After the last item at the same time: equal times keep the order they came in.
    private static void SortedInsert<T>(List<T> list, T item) where T : Item
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (list[mid].timecode <= item.timecode) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, item);
    }

    private void Record(ActionCreator.TypeAction type, TypeItem kind, Item item)
    {
        if (packedItems) listItemsUndo.Add(new ListItem(kind, item));
        else AddAction(type, [new ListItem(kind, item)]);
    }

    // ---- Removal ----

    public void Remove(TypeItem kind, int index)
    {
        var item = GetItem(kind, index);
        if (item is null) return;
        if (item is Other { isLocked: true }) return;
        var outer = false;
        if (kind == TypeItem.mashableStar && !packedItems)
        {
            packedItems = true;
            outer = true;
        }
        switch (item)
        {
            case Obstacle o:
                if (o.id is >= 11 and <= 13) orbesIsPlaced[o.id - 11] = false;
                obstacles.RemoveAt(index);
                break;
            case Other: others.RemoveAt(index); break;
            case Landscape: landscapes.RemoveAt(index); break;
            case Stardust: stardust.RemoveAt(index); break;
            case Star s:
                stars.RemoveAt(index);
                // One end of a hold gone: the other is a tap star; a master left alone loses its length.
                if (s.otherStar is { } partner)
                {
                    if (!s.master) { partner.duration = 0; partner.endPosition = 0; }
                    partner.otherStar = null;
                    s.otherStar = null;
                }
                break;
            case MashableStar: mashableStars.RemoveAt(index); break;
        }
        Record(ActionCreator.TypeAction.remove, kind, item);
        if (item is MashableStar m)
        {
            var partner = mashableStars.FindIndex(x => x.id == m.id);
            if (partner >= 0) Remove(TypeItem.mashableStar, partner);
            if (outer)
            {
                packedItems = false;
                AddAction(ActionCreator.TypeAction.remove, [.. listItemsUndo]);
                listItemsUndo.Clear();
            }
        }
        Changed?.Invoke();
    }

    /// <summary>Removes the first equal entry: obstacles by their fields, every other kind as the very record.</summary>
    public void Remove(TypeItem kind, Item item)
    {
        var index = -1;
        var i = 0;
        foreach (var x in Items(kind))
        {
            if (x is Obstacle o ? o.Equals(item as Obstacle) : ReferenceEquals(x, item)) { index = i; break; }
            i++;
        }
        if (index >= 0) Remove(kind, index);
    }

    // ---- Undo ----

    public void AddAction(ActionCreator.TypeAction type, List<ListItem> entries)
    {
        if (isUndoing) return;
        actionUndo.Push(entries.Select(e => new ActionCreator(type, e.type, e.item)).ToList());
    }

    /// <summary>Records a move of an item to a new lane and time as one step, then applies it.</summary>
    public void MoveItem(TypeItem kind, Item item, float column, int timecode)
    {
        // A locked event stays where the track's start puts it; removing it would fail and the add would copy it.
        if (item is Other { isLocked: true }) return;
        var wasUndoing = isUndoing;
        isUndoing = true;
        Remove(kind, item);
        var moved = Clone(item);
        moved.timecode = timecode;
        SetColumn(moved, column);
        Add(kind, moved, 0);
        isUndoing = wasUndoing;
        var added = Items(kind).LastOrDefault(x => x.timecode == timecode && Column(x) == Column(moved));
        if (added is not null && !isUndoing)
            actionUndo.Push([new ActionCreator(ActionCreator.TypeAction.add, kind, added), new ActionCreator(ActionCreator.TypeAction.remove, kind, item)]);
    }

    public void OnClickUndo()
    {
        isUndoing = true;
        if (actionUndo.TryPop(out var step))
            foreach (var entry in step)
            {
                if (entry.typeAction == ActionCreator.TypeAction.move)
                {
                    if (entry.moved is Star live && entry.item is Star was && stars.Contains(live)) { ApplyStarMove(live, was.position, was.timecode); Changed?.Invoke(); }
                }
                else if (entry.typeAction == ActionCreator.TypeAction.add)
                {
                    if (entry.item is Star { otherStar: { } partner }) Remove(TypeItem.star, partner);
                    Remove(entry.typeItem, entry.item);
                }
                else
                {
                    // A hold's master put back: its end, left behind as a tap star, becomes its end again.
                    if (entry.item is Star { master: true, duration: > 0 } m) RemoveStar(m.endPosition, m.timecode + (int)(m.duration * 1000));
                    Add(entry.typeItem, entry.item, 0);
                }
            }
        isUndoing = false;
    }

    /// <summary>Re-adds an item from its fields at its time plus the offset (undo and paste); pasted events are never locked.</summary>
    public void Add(TypeItem kind, Item item, int offset)
    {
        var t = item.timecode + offset;
        switch (item)
        {
            case Obstacle o: AddObstacle(o.position, t, o.type, o.id, o.size); break;
            case Other o: AddOther(o.column, t, o.custom, o.value, false); break;
            case Landscape l: AddLandscape(l.position, t, l.type, l.id); break;
            case Star s: AddStar(t, s.position, s.duration, s.endPosition); break;
            case Stardust d: AddStardust(d.position, t); break;
            case MashableStar { master: true } m: AddNewMashableStar(t, t + (int)m.duration, m.position); break;
        }
    }

    public static float Column(Item item) => item switch
    {
        Obstacle o => o.position,
        Other o => o.column,
        Landscape l => l.position,
        Star s => s.position,
        Stardust d => d.position,
        MashableStar m => m.position,
        _ => 0,
    };

    private static void SetColumn(Item item, float column)
    {
        switch (item)
        {
            case Obstacle o: o.position = (int)column; break;
            case Other o: o.column = (int)column; break;
            case Landscape l: l.position = (int)column; break;
            case Stardust d: d.position = column; break;
        }
    }

    private static Item Clone(Item item) => item switch
    {
        Obstacle o => new Obstacle(o),
        Other o => new Other(o),
        Landscape l => new Landscape(l),
        Star s => new Star(s) { otherStar = null },
        Stardust d => new Stardust(d),
        MashableStar m => new MashableStar(m),
        _ => item,
    };

    // ---- Area, copy and paste ----

    public void SelectArea(int playhead)
    {
        if (isAreaSelected) isAreaSelected = false;
        else if (isSelectingArea)
        {
            isSelectingArea = false;
            if (playhead < areaSelectedBegin) areaSelectedBegin = playhead; else areaSelectedEnd = playhead;
            isAreaSelected = true;
            canCopy = true;
        }
        else
        {
            isSelectingArea = true;
            areaSelectedBegin = areaSelectedEnd = playhead;
        }
    }

    public void Copy(bool landscapeDisplay)
    {
        saveAreaBeginTimecode = areaSelectedBegin;
        clipboard.Clear();
        void Take(TypeItem kind, Func<Item, bool>? keep = null)
        {
            var a = GetFirstIndexAfterTimecode(kind, areaSelectedBegin);
            var b = GetLastIndexBeforeTimecode(kind, areaSelectedEnd);
            if (a < 0 || b < 0) return;
            for (var i = a; i <= b; i++)
            {
                var item = GetItem(kind, i)!;
                if (keep is null || keep(item)) clipboard.Add(new ListItem(kind, item));
            }
        }
        if (landscapeDisplay) Take(TypeItem.landscape);
        else
        {
            Take(TypeItem.obstacle);
            Take(TypeItem.star, s => ((Star)s).otherStar is null || ((Star)s).duration != 0);
            Take(TypeItem.mashableStar, m => ((MashableStar)m).master);
            Take(TypeItem.stardust);
            Take(TypeItem.other);
        }
        if (clipboard.Count == 0) return;
        canCopy = false;
        canPaste = true;
    }

    public void Paste(int playhead)
    {
        foreach (var entry in clipboard.ToList()) Add(entry.type, entry.item, playhead - saveAreaBeginTimecode);
    }

    // ---- Bulk removals ----

    public void RemoveSpecificItemsFromTimecodeToTimecode(TypeItem kind, int from, int to)
    {
        var a = GetFirstIndexAfterTimecode(kind, from);
        var b = GetLastIndexBeforeTimecode(kind, to);
        if (a < 0 || b < 0) return;
        var span = new List<Item>();
        for (var i = a; i <= b; i++) span.Add(GetItem(kind, i)!);
        for (var i = span.Count - 1; i >= 0; i--)
        {
            // A mash star's other end may already have gone with its partner.
            var index = IndexOf(kind, span[i]);
            if (index >= 0) Remove(kind, index);
        }
    }

    private int IndexOf(TypeItem kind, Item item)
    {
        var i = 0;
        foreach (var x in Items(kind))
        {
            if (ReferenceEquals(x, item)) return i;
            i++;
        }
        return -1;
    }

    public void RemoveAllItemFromTimecodeToTimecode(int from, int to)
    {
        foreach (var kind in new[] { TypeItem.obstacle, TypeItem.landscape, TypeItem.other, TypeItem.stardust, TypeItem.star, TypeItem.mashableStar })
            RemoveSpecificItemsFromTimecodeToTimecode(kind, from, to);
    }

    public void RemoveAllItemsInSelectedArea() => RemoveAllItemFromTimecodeToTimecode(areaSelectedBegin, areaSelectedEnd);

    public void RemoveAllItemsOfType(TypeItem kind)
    {
        for (var i = Count(kind) - 1; i >= 0; i--)
            if (i < Count(kind)) Remove(kind, i);
    }

    public void RemoveAllItem()
    {
        foreach (var kind in new[] { TypeItem.obstacle, TypeItem.landscape, TypeItem.other, TypeItem.star, TypeItem.stardust, TypeItem.mashableStar })
            RemoveAllItemsOfType(kind);
    }

    // ---- Queries ----

    /// <summary>The track's locked kit (value + 0.5 cut), 1 when none; the time is not consulted.</summary>
    public int GetKit(int t)
    {
        var kit = others.LastOrDefault(o => o.custom == Other.TypeCustom.kit && o.isLocked);
        return kit is null ? 1 : (int)(kit.value + 0.5);
    }

    public Other? GetFirstSpeed() => others.FirstOrDefault(o => o.custom == Other.TypeCustom.speed && o.isLocked);

    public Other? GetFirstKit() => others.FirstOrDefault(o => o.custom == Other.TypeCustom.kit && o.isLocked);

    public void DefineBeginTrack(int t)
    {
        timecodeStartTrack = t;
        if (kitDefault is not null) kitDefault.timecode = t;
        if (speedDefault is not null) speedDefault.timecode = t;
        Changed?.Invoke();
    }

    public void DefineEndTrack(int t)
    {
        timecodeEndTrack = t;
        Changed?.Invoke();
    }
}
