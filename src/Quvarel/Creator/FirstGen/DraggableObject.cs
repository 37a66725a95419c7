/*
 * Turns presses, holds and drags on the timeline into events that are placed, moved, edited or
 * removed. One component plays two roles, and isInMenu tells a palette item from a placed marker.
 * The pointer handlers store the pointer's position and drive beginDrag, drag and endDrag, which
 * act on instanciatedDO and instanciatedIm: the marker itself when it is held, or the new marker
 * made from a palette item. The drop ends in setUpDragObj, which snaps the marker through
 * setPosition, then records an undo action or opens the shared command line. endDrag does nothing
 * unless isdragging was set first.
 */
using System.Globalization;
using System.Numerics;
using Quvarel.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// A marker of the first-generation timeline: either a palette item that new markers are dragged from, or a
/// marker on a lane of the obstacle or landscape zone carrying one event. Placed markers move after being held
/// a moment; a second press opens the command line on them; in delete mode a press removes them.
/// </summary>
public sealed class DraggableObject : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The label child is found again by this name, so setCustomText and LabelText must use the
    /// same one.
    /// </summary>
    public const string LabelName = "Custom Text cmd";

    /// <summary>Templates, set on palette items only: width 1, and the wider squares and circles.</summary>
    public MarkerTemplate? obstacleTemplate, obstacleTemplate2, obstacleTemplate5, landscapeTemplate;
    public SoundWaveform? gameZone;
    public CustomInputField? inputField;
    public EventType eventType = EventType.OBSTACLE;
    public ObstacleType obstacleType = ObstacleType.NO_OBSTACLE;
    /// <summary>
    /// Marks the landscape side. A palette item can be dragged from only while this equals the
    /// editor's landscape mode, and markers made from it inherit the value.
    /// </summary>
    public bool isFromSEB;
    public float doubleClickSensivitySec = 0.4f;
    public GameObject? squareSizePanel, circleSizePanel;

    public Event eventObj = CustomCommand.Fresh();
    /// <summary>
    /// The marker that the current drag moves, with its rectangle below. Both point back to this
    /// object whenever no palette drag is running.
    /// </summary>
    public DraggableObject? instanciatedDO;
    public RectTransform? instanciatedIm;
    public CreatorUI? uiInterface;
    public double dragTime;
    /// <summary>
    /// Seconds a placed marker must be held before it moves, so a quick press does not shift it.
    /// </summary>
    public float neededTimeDrag = 0.1f;
    /// <summary>
    /// isMaybeDragging means pressed and waiting for the hold time; isdragging means a move is
    /// under way.
    /// </summary>
    public bool isMaybeDragging, isdragging;
    /// <summary>
    /// Where the marker stood when the drag began; the undo record of the drop carries it.
    /// </summary>
    public Vector3 initialPosDrag;
    public bool firstClick;
    public double firstClickTime;
    /// <summary>
    /// Set by a press on a palette item and cleared by a drag or a double press, so that only a
    /// plain press arms placing mode on release.
    /// </summary>
    public bool maybeGDMode;
    /// <summary>The palette item this marker was dragged from, until it settles.</summary>
    public DraggableObject? fromPalette;
    public MarkerPicture? picture;

    /// <summary>The command line that every marker shares.</summary>
    public static CustomInputField? staticInputField;

    /// <summary>
    /// A copy of the event from before a move, for undo. It stays null for a marker fresh from the
    /// palette.
    /// </summary>
    private Event? eventBeforeDrag;
    /// <summary>
    /// Last pointer position in screen coordinates; kept because Update can start a held drag
    /// without a pointer event of its own.
    /// </summary>
    private Vector2 pointer;

    /// <summary>
    /// Types that answer to presses in landscape mode. CUSTOM is not among them, so an unconfirmed
    /// command ignores presses there, while beginDrag exempts it so that it can still be dragged
    /// from the palette.
    /// </summary>
    private static readonly HashSet<EventType> LandscapeTypes =
        [EventType.ELEMENT, EventType.KIT, EventType.BIG_ELEMENT, EventType.ANIMATION, EventType.TILT, EventType.CURVE, EventType.FADE, EventType.TURN, EventType.PRESET];

    public static bool IsLandscapeType(EventType t) => LandscapeTypes.Contains(t);

    public RectTransform Rect => (RectTransform)Transform;

    protected override void Awake()
    {
        uiInterface = CreatorUI.Instance ?? GameObject.FindObjectOfType<CreatorUI>();
        gameZone ??= uiInterface?.waveform;
        // A marker with a command line of its own shares it through the static field; one without
        // takes the shared line, or else the creator's.
        if (inputField != null) staticInputField = inputField;
        else inputField = staticInputField ?? uiInterface?.inputField;
        instanciatedDO = this;
        instanciatedIm = Rect;
    }

    /// <summary>
    /// Only palette items carry templates; Create and Attach set none, so what they make counts as
    /// placed until a template is assigned.
    /// </summary>
    public bool isInMenu() => obstacleTemplate != null || landscapeTemplate != null;

    private CreatorUI Ui => uiInterface ??= CreatorUI.Instance!;

    /// <summary>
    /// Unscaled time keeps the hold and double-press limits in real seconds whatever the time
    /// scale.
    /// </summary>
    private static double Now => Time.UnscaledTime;

    /// <summary>Makes a marker under a zone, of a shape and width, sized for the strip's lanes.</summary>
    public static DraggableObject Create(Transform parent, SoundWaveform strip, EventType type, ObstacleType shape, int size, bool seb)
    {
        var rect = RectTransform.Create("Marker", parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        // The strip's data height holds five lanes. With a height of 100 a lane is 20, so a square
        // of size 2 is 14 by 36, one of size 5 is 14 by 96, a triangle 16 by 16, and a marker that
        // is no obstacle 14 by 12.4.
        var lane = strip.getRealDataHeight() / 5;
        var obstacle = type is EventType.OBSTACLE or EventType.ELEMENT && shape != ObstacleType.NO_OBSTACLE;
        rect.SizeDelta = !obstacle ? new Vector2(14, lane * 0.62f)
            : shape is ObstacleType.SQUARE or ObstacleType.CIRCLE ? new Vector2(lane * 0.7f, lane * (size >= 5 ? 4.8f : size == 2 ? 1.8f : 0.8f))
            : new Vector2(lane * 0.8f, lane * 0.8f);
        var marker = Attach(rect.GameObject, strip, type, shape, seb);
        marker.eventObj.typeOfEvent = type;
        marker.eventObj.typeOfObstacle = shape;
        marker.eventObj.size = size;
        // Rotation must match obstacleType from the start, because TurnTo and Flip only add a half
        // turn when the direction changes.
        if (shape == ObstacleType.TRIANGLE_DOWN) marker.Turn();
        return marker;
    }

    /// <summary>A marker and its picture on an object: what a timeline marker and a palette item share.</summary>
    public static DraggableObject Attach(GameObject go, SoundWaveform? strip, EventType type, ObstacleType shape, bool seb)
    {
        var picture = go.AddComponent<MarkerPicture>();
        var marker = go.AddComponent<DraggableObject>();
        picture.marker = marker;
        marker.picture = picture;
        marker.gameZone = strip;
        marker.eventType = type;
        marker.obstacleType = shape;
        marker.isFromSEB = seb;
        return marker;
    }

    public void setGameZone(SoundWaveform strip) => gameZone = strip;

    /// <summary>0.9 once dropped, 1.2 while under the finger; the depth scale stays.</summary>
    public void setSize(bool dragEnded)
    {
        var s = dragEnded ? 0.9f : 1.2f;
        Transform.LocalScale = new Vector3(s, s, Transform.LocalScale.Z);
    }

    /// <summary>The marker's place on its zone: x from the track's start, y from the middle line.</summary>
    public Vector3 LocalPos => new(Rect.AnchoredPosition, 0);

    /// <summary>Gives a triangle the shape asked, turning its picture when that changes which way it points.</summary>
    public void TurnTo(ObstacleType shape)
    {
        // Both the old and the new shape must be triangles and must differ, otherwise the half
        // turn would upset a square or undo a correct direction. The event's own typeOfObstacle is
        // left to the caller.
        if (shape != obstacleType && shape is ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN && obstacleType is ObstacleType.TRIANGLE_UP or ObstacleType.TRIANGLE_DOWN) Turn();
        obstacleType = shape;
    }

    /// <summary>
    /// Adds a half turn to the present rotation, so two calls cancel out; call it once per change
    /// of direction.
    /// </summary>
    private void Turn() => Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));

    // ---- Pointer ----

    public void OnPointerDown(PointerEventData e)
    {
        pointer = e.Position;
        maybeDrag();
        Pressed();
    }

    /// <summary>Starts the hold timer on a placed marker that may move in this mode.</summary>
    public void maybeDrag()
    {
        if (Ui.isInStarMode() || isInMenu()) return;
        // In landscape mode the track's own obstacles and gameplay events stay fixed.
        if (!IsLandscapeType(eventType) && Ui.isSEBMode()) return;
        isMaybeDragging = true;
        dragTime = Now;
    }

    private void Pressed()
    {
        var ui = Ui;
        if (ui.isSEBMode() && !IsLandscapeType(eventType)) return;
        if (ui.isInDeleteMode() && !isInMenu())
        {
            // OnPointerDown has already started the hold timer; stopping it keeps Update from
            // starting a drag on a removed marker.
            isMaybeDragging = false;
            ui.RemoveMarker(this);
            return;
        }
        if (isdragging || ui.isInStarMode()) return;
        if (isInMenu()) maybeGDMode = true;
        // With the limit at 0.4 s, presses at 10.0 and 10.3 make a double press, while one at 10.5
        // starts a new pair.
        if (firstClick && Now - firstClickTime <= doubleClickSensivitySec)
        {
            firstClick = false;
            // A placed marker opens the command line, as does a palette item in landscape mode. A
            // palette item in obstacle mode instead shows the size panel for its square or circle;
            // other shapes have none.
            if (!isInMenu() || ui.isSEBMode())
            {
                isMaybeDragging = false;
                inputField?.inputFieldBegin(this, ui.isSEBMode());
            }
            else if (ui.SEQMode)
            {
                (obstacleType == ObstacleType.CIRCLE ? circleSizePanel : obstacleType == ObstacleType.SQUARE ? squareSizePanel : null)?.SetActive(true);
                maybeGDMode = false;
                if (ui.isGDMode()) ui.GDAddingMode(ui.getGDEventType(), ui.getGDObstacleType());
            }
            return;
        }
        firstClickTime = Now;
        firstClick = true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        pointer = e.Position;
        // A release before the hold time has passed cancels the move, and endDrag below then
        // returns at once.
        isMaybeDragging = false;
        if (isInMenu() && maybeGDMode && !isdragging)
        {
            maybeGDMode = false;
            Ui.GDAddingMode(Ui.isSEBMode() ? EventType.ELEMENT : eventType, obstacleType);
        }
        endDrag();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        pointer = e.Position;
        beginDrag();
    }

    public void OnDrag(PointerEventData e)
    {
        pointer = e.Position;
        drag();
    }

    // The drop comes with the pointer's release.
    public void OnEndDrag(PointerEventData e) => pointer = e.Position;

    protected override void Update()
    {
        // Starts the move even if the pointer rests still, when no drag event arrives.
        if (isMaybeDragging && !isdragging && Now - dragTime > neededTimeDrag) StartHeldDrag();
        if (firstClick && Now - firstClickTime > doubleClickSensivitySec) firstClick = false;
    }

    private void StartHeldDrag()
    {
        // beginDrag takes up a placed marker only if isdragging is already true. It also has to
        // run before the marker jumps to the pointer, so that initialPosDrag gets the old place.
        isdragging = true;
        beginDrag();
        if (gameZone != null) instanciatedIm!.AnchoredPosition = gameZone.ContentPoint(pointer);
        drag();
    }

    // ---- Dragging ----

    public void beginDrag()
    {
        var ui = Ui;
        squareSizePanel?.SetActive(false);
        circleSizePanel?.SetActive(false);
        if (ui.isInStarMode()) return;
        if (isFromSEB && ui.isSEBMode() && !IsLandscapeType(eventType) && eventType != EventType.CUSTOM) return;
        var moving = false;
        if (isInMenu())
        {
            if (ui.isSEBMode() != isFromSEB || gameZone is null) return;
            isdragging = true;
            maybeGDMode = false;
            // The template follows the chosen size: size 1 uses obstacleTemplate, squares above 1
            // and circles of 2 use obstacleTemplate2, larger circles obstacleTemplate5. If that
            // one is unset, any template at hand serves.
            var template = ui.isSEBMode() ? landscapeTemplate
                : obstacleType == ObstacleType.SQUARE && ui.getSquareSize() > 1 ? obstacleTemplate2
                : obstacleType == ObstacleType.CIRCLE && ui.getCircleSize() > 1 ? ui.getCircleSize() == 2 ? obstacleTemplate2 : obstacleTemplate5
                : obstacleTemplate;
            template ??= obstacleTemplate ?? landscapeTemplate!;
            var zone = ui.isSEBMode() ? ui.SEBZone! : ui.SEQZone!;
            var size = obstacleType == ObstacleType.SQUARE && !ui.isSEBMode() ? ui.getSquareSize()
                : obstacleType == ObstacleType.CIRCLE && !ui.isSEBMode() ? ui.getCircleSize() : 1;
            var made = Create(zone, gameZone, template.type, template.shape, size, isFromSEB);
            made.fromPalette = this;
            // The palette item's own type and shape replace those of the template, in the marker
            // and its event alike.
            made.eventObj.typeOfEvent = made.eventType = eventType;
            made.eventObj.typeOfObstacle = made.obstacleType = obstacleType;
            made.setSize(false);
            // The new marker first appears over the palette item, whose screen position is
            // converted to the strip's coordinates.
            made.Rect.AnchoredPosition = gameZone.ContentPoint(RectTransformUtility.WorldToScreenPoint(Rect));
            // The palette item goes on receiving the pointer events, so drag and endDrag reach the
            // new marker through these two fields.
            instanciatedDO = made;
            instanciatedIm = made.Rect;
            moving = true;
        }
        else if (isdragging)
        {
            setSize(false);
            // A copy is needed because Flip and setUpDragObj change eventObj in place.
            eventBeforeDrag = new Event(eventObj);
            moving = true;
        }
        if (moving)
        {
            ui.ShowPlacementBar(pointer);
            // Hiding the line also applies an edit that is still open.
            inputField?.Hide();
        }
        initialPosDrag = new Vector3(instanciatedIm!.AnchoredPosition, 0);
    }

    public void drag()
    {
        var ui = Ui;
        if (ui.isInStarMode()) return;
        if (isdragging && instanciatedIm != null && gameZone != null)
        {
            ui.ShowPlacementBar(pointer);
            var at = gameZone.ContentPoint(pointer);
            instanciatedIm.AnchoredPosition = at;
            var m = instanciatedDO!;
            if (ui.SEQMode && m.eventType == EventType.OBSTACLE)
            {
                var f = gameZone.zonePositionF(at.Y);
                // A triangle turns to match the half of the strip it is over; at exactly 2.5 it
                // keeps its direction, so it does not flicker there.
                if (m.obstacleType == ObstacleType.TRIANGLE_UP && f > 2.5f) m.Flip(ObstacleType.TRIANGLE_DOWN);
                else if (m.obstacleType == ObstacleType.TRIANGLE_DOWN && f < 2.5f) m.Flip(ObstacleType.TRIANGLE_UP);
            }
        }
        else if (isMaybeDragging && Now - dragTime > neededTimeDrag) StartHeldDrag();
    }

    /// <summary>
    /// Turns without checking, so the caller must pass the direction opposite to the present one.
    /// </summary>
    private void Flip(ObstacleType to)
    {
        obstacleType = to;
        eventObj.typeOfObstacle = to;
        Turn();
    }

    public void endDrag()
    {
        if (Ui.isInStarMode() || !isdragging) return;
        isdragging = false;
        Ui.HidePlacementBar();
        var m = instanciatedDO!;
        instanciatedDO = this;
        instanciatedIm = Rect;
        // Only a moved marker has an earlier event and place to return to; a new one gets null and
        // its drop position.
        m.eventBeforeDrag = m == this ? eventBeforeDrag : null;
        m.initialPosDrag = m == this ? initialPosDrag : m.LocalPos;
        m.setUpDragObj(false, false);
    }

    /// <summary>Settles a dropped or loaded marker: off the lanes it goes, else it snaps to its lane and time.</summary>
    public void setUpDragObj(bool zoneSet, bool posSet)
    {
        var ui = Ui;
        var strip = gameZone!;
        var palette = fromPalette;
        // Cleared at once, so the marker counts as new only for this first settling.
        fromPalette = null;
        if (!zoneSet && strip.nbZone(Rect.AnchoredPosition.Y) == -1)
        {
            if (eventType == EventType.KIT) Logger.Log("Could remove a kit change indication !");
            // A new marker dropped beside the lanes was never on the track: nothing to bring back.
            if (palette is null) ui.addAction(CreatorAction.Removed(eventBeforeDrag ?? eventObj, isFromSEB));
            ui.DestroyMarker(this);
            return;
        }
        if (palette != null)
        {
            // An obstacle shape dropped in landscape mode becomes scenery.
            eventType = palette.eventType == EventType.OBSTACLE && ui.isSEBMode() ? EventType.ELEMENT : palette.eventType;
            eventObj.typeOfEvent = eventType;
            eventObj.typeOfObstacle = obstacleType;
        }
        setSize(true);
        var y = Rect.AnchoredPosition.Y;
        var h = strip.getRealDataHeight();
        float zone = eventObj.zone;
        if (!posSet)
        {
            var obstacle = eventType == EventType.OBSTACLE;
            // A square of size 2 is centred between two lanes, so half a lane is taken off to find
            // the lower one: at height 100, y = 10 gives 0, the middle of lane 3. A result below
            // the lanes is raised to 1 further down.
            if (obstacleType == ObstacleType.SQUARE && eventObj.size == 2) zone = strip.nbZone(y - 0.1f * h);
            else if (ui.SEQMode && obstacle && obstacleType == ObstacleType.TRIANGLE_UP) zone = 1;
            else if (ui.isSEBMode() || obstacleType != ObstacleType.TRIANGLE_DOWN && eventObj.size != 5) zone = strip.nbZone(y);
            else zone = 5;
            if (zone < 1) zone = 1;
        }
        // A loaded marker keeps its own time: read back from its place it could come out a millisecond early.
        if (!posSet) eventObj.time = Math.Max(0, (long)Math.Floor(strip.getTimeByPosition(Rect.AnchoredPosition.X) * 1000 + 0.01));
        if (!posSet) setPosition(eventObj.time / 1000f, zone, eventType, obstacleType);
        if (posSet) return;
        // A new command has no event yet, so its undo record is made when the command line applies
        // it.
        if (eventType == EventType.CUSTOM) inputField?.inputFieldBegin(this, ui.isSEBMode());
        else ui.addAction(CreatorAction.Placed(GameObject, initialPosDrag, palette != null, eventBeforeDrag));
        eventBeforeDrag = null;
        setCustomText(eventObj);
    }

    /// <summary>Puts the marker at a time (s) and on a lane; wide and triangle obstacles sit between or beside lanes.</summary>
    public void setPosition(float time, float zone, EventType type, ObstacleType shape)
    {
        var strip = gameZone!;
        var x = strip.getXPositionByTime(time);
        var h = strip.getRealDataHeight();
        var obstacle = type == EventType.OBSTACLE;
        // A size 2 obstacle covers its lane and the one above, so 4 is its highest lane.
        if (obstacle && shape is ObstacleType.SQUARE or ObstacleType.CIRCLE && eventObj.size == 2)
        {
            if (zone >= 5) zone = 4;
            else if (zone <= 1) zone = 1;
        }
        var lane = MathF.Floor(zone);
        // Lanes lie a fifth of the height apart around lane 3. At height 100, lane 4 sits at 20; a
        // size 2 obstacle on lane 3 at 10; size 5 on lane 5 at 0; an upward triangle on lane 1 at
        // -20 and a downward one on lane 5 at 20.
        var offset = lane == 3 ? 0 : (lane - 3) * 0.2f * h;
        if (obstacle)
        {
            if (eventObj.size == 2) offset += 0.1f * h;
            else if (eventObj.size == 5) offset -= 0.4f * h;
            else if (shape == ObstacleType.TRIANGLE_UP) offset += 0.2f * h;
            else if (shape == ObstacleType.TRIANGLE_DOWN) offset -= 0.2f * h;
        }
        Rect.AnchoredPosition = new Vector2(x, offset);
        // The event keeps a fractional zone; only the drawn place uses the whole lane.
        eventObj.zone = zone;
    }

    /// <summary>The marker's label, made on first use and reused.</summary>
    public void setCustomText(Event e)
    {
        var text = Label(e);
        var child = Transform.Find(LabelName);
        if (child is null)
        {
            // A type without a label makes no child, and a child already there keeps its text.
            if (text is null) return;
            var rect = RectTransform.Create(LabelName, Transform);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(120, 16);
            rect.AnchoredPosition = new Vector2(0, 9);
            var t = rect.GameObject.AddComponent<Text>();
            t.FontSize = 11;
            t.Color = Color.White;
            // The label takes no pointer hits, so it cannot intercept presses.
            t.RaycastTarget = false;
            t.HorizontalOverflow = Platform.Text.TextWrapMode.Overflow;
            child = rect;
        }
        if (text != null) child.GameObject.GetComponent<Text>()!.Value = text;
    }

    public string LabelText => Transform.Find(LabelName)?.GameObject.GetComponent<Text>()?.Value ?? "";

    /// <summary>
    /// Invariant culture keeps the decimal point, as in Speed=1.5, on every system.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A marker's label by its event, or null for the types that get none.</summary>
    public static string? Label(Event e) => e.typeOfEvent switch
    {
        EventType.BORDER => "Border " + e.typeOfBorder,
        EventType.NO_BORDER => "No Border " + e.typeOfBorder,
        EventType.SPEED => "Speed=" + F(e.speed),
        EventType.ANGLE => "Angle=" + F(e.angle),
        EventType.DAYTIME => "Daytime=" + e.dayTime,
        EventType.WEATHER => "Weather=" + e.weather,
        EventType.ELEMENT or EventType.OBSTACLE => e.id.ToString(CultureInfo.InvariantCulture),
        EventType.KIT => "Kit=" + e.kit.ToString(CultureInfo.InvariantCulture),
        EventType.ANIMATION => "Animation=" + ((int)(e.animation + 0.5f)).ToString(CultureInfo.InvariantCulture),
        EventType.BIG_ELEMENT => "BigElement=" + F(e.bigElement),
        EventType.TILT => "Tilt=" + F(e.tilt),
        EventType.CURVE => "Curve=" + F(e.curve),
        EventType.SHAKE => "Shake=" + (e.shake ? "True" : "False"),
        EventType.FADE => "Fade C=" + e.fadeColor.ToString(CultureInfo.InvariantCulture) + ";D=" + F(e.fadeDuration),
        EventType.TURN => "Turn Z=" + F(e.zTurn) + ";X=" + F(e.xTurn) + ";B=" + F(e.borderTurn),
        EventType.TUTO => "Tuto " + e.id.ToString(CultureInfo.InvariantCulture),
        EventType.PRESET => "Preset " + e.id.ToString(CultureInfo.InvariantCulture),
        EventType.END => "End",
        _ => null,
    };
}
