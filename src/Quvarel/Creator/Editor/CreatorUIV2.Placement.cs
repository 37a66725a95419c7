using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.Editor;

// Palette, placement on the timeline, removal, moves, undo, area and stardust recording.
public sealed partial class CreatorUIV2
{
    public int modeEdit;
    public PaletteItem? selected;
    public bool trashMode;
    /// <summary>The star slot the stars mode places into (the star zone editor picks it).</summary>
    public int selectedSlot = 9;
    public bool modeLandscape => modeEdit == 3;

    /// <summary>Raised when the mode, the selection or the area changes, so the palette redraws.</summary>
    public event Action? PaletteChanged;

    public void SetMode(int mode)
    {
        ResetDust();
        modeEdit = Math.Clamp(mode, 0, PaletteItem.Modes.Length - 1);
        selected = null;
        trashMode = false;
        // The star zone slides down over the top in the stars mode and away in the others.
        if (modeEdit == 1) starPanel?.Open(); else starPanel?.Close();
        PaletteChanged?.Invoke();
    }

    public void Select(PaletteItem? item)
    {
        ResetDust();
        selected = selected == item ? null : item;
        trashMode = false;
        PaletteChanged?.Invoke();
    }

    /// <summary>Until when a second tap on the trash asks to delete the area, or everything.</summary>
    public double timeDoubleTapTrash;
    public GameObject? deleteAreaPopUp, deleteAllPopUp, deleteLayoutPopUP, removeAllDustPopUp;

    public void ToggleTrash()
    {
        ResetDust();
        var now = Time.UnscaledTime;
        if (trashMode)
        {
            // A double tap on the trash: delete the selected area, or with no area every item, once confirmed.
            if (now <= timeDoubleTapTrash) (Document.isAreaSelected ? deleteAreaPopUp : deleteAllPopUp)?.SetActive(true);
            trashMode = false;
        }
        else
        {
            timeDoubleTapTrash = now + 0.5;
            trashMode = true;
        }
        selected = null;
        PaletteChanged?.Invoke();
    }

    public void ConfirmDeleteArea()
    {
        deleteAreaPopUp?.SetActive(false);
        if (Document.isAreaSelected) Document.RemoveAllItemsInSelectedArea();
    }

    public void ConfirmDeleteAll()
    {
        deleteAllPopUp?.SetActive(false);
        Document.RemoveAllItem();
    }

    /// <summary>The settings' "clear the layout" asks first.</summary>
    public void AskClearLayout() => deleteLayoutPopUP?.SetActive(true);

    public void ConfirmClearLayout()
    {
        deleteLayoutPopUP?.SetActive(false);
        Document.RemoveAllItem();
        settingsPopUp?.Refresh();
    }

    public void AskRemoveAllDust() => removeAllDustPopUp?.SetActive(true);

    public void ConfirmRemoveAllDust()
    {
        removeAllDustPopUp?.SetActive(false);
        ResetDust();
        Document.RemoveAllItemsOfType(TypeItem.stardust);
    }

    public bool AnyConfirmOpen =>
        (deleteAreaPopUp?.ActiveSelf ?? false) || (deleteAllPopUp?.ActiveSelf ?? false) || (deleteLayoutPopUP?.ActiveSelf ?? false) || (removeAllDustPopUp?.ActiveSelf ?? false);

    // ---- Dragging a palette button onto the timeline ----

    public bool isDraggingItem;
    public PaletteItem? draggedItem;
    /// <summary>The picture of the dragged item under the finger (the timeline draws it itself where it will land).</summary>
    public PaletteIcon? imgDragItem;
    public TimelineView? timeline;
    /// <summary>Where the drag preview is, in screen points (for the placement bar).</summary>
    public System.Numerics.Vector2 dragPosition;

    public void StartDragItem(PaletteItem item, System.Numerics.Vector2 screen)
    {
        ResetDust();
        trashMode = false;
        isDraggingItem = true;
        draggedItem = item;
        SetStyleImgDrag(item);
        MoveDragPreview(screen);
        PaletteChanged?.Invoke();
    }

    /// <summary>The preview is the item's own palette picture, as wide as the lanes it takes.</summary>
    public void SetStyleImgDrag(PaletteItem item)
    {
        if (imgDragItem is null) return;
        var lanes = item.Kind == TypeItem.obstacle ? Math.Max(1, item.Size) : 1;
        ((RectTransform)imgDragItem.Transform).SizeDelta = new System.Numerics.Vector2(Math.Min(5, lanes) * 44, 44);
        imgDragItem.item = item;
        imgDragItem.editor = this;
    }

