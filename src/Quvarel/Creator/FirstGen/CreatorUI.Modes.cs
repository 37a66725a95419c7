/*
 * Switches the editor between obstacles, stars and scenery and arms the tools used inside those
 * modes. modeChanged is built on three toggles, switchToSEQ, addStars and switchToSEBEditor, which
 * flip SEQMode, addingStarsMode and sebEdition and show, grey or hide the shared zones to match.
 * Deleting, adding or removing stardust and placing a shape are further toggles on top, which
 * switch one another off. Because these methods flip state instead of setting it, the callers here
 * test the flag first. The star layout moves things by relative amounts, so entering and leaving
 * it must stay paired.
 */
using System.Globalization;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

// The editing modes, delete and stardust modes, placing mode and the size panels.
public sealed partial class CreatorUI
{
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f), Red = new(1f, 0.3f, 0.3f), DarkInk = new(0.1f, 0.08f, 0.14f);
    public Text? addDustLabel;
    public Color buttonInk = Color.White;

    /// <summary>Palette highlights: obstacles square, circle, triangle, custom; scenery square, circle, triangle up, down, custom.</summary>
    public GameObject?[] obstacleHighlights = new GameObject?[4], landscapeHighlights = new GameObject?[5];
    /// <summary>Where the star layout moves the waveform drawing down (and back up).</summary>
    public const float StarLayoutDrawingShift = 2.35f, StarLayoutProgressShift = 87f;
    /// <summary>
    /// SetInput lets exactly one of these groups take raycasts, so zones that overlap on screen do
    /// not compete for the pointer.
    /// </summary>
    public CanvasGroup? seqInput, sebInput, starInput;
    /// <summary>
    /// The star layout's rectangles: the edit zone (the timeline) grows downwards to fill the creator zone less the
    /// title bar, the star grid and the background behind the rows between them; the music zone (the cursor) moves
    /// down into the room the hidden palettes leave.
    /// </summary>
    public RectTransform? creatorZone, titleBar, editZone, musicZone, paletteZone, starGridZone;
    public GameObject? starBackground;
    /// <summary>
    /// An editScale of 1 means unscaled. The other two hold the zone's height and the strip's half
    /// height, recorded on leaving that state and used to return to it.
    /// </summary>
    private float editScale = 1, editBaseHeight, stripBaseHalf;

    /// <summary>How much taller the edit zone stands in the star layout.</summary>
    public float StarLayoutScale()
    {
        if (creatorZone == null || titleBar == null || editZone == null || starGridZone == null) return 1;
        var background = starBackground?.Transform is RectTransform b ? b.Rect.Height : 0;
        var free = creatorZone.Rect.Height - titleBar.Rect.Height - starGridZone.Rect.Height - background;
        // Once the zone is stretched its current height is no longer the base, so the recorded one
        // is used.
        var height = editScale == 1 ? editZone.Rect.Height : editBaseHeight;
        // With a creator zone of 1000, a title bar of 100, a grid of 300 and a background of 100,
        // 500 is left; a zone 250 high then gives 2. Without room or height the scale stays 1.
        return height > 0 && free > 0 ? free / height : 1;
    }

    /// <summary>
    /// Scales the edit zone's height. The lanes are fractions of the strip's height, so every marker's height on
    /// its zone scales with it and keeps its lane; the markers keep their own size.
    /// </summary>
    private void ScaleEditZone(float k)
    {
        if (editZone == null || k == editScale) return;
        // Only an unscaled zone gives true base sizes; recording them at another scale would make
        // the stretch permanent.
        if (editScale == 1)
        {
            editBaseHeight = editZone.SizeDelta.Y;
            stripBaseHalf = waveform?.RectTransform.OffsetMax.Y ?? 0;
        }
        // Marker positions are changed relative to where they stand now. Going from 1 to 2 the
        // ratio is 2 and a marker at Y 30 moves to 60; going back it is 0.5 and the marker returns
        // to 30, and markers placed in between are converted too.
        var ratio = k / editScale;
        editScale = k;
        editZone.SizeDelta = new System.Numerics.Vector2(editZone.SizeDelta.X, k == 1 ? editBaseHeight : editBaseHeight * k);
        if (waveform != null)
        {
            var half = k == 1 ? stripBaseHalf : stripBaseHalf * k;
            // The strip reaches equally far below and above its anchors, so one half height serves
            // both offsets.
            waveform.RectTransform.OffsetMin = new System.Numerics.Vector2(waveform.RectTransform.OffsetMin.X, -half);
            waveform.RectTransform.OffsetMax = new System.Numerics.Vector2(waveform.RectTransform.OffsetMax.X, half);
        }
        foreach (var zone in new[] { DustZone, SEQZone, SEBZone, starsParent })
            if (zone != null)
                for (var i = 0; i < zone.ChildCount; i++)
                    if (zone.GetChild(i) is RectTransform r) r.AnchoredPosition = r.AnchoredPosition with { Y = r.AnchoredPosition.Y * ratio };
    }

    /// <summary>The star layout on or off: the music zone's move, the edit zone's scale and the background behind.</summary>
    private void StarLayout(bool on)
    {
        // The same drop is added on leaving as was taken on entering, so the palette zone's height
        // must not change in between or the music zone ends up displaced.
        var drop = paletteZone?.Rect.Height ?? 0;
        if (musicZone != null) musicZone.AnchoredPosition += new System.Numerics.Vector2(0, on ? -drop : drop);
        starBackground?.SetActive(on);
        ScaleEditZone(on ? StarLayoutScale() : 1);
    }

    public bool isInStarMode() => addingStarsMode;
    public bool isSEBMode() => sebEdition;
    public bool isInDeleteMode() => deleteMode;
    public bool isInPreview() => playMode;
    /// <summary>
    /// Custom does not count as placing a shape here: GDAddingMode then holds NO_OBSTACLE in gdMode
    /// and CUSTOM in gdModeEvent.
    /// </summary>
    public bool isGDMode() => gdMode != ObstacleType.NO_OBSTACLE && gdModeEvent != EventType.CUSTOM;
    public ObstacleType getGDObstacleType() => gdMode;
    public EventType getGDEventType() => gdModeEvent;
    public int getSquareSize() => currentSquareSize;
    public int getCircleSize() => currentCircleSize;
    public int getVisual() => indiceVisual;

    /// <summary>0 obstacles, 1 stars, 2 scenery: the other two modes are left first, then the size panels hidden.</summary>
    public void modeChanged(int newMode)
    {
        // Old modes are left before the new one is entered because they share SEQZone. Going from
        // stars to obstacles, addStars hides that zone and switchToSEQ then shows it again; in the
        // other order it would end up hidden.
        if (newMode != 1 && addingStarsMode) addStars();
        if (newMode != 2 && sebEdition) switchToSEBEditor();
        if (newMode != 0 && SEQMode) switchToSEQ();
        if (newMode == 0 && !SEQMode) switchToSEQ();
        if (newMode == 1 && !addingStarsMode) addStars();
        if (newMode == 2 && !sebEdition) switchToSEBEditor();
        squareSizePanel?.SetActive(false);
        circleSizePanel?.SetActive(false);
        if (modeText != null) modeText.Value = newMode switch { 0 => "SEQ", 1 => "STARS", _ => "SEB" };
    }

    /// <summary>
    /// Toggles obstacle editing. Turning it off leaves the input groups alone, since the mode
    /// entered next claims them through SetInput.
    /// </summary>
    public void switchToSEQ()
    {
        SEQMode = !SEQMode;
        if (!SEQMode)
        {
            obstaclePalette?.SetActive(false);
            SEQZone?.GameObject.SetActive(false);
            DustZone?.GameObject.SetActive(false);
        }
        else
        {
            obstaclePalette?.SetActive(true);
            SEQZone?.GameObject.SetActive(true);
            DustZone?.GameObject.SetActive(true);
            SetInput(seq: true, seb: false, stars: false);
        }
        if (deleteMode) switchDeleteMode();
    }

    /// <summary>
    /// Toggles scenery editing. The obstacles stay visible behind it as a grey backdrop, with the
    /// waveform flattened to a fifth of its height.
    /// </summary>
    public void switchToSEBEditor()
    {
        if (sebEdition)
        {
            SEBZone?.GameObject.SetActive(false);
            sebBackground?.SetActive(false);
            sebBackground2?.SetActive(false);
            if (waveform != null) waveform.heightScale = 1;
            Tint(SEQZone, 1);
            SEQZone?.GameObject.SetActive(false);
            landscapePalette?.SetActive(false);
            sebEdition = false;
        }
        else
        {
            // This hides SEQZone, so it has to come before the zone is shown again as the
            // backdrop.
            if (SEQMode) switchToSEQ();
            SEBZone?.GameObject.SetActive(true);
            Tint(SEBZone, 1);
            sebBackground?.SetActive(true);
            sebBackground2?.SetActive(true);
            landscapePalette?.SetActive(true);
            SEQZone?.GameObject.SetActive(true);
            if (waveform != null) waveform.heightScale = 0.2f;
            Tint(SEQZone, grayCoef);
            SetInput(seq: false, seb: true, stars: false);
            sebEdition = true;
        }
        skate?.GameObject.SetActive(!sebEdition);
        Disarm();
        // Undo and redo records do not carry over from one mode to another.
        undoStack.Clear();
        redoStack.Clear();
    }

    /// <summary>
    /// Toggles star editing. On entry the other modes and delete mode are left first; on exit the
    /// offsets added here are taken back with the same constants, so nothing drifts after repeated
    /// switches.
    /// </summary>
    public void addStars()
    {
        if (!addingStarsMode)
        {
            if (SEQMode) switchToSEQ();
            if (sebEdition) switchToSEBEditor();
            if (deleteMode) switchDeleteMode();
            addingStarsMode = true;
            starGrid?.SetActive(true);
            obstaclePalette?.SetActive(false);
            landscapePalette?.SetActive(false);
            dustButtons?.SetActive(false);
            bigPlayButton?.SetActive(false);
            smallPlayButton?.SetActive(true);
            StarLayout(true);
            if (waveform != null) waveform.drawingOffset += StarLayoutDrawingShift;
            if (progressionBar?.Transform is RectTransform bar) bar.AnchoredPosition -= new System.Numerics.Vector2(0, StarLayoutProgressShift);
            SetInput(seq: false, seb: false, stars: true);
            Disarm();
            // Set after Disarm, which goes through GDAddingMode and would put the index back to 0
            // or 1.
            if (previewButton != null) previewButton.index = 2;
            Tint(SEQZone, grayCoef);
            foreach (var star in Stars()) star.img!.Color = star.initialColor;
            if (waveform != null) waveform.laneLinesShown = false;
            // Leaving obstacle or scenery mode above hid this zone; it returns, greyed, so stars
            // can be placed against the obstacles.
            SEQZone?.GameObject.SetActive(true);
        }
        else
        {
            SEQZone?.GameObject.SetActive(false);
            starGrid?.SetActive(false);
            addingStarsMode = false;
            if (waveform != null) waveform.drawingOffset -= StarLayoutDrawingShift;
            if (progressionBar?.Transform is RectTransform bar) bar.AnchoredPosition += new System.Numerics.Vector2(0, StarLayoutProgressShift);
            StarLayout(false);
            titleZone?.SetActive(true);
            dustButtons?.SetActive(true);
            bigPlayButton?.SetActive(true);
            smallPlayButton?.SetActive(false);
            if (addingDustMode) switchAddDust();
            if (removingDustMode) switchRemoveDust();
            if (deleteMode) switchDeleteMode();
            Tint(SEQZone, 1);
            Tint(DustZone, 1);
            foreach (var star in Stars())
            {
                // The grey is worked out from initialColor and not from the current colour, so
                // switching repeatedly does not darken the stars further.
                var c = star.initialColor;
                star.img!.Color = new Color(c.R * grayCoef, c.G * grayCoef, c.B * grayCoef, c.A);
            }
            if (starInput != null) starInput.BlocksRaycasts = false;
            if (waveform != null) waveform.laneLinesShown = true;
            ShowPreviewSprite();
        }
        undoStack.Clear();
        redoStack.Clear();
    }

    public IEnumerable<StarDrag> Stars() => starsParent == null ? [] : starsParent.GetComponentsInChildren<StarDrag>(true);

    /// <summary>
    /// Evaluated lazily over the live hierarchy, so callers that destroy markers copy the result
    /// with ToList first. Markers that answer isInMenu() are left out, and a null zone gives an
    /// empty sequence.
    /// </summary>
    public IEnumerable<DraggableObject> Markers(RectTransform? zone) => zone == null ? [] : zone.GetComponentsInChildren<DraggableObject>(true).Where(m => !m.isInMenu());

    private void SetInput(bool seq, bool seb, bool stars)
    {
        if (seqInput != null) seqInput.BlocksRaycasts = seq;
        if (sebInput != null) sebInput.BlocksRaycasts = seb;
        if (starInput != null) starInput.BlocksRaycasts = stars;
    }

    /// <summary>Greys (or restores) every picture of a zone, each keeping its own alpha.</summary>
    private static void Tint(RectTransform? zone, float k)
    {
        if (zone == null) return;
        // The colour is set, not multiplied: tinting twice gives the same grey, and 1 restores
        // plain white. Other graphics in the zone, such as texts, keep their colours.
        foreach (var g in zone.GetComponentsInChildren<Graphic>(true))
            if (g is MarkerPicture or DustMarker) g.Color = new Color(k, k, k, g.Color.A);
    }

    // ---- Delete ----

    public void switchDeleteMode()
    {
        var now = Time.UnscaledTime;
        if (firstClick && now - firstClickTime <= doubleClickSensivitySec)
        {
            firstClick = false;
            displayDeleteLayoutPopUp();
        }
        else
        {
            // A click that comes too late counts as the first of a new pair.
            firstClickTime = now;
            firstClick = true;
        }
        if (waveform != null) waveform.laneLineColor = deleteMode ? Color.White : Red;
        if (trashIcon != null) trashIcon.Color = deleteMode ? buttonWhite : Red;
        Disarm();
        deleteMode = !deleteMode;
    }

    public void displayDeleteLayoutPopUp()
    {
        var term = addingStarsMode ? "EDITOR_STARS" : sebEdition ? "EDITOR_LANDSCAPES" : "EDITOR_OBSACLES";
        var english = addingStarsMode ? "Stars" : sebEdition ? "Landscapes" : "Obstacles";
        if (deleteLayoutPopUpText != null) deleteLayoutPopUpText.Value = CreatorTexts.T(term, english) + "?";
        deleteLayoutPopUP?.SetActive(true);
    }

    public void cancelDeleteLayoutPopUp() => deleteLayoutPopUP?.SetActive(false);

    /// <summary>Clears the layout of the current mode: its stars, its scenery, or its obstacles and stardust.</summary>
    public void reset()
    {
        deleteLayoutPopUP?.SetActive(false);
        if (addingStarsMode)
        {
            StarsCreator.ClearLists();
            foreach (var s in Stars().ToList()) GameObject.DestroyImmediate(s.GameObject);
        }
        else if (sebEdition)
            foreach (var m in Markers(SEBZone).ToList()) GameObject.DestroyImmediate(m.GameObject);
        else if (SEQMode)
        {
            foreach (var d in Dust().ToList()) GameObject.DestroyImmediate(d.GameObject);
            foreach (var m in Markers(SEQZone).ToList()) GameObject.DestroyImmediate(m.GameObject);
        }
        // The records would point at markers that are gone.
        undoStack.Clear();
        redoStack.Clear();
    }

    // ---- Stardust modes ----

    public void switchAddDust()
    {
        EndDustRecording();
        Disarm();
        if (deleteMode) switchDeleteMode();
        addingDustMode = !addingDustMode;
        if (addingDustMode) removingDustMode = false;
        // While the music plays the last time is set back by frequencyDust from the current
        // position. When stopped it is NaN, for which ordered comparisons are false.
        lastDustTime = playMode ? MusicPlayerTime() - frequencyDust : float.NaN;
        DustColours();
    }

    /// <summary>
    /// Works like switchDeleteMode: each click toggles the mode, and two within the double-click
    /// time also ask whether to delete all stardust.
    /// </summary>
    public void switchRemoveDust()
    {
        var now = Time.UnscaledTime;
        if (firstClickDust && now - firstClickTimeDust <= doubleClickSensivitySec)
        {
            firstClickDust = false;
            displayDeleteAllDustPopUp();
        }
        else
        {
            firstClickTimeDust = now;
            firstClickDust = true;
        }
        EndDustRecording();
        Disarm();
        if (deleteMode) switchDeleteMode();
        removingDustMode = !removingDustMode;
        if (removingDustMode) addingDustMode = false;
        lastRemoveTime = playMode ? MusicPlayerTime() : -1;
        DustColours();
    }

    private void DustColours()
    {
        if (addDustButton != null) addDustButton.Color = addingDustMode ? Yellow : buttonWhite;
        if (removeDustButton != null) removeDustButton.Color = removingDustMode ? Red : buttonWhite;
        // Light text on the lit yellow would not read.
        if (addDustLabel != null) addDustLabel.Color = addingDustMode ? DarkInk : buttonInk;
        // A dust mode takes precedence over playback for the button's picture: 2 for a dust mode,
        // else 1 while playing and 0 when stopped.
        if (previewButton != null) previewButton.index = addingDustMode || removingDustMode ? 2 : playMode ? 1 : 0;
    }

    public void displayDeleteAllDustPopUp() => removeAllDustPopUp?.SetActive(true);

    public void deleteAllDust()
    {
        foreach (var d in Dust().ToList()) GameObject.DestroyImmediate(d.GameObject);
        removeAllDustPopUp?.SetActive(false);
    }

    public void cancelDeleteAllDust() => removeAllDustPopUp?.SetActive(false);

    // ---- Placing mode ----

    /// <summary>Arms placing mode with a shape, or disarms it when the same shape or custom is pressed again.</summary>
    public void GDAddingMode(EventType eventType, ObstacleType obstacleType)
    {
        // Cleared up front so the disarming branches need no highlight code and an armed shape
        // lights just its own.
        foreach (var h in obstacleHighlights.Concat(landscapeHighlights)) h?.SetActive(false);
        if (eventType == EventType.CUSTOM && eventType == gdModeEvent)
        {
            gdModeEvent = EventType.NO_EVENT;
            LaneLines(Color.White);
        }
        else if (obstacleType == gdMode)
        {
            gdMode = ObstacleType.NO_OBSTACLE;
            LaneLines(Color.White);
        }
        else if (eventType is EventType.ELEMENT or EventType.OBSTACLE)
        {
            if (deleteMode) switchDeleteMode();
            // Stardust modes and placing exclude each other. The flags are cleared directly
            // because switchAddDust and switchRemoveDust would call back into this method through
            // Disarm.
            addingDustMode = removingDustMode = false;
            DustColours();
            // Comes after switchDeleteMode, which sets its own lane line colour.
            LaneLines(Yellow);
            gdMode = obstacleType;
            gdModeEvent = eventType;
            var k = obstacleType switch { ObstacleType.SQUARE => 0, ObstacleType.CIRCLE => 1, ObstacleType.TRIANGLE_UP => 2, ObstacleType.TRIANGLE_DOWN => 3, _ => -1 };
            if (k >= 0)
            {
                // The scenery palette has separate buttons for the two triangles, the obstacle
                // palette only one, so there TRIANGLE_DOWN (3) is capped to index 2.
                if (sebEdition) landscapeHighlights[k]?.SetActive(true);
                else obstacleHighlights[Math.Min(k, 2)]?.SetActive(true);
            }
        }
        else
        {
            gdMode = ObstacleType.NO_OBSTACLE;
            gdModeEvent = EventType.CUSTOM;
            LaneLines(Color.White);
        }
        if (previewButton != null) previewButton.index = isGDMode() ? 2 : playMode ? 1 : 0;
    }

    private void LaneLines(Color c)
    {
        if (waveform != null) waveform.laneLineColor = c;
    }

    private void Disarm()
    {
        // Passing the armed pair back in acts as a second press of the same button, which also
        // resets the lane lines and the preview button.
        if (isGDMode()) GDAddingMode(gdModeEvent, gdMode);
    }

    // ---- Sizes and cursor ----

    public void newSquareSize(int n)
    {
        currentSquareSize = n;
        squareSizePanel?.SetActive(false);
        // Size 1 is shown as no number; size 3 shows "3".
        if (squareSizeLabel != null) squareSizeLabel.Value = n == 1 ? "" : n.ToString(CultureInfo.InvariantCulture);
    }

    public void newCircleSize(int n)
    {
        currentCircleSize = n;
        circleSizePanel?.SetActive(false);
        if (circleSizeLabel != null) circleSizeLabel.Value = n == 1 ? "" : n.ToString(CultureInfo.InvariantCulture);
    }

    public void SwitchMoveMode() => SetMoveMode(moveMode == MoveSkate.MovementType.Classic ? MoveSkate.MovementType.Swipe : MoveSkate.MovementType.Classic);

    public void SetMoveMode(MoveSkate.MovementType mode)
    {
        moveMode = mode;
        // The enum's numeric value is the index, so moveModes must follow the order of
        // MovementType.
        for (var i = 0; i < moveModes.Length; i++) moveModes[i]?.SetActive(i == (int)mode);
        skate?.SetMode(mode);
    }
}