    public void MoveDragPreview(System.Numerics.Vector2 screen)
    {
        dragPosition = screen;
        if (imgDragItem?.Canvas is { } canvas && imgDragItem.Transform is RectTransform rect)
        {
            var scale = canvas.ScaleFactor <= 0 ? 1 : canvas.ScaleFactor;
            rect.AnchoredPosition = screen / scale;
            // Over the timeline the item is drawn at its landing place; a second picture there would cover it.
            imgDragItem.GameObject.SetActive(isDraggingItem && !(timeline?.Contains(screen, out _, out _) ?? false));
        }
    }

    /// <summary>The drag ends: over the timeline the item is placed at the finger; elsewhere nothing is.</summary>
    public void DropItem(System.Numerics.Vector2 screen)
    {
        if (!isDraggingItem) return;
        isDraggingItem = false;
        imgDragItem?.GameObject.SetActive(false);
        var item = draggedItem;
        draggedItem = null;
        if (item != null && timeline != null && timeline.Contains(screen, out var column, out var t)) Place(item, column, Math.Clamp(t, 0, (int)(ClipLength * 1000)));
        PaletteChanged?.Invoke();
    }

    /// <summary>A tap on the timeline at a lane column (0 to 6, stars beside) and a time: places or removes.</summary>
    public void TapTimeline(float column, int t)
    {
        if (Clip is null || Loading) return;
        t = Math.Clamp(t, 0, (int)(ClipLength * 1000));
        if (trashMode)
        {
            if (FindItem(column, t) is { } hit) Remove(hit.kind, hit.item);
            return;
        }
        if (selected is null)
        {
            if (FindItem(column, t) is { kind: TypeItem.other, item: Other { isLocked: false } ev }) valuePopup?.Open(ev);
            return;
        }
        Place(selected, column, t);
    }

    /// <summary>The workspace x of a timeline column: the first lane starts at 0, each lane 200 wide.</summary>
    public static float WorkspaceX(float column) => (column - 1) * 200;

    /// <summary>The left lane of a two-lane item for a workspace x: the item covers the two lanes nearest the pointer.</summary>
    public static int ergonomicPositionSizeTwo(float x) => x <= 300 ? 1 : x <= 500 ? 2 : x <= 700 ? 3 : 4;

    /// <summary>
    /// The lane an obstacle takes for a pointer at a timeline column, or null beside the road: a wall always fills
    /// the road from lane 3, a triangle stands on the half of the road the pointer is on, a two-lane item covers the
    /// two lanes nearest the pointer.
    /// </summary>
    public static int? ObstacleColumn(TypeObstacle shape, int size, float column)
    {
        if (column < 1 || column >= 6) return null;
        if (size >= 5) return 3;
        if (shape == TypeObstacle.triangle) return column < 3.5f ? 2 : 4;
        if (size == 2) return ergonomicPositionSizeTwo(WorkspaceX(column));
        return (int)MathF.Floor(column);
    }

    /// <summary>What a palette item would place at a column and time, without placing it (the drag preview); null where it places nothing.</summary>
    public (TypeItem kind, Item item)? DragPreview(float column, int t)
    {
        if (draggedItem is not { } p) return null;
        return p.Kind switch
        {
            TypeItem.obstacle => ObstacleColumn(p.Shape, p.Size, column) is { } c ? (p.Kind, new Obstacle(p.Shape, t, p.ObstacleId, c, p.Size)) : null,
            TypeItem.landscape => (p.Kind, new Landscape(p.Shape, t, p.ObstacleId, Math.Clamp((int)MathF.Floor(column), 0, 6))),
            TypeItem.stardust => (p.Kind, new Stardust(t, Math.Clamp(MathF.Floor(column) - 0.5f, 0.5f, 4.5f))),
            TypeItem.other => (p.Kind, new Other(p.Custom, t, Math.Clamp((int)MathF.Floor(column), 0, 6), p.Value, false)),
            _ => null,
        };
    }

    /// <summary>Places one palette item; an obstacle beside the road places nothing.</summary>
    public void Place(PaletteItem p, float column, int t)
    {
        switch (p.Kind)
        {
            case TypeItem.obstacle:
                var orb = p.ObstacleId is >= 11 and <= 13;
                // Placing an orb moves it: the one already on the track goes, even when the new one is refused.
                if (orb) Document.ReplaceOrbe(p.ObstacleId);
                if (ObstacleColumn(p.Shape, p.Size, column) is { } c) Document.AddObstacle(c, t, p.Shape, p.ObstacleId, p.Size);
                // An orb button places one orb.
                if (orb && selected == p)
                {
                    selected = null;
                    PaletteChanged?.Invoke();
                }
                break;
            case TypeItem.landscape:
                Document.AddLandscape(Math.Clamp((int)MathF.Floor(column), 0, 6), t, p.Shape, p.ObstacleId);
                break;
            case TypeItem.stardust:
                // Lane n (timeline columns n to n + 1) is the stardust column n − 0.5.
                Document.AddStardust(Math.Clamp(MathF.Floor(column) - 0.5f, 0.5f, 4.5f), t);
                break;
            case TypeItem.star:
                Document.AddStar(t, selectedSlot, (float)p.Value, selectedSlot);
                break;
            case TypeItem.mashableStar:
                Document.AddNewMashableStar(t, t + (int)p.Value, selectedSlot);
                break;
            case TypeItem.other:
                var column2 = Math.Clamp((int)MathF.Floor(column), 0, 6);
                // A shake is two animation events, made once its length is chosen.
                if (p.Custom == Other.TypeCustom.shake)
                {
                    valuePopup?.OpenShake(column2, t);
                    break;
                }
                // The event is made when its popup is confirmed; a cancelled popup leaves nothing behind.
                if (valuePopup != null) valuePopup.OpenNew(column2, t, p.Custom, p.Value);
                else Document.AddOther(column2, t, p.Custom, p.Value, false);
                break;
        }
    }

    /// <summary>The item drawn nearest to the point, within a lane and 150 ms, in the current mode's kinds.</summary>
    public (TypeItem kind, Item item)? FindItem(float column, int t)
    {
        var window = (int)(displayedDuration * 40);
        (TypeItem, Item)? best = null;
        var bestScore = double.MaxValue;
        foreach (var kind in VisibleKinds())
        {
            var a = Document.GetFirstIndexAfterTimecode(kind, t - window);
            if (a < 0) continue;
            for (var i = a; i < Document.Count(kind); i++)
            {
                var item = Document.GetItem(kind, i)!;
                if (item.timecode > t + window) break;
                var dx = Math.Abs(TimelineColumn(kind, item) - column);
                if (dx > 0.6f) continue;
                var score = dx * window + Math.Abs(item.timecode - t);
                if (score < bestScore) { bestScore = score; best = (kind, item); }
            }
        }
        return best;
    }

    public CreatorStarPanel? starPanel;
    public Platform.Ui.RectTransform? timelineRect;
    /// <summary>Units of the timeline's top edge below the canvas top while the star panel is closed.</summary>
    public float timelineTop = 70;
    public float starPanelHeight = 180;
    public float percentScreenShowing = CreatorStarPanel.ShownClosed;

    /// <summary>The share of the screen the timeline keeps: the star panel, as it opens, pushes its top down.</summary>
    public void SetPercentScreenShowing(float share)
    {
        percentScreenShowing = share;
        if (timelineRect is null) return;
        var covered = (CreatorStarPanel.ShownClosed - share) / (CreatorStarPanel.ShownClosed - CreatorStarPanel.ShownOpen);
        timelineRect.OffsetMax = new System.Numerics.Vector2(timelineRect.OffsetMax.X, -(timelineTop + Math.Clamp(covered, 0, 1) * starPanelHeight));
    }

    /// <summary>The kinds the timeline shows in the current mode.</summary>
    public IEnumerable<TypeItem> VisibleKinds() => modeLandscape
        ? [TypeItem.star, TypeItem.mashableStar, TypeItem.landscape]
        : [TypeItem.stardust, TypeItem.obstacle, TypeItem.star, TypeItem.mashableStar, TypeItem.other];

    /// <summary>The timeline column at which an item is drawn (stars and mash stars beside the road).</summary>
    public static float TimelineColumn(TypeItem kind, Item item) => kind switch
    {
        TypeItem.star => 6.75f,
        TypeItem.mashableStar => 6.25f,
        TypeItem.stardust => ((Stardust)item).position + 1,
        _ => CreatorDocument.Column(item) + 0.5f,
    };

    public void Remove(TypeItem kind, Item item) => Document.Remove(kind, item);

    // ---- The number field a double tap opens: an obstacle's or decor's id, an event's value ----

    public InputField? valueIdField;
    public GameObject? valueIdPopup;
    public TypeItem typeChangeId;
    public Item? itemChangeId;

    /// <summary>Whether a double tap edits the item: obstacles (not orbs), decor and unlocked events.</summary>
    public static bool CanEditValue(TypeItem kind, Item item) => kind switch
    {
        TypeItem.obstacle => item is Obstacle { id: not (>= 11 and <= 13) },
        TypeItem.landscape => true,
        TypeItem.other => item is Other { isLocked: false },
        _ => false,
    };

    public void SetValue(TypeItem kind, Item item)
    {
        if (!CanEditValue(kind, item)) return;
        typeChangeId = kind;
        itemChangeId = item;
        var v = item switch { Other o => o.value, Obstacle o => o.id, Landscape l => l.id, _ => 0 };
        valueIdPopup?.SetActive(true);
        if (valueIdField != null)
        {
            valueIdField.SetTextWithoutNotify(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Selected, not only focused: the keys typed reach the field.
            EventSystem.SetSelectedGameObject(valueIdField.GameObject);
        }
    }

    /// <summary>The number field confirmed: a whole number the item may take is applied; anything else changes nothing.</summary>
    public void summitValue(string text)
    {
        if (itemChangeId is { } item && int.TryParse(text.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
        {
            switch (item)
            {
                case Obstacle o when n is not (11 or 12 or 13): o.id = n; break;
                case Other o when (o.custom != Other.TypeCustom.kit || CreatorKits.IsKitAllowed(n)) && (o.custom != Other.TypeCustom.speed || n >= 1): o.value = n; break;
                case Landscape l: l.id = n; break;
            }
            Document.NotifyChanged();
        }
        itemChangeId = null;
        valueIdPopup?.SetActive(false);
    }

    /// <summary>Whether a hold picks the item up: never a locked event or stardust.</summary>
    public static bool CanMove(TypeItem kind, Item item) => kind != TypeItem.stardust && item is not Other { isLocked: true };

    /// <summary>An item dragged to a new column and time; off the timeline it is removed.</summary>
    public void MoveItem(TypeItem kind, Item item, float column, int t)
    {
        if (!CanMove(kind, item)) return;
        if (kind is TypeItem.star or TypeItem.mashableStar)
        {
            if (item is MashableStar m) { Document.MoveMashable(m, Math.Max(0, t)); return; }
            // A star keeps its slot; its hold partner follows through the star zone's move.
            var star = (Star)item;
            Document.MoveStar(star, star.position, Math.Clamp(t, 0, (int)(ClipLength * 1000)));
            return;
        }
        // Dropped beside the road an item goes, as the trash would take it.
        if (column < 1 || column >= 6)
        {
            Remove(kind, item);
            return;
        }
        float c = kind switch
        {
            TypeItem.obstacle when item is Obstacle o => ObstacleColumn(o.type, o.size, column) ?? 1,
            TypeItem.stardust => Math.Clamp(column - 1, 0.5f, 4.5f),
            _ => MathF.Floor(column),
        };
        Document.MoveItem(kind, item, c, Math.Clamp(t, 0, (int)(ClipLength * 1000)));
    }

    public void OnClickUndo() => Document.OnClickUndo();

    public void SelectArea()
    {
        Document.SelectArea(GetPlayerTimecode());
        PaletteChanged?.Invoke();
    }

    public void Copy()
    {
        Document.Copy(modeLandscape);
        PaletteChanged?.Invoke();
    }

    public void Paste() => Document.Paste(GetPlayerTimecode());

    public void OnClickCopyPaste()
    {
        if (Document.canCopy) Copy();
        else if (Document.canPaste) Paste();
    }

    public void DefineBeginTrack() => Document.DefineBeginTrack(GetPlayerTimecode());

    public void DefineEndTrack() => Document.DefineEndTrack(GetPlayerTimecode());

    // ---- Stardust recording: while the music plays, a trail follows the skate or the old trail is wiped ----

    public bool addDust;
    public bool removeDust;
    public bool recordingDust => addDust || removeDust;
    /// <summary>Time of the next stardust to drop.</summary>
    public int actualDustTimecode;
    /// <summary>The first stardust ahead of where the recording started, wiped as the playhead passes it; −1 for none.</summary>
    public int indexFirstForwardStardust = -1;
    public bool hasFirstForwardStardust;
    public MoveSkate? skate;
    /// <summary>0 drag, 1 swipe: how the skate is steered.</summary>
    public int modeMove;

    /// <summary>The add switch: lays a trail at the skate while the music plays; pressed again it ends the recording.</summary>
    public void OnClickAddDust() => SwitchDust(add: true);

    /// <summary>The erase switch: wipes the stardust ahead of the playhead as the music passes it.</summary>
    public void OnClickRemoveDust() => SwitchDust(add: false);

    /// <summary>The old single switch: recording is adding.</summary>
    public void ToggleDustRecording() => OnClickAddDust();

    private void SwitchDust(bool add)
    {
        if (add ? addDust : removeDust)
        {
            ResetDust();
            return;
        }
        selected = null;
        trashMode = false;
        // Switching over goes straight from one to the other.
        addDust = add;
        removeDust = !add;
        if (add) actualDustTimecode = GetPlayerTimecode();
        indexFirstForwardStardust = getFirstForwardStardust();
        hasFirstForwardStardust = true;
        PaletteChanged?.Invoke();
    }

    /// <summary>The transport started the music with a switch on.</summary>
    private void PrepareDust()
    {
        actualDustTimecode = GetPlayerTimecode();
        indexFirstForwardStardust = getFirstForwardStardust();
        hasFirstForwardStardust = true;
    }

    /// <summary>The first visible stardust later than the playhead, or −1.</summary>
    public int getFirstForwardStardust()
    {
        var now = GetPlayerTimecode();
        var i = Document.GetFirstIndexAfterTimecode(TypeItem.stardust, now + 1);
        if (i < 0 || !ItemIsVisible(Document.stardust[i].timecode)) return -1;
        return i;
    }

    /// <summary>The lane column the skate stands on (2.5 is the middle of the road).</summary>
    public float GetPlayerColumn() => skate?.pos ?? 2.5f;

    public void SwitchModeMove()
    {
        modeMove = modeMove == 0 ? 1 : 0;
        skate?.SetMode(modeMove == 1 ? MoveSkate.MovementType.Swipe : MoveSkate.MovementType.Classic);
        PaletteChanged?.Invoke();
    }

    /// <summary>Steers the skate towards a column (lane n centred at n − 0.5), as a drag would.</summary>
    public void SteerDust(float column)
    {
        if (skate is null) return;
        skate.goal = Math.Clamp(column, 0.5f, 4.5f);
    }

    private void RecordDust()
    {
        if (!recordingDust) return;
        if (skate != null)
        {
            if (Platform.Input.Input.GetKeyDown(Platform.Input.Key.Left)) skate.OnSwipe(Gameplay.Player.PlayerMove.SwipeDirection.Left);
            if (Platform.Input.Input.GetKeyDown(Platform.Input.Key.Right)) skate.OnSwipe(Gameplay.Player.PlayerMove.SwipeDirection.Right);
        }
        var now = GetPlayerTimecode();
        // One stardust a frame at most, on the grid from the start, at the skate's column as it is dropped.
        if (addDust && now >= actualDustTimecode + frequencyDust)
        {
            Document.AddStardust(GetPlayerColumn(), actualDustTimecode);
            if (indexFirstForwardStardust >= 0)
                indexFirstForwardStardust = Document.GetLastIndexBeforeTimecode(TypeItem.stardust, actualDustTimecode) + 1;
            actualDustTimecode += frequencyDust;
        }
        // One old stardust a frame is wiped as the playhead passes it; the index stays on the one after.
        if (hasFirstForwardStardust && indexFirstForwardStardust >= 0 && indexFirstForwardStardust < Document.stardust.Count
            && Document.stardust[indexFirstForwardStardust].timecode < now)
            Document.Remove(TypeItem.stardust, indexFirstForwardStardust);
    }

    /// <summary>Ends a recording: a palette pick, a mode change, a pause or the switch pressed again.</summary>
    public void ResetDust()
    {
        if (addDust || removeDust)
        {
            if (Document.listItemsUndo.Count > 0)
            {
                Document.AddAction(addDust ? ActionCreator.TypeAction.add : ActionCreator.TypeAction.remove, [.. Document.listItemsUndo]);
                Document.listItemsUndo.Clear();
            }
        }
        var was = recordingDust;
        addDust = removeDust = false;
        hasFirstForwardStardust = false;
        if (was) PaletteChanged?.Invoke();
    }
}
