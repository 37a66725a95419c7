/*
 * Gives UI tests a known starting state and short ways to build canvases, panels and buttons, move
 * fingers and run frames. The constructor sets fonts, screen and log recording before each test,
 * and Dispose undoes the log subscription. The pointer helpers set the input and then run one
 * engine frame, so their effects are visible when they return. EventLog and RecordingRenderer are
 * the observers: one keeps the pointer events a component receives, the other the draw calls a
 * frame makes.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>
/// Screen, input and fonts are static and shared by the process, so classes that use them join this
/// collection and run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiCollection
{
    public const string Name = "Ui engine";
}

/// <summary>
/// A fresh engine per test, a portrait screen (540×960, so 0.675 pixels per canvas unit), text measured with the
/// built-in metrics, and helpers to build interfaces and drive fingers.
/// </summary>
public abstract class UiFixture : EngineFixture
{
    /// <summary>
    /// Entries logged from the end of the constructor's subscription until Dispose; xUnit makes a
    /// new instance, and so a new list, for each test.
    /// </summary>
    protected readonly List<LogEntry> Log = new();

    protected UiFixture()
    {
        Fonts.Reset();
        Debug.EntryLogged += Record;
        Screen.SetSize(540, 960);
    }

    public override void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // recording during later tests.
        Debug.EntryLogged -= Record;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Record(LogEntry e)
    {
        // A List cannot take concurrent additions, so the lock protects it if entries are logged
        // from several threads.
        lock (Log) Log.Add(e);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        // Created without a parent, so each canvas is a root of its own; sortingOrder sets the
        // order between several.
        var rect = RectTransform.Create(name);
        var c = rect.GameObject.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle anchored at its parent's centre, size and position in canvas units.</summary>
    protected static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        // Anchors and pivot keep their defaults, which is what makes position an offset from the
        // parent's centre; a test that needs others sets them afterwards.
        var r = RectTransform.Create(name, parent);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return r;
    }

    protected static Image ImagePanel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var img = Panel(parent, name, size, position).GameObject.AddComponent<Image>();
        return img;
    }

    protected static Button MakeButton(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        // The button shares its object with an image, which gives it something to draw and to be
        // hit.
        var img = ImagePanel(parent, name, size, position);
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>Where a rectangle's centre is on the screen (pixels from the bottom-left), after a layout pass.</summary>
    protected static Vector2 ScreenCentre(RectTransform rect)
    {
        // Without this pass, corners read right after a change could still be those of the
        // previous layout.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        // The middle of two opposite corners is the centre for turned and mirrored rectangles too.
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    protected static void Frame(int n = 1) => EngineLoop.Run(n);

    protected static void Down(Vector2 p, int id = 0)
    {
        // Input is only set here; the frame that follows lets the UI react to it.
        Input.Input.SetPointer(id, p, true);
        Frame();
    }

    protected static void MoveTo(Vector2 p, int id = 0)
    {
        Input.Input.SetPointer(id, p, true);
        Frame();
    }

    protected static void Up(Vector2 p, int id = 0)
    {
        // The release carries its own position, so a caller passes the last finger place to let go
        // without another move.
        Input.Input.SetPointer(id, p, false);
        Frame();
    }

    protected static void Tap(Vector2 p, int id = 0)
    {
        // Press and release fall in separate frames, so the UI sees both states.
        Down(p, id);
        Up(p, id);
    }

    /// <summary>
    /// Moves the finger in equal parts, one frame each, so fewer steps make a faster drag. From y
    /// 480 to 600 in 4 steps it visits 510, 540, 570 and 600. With release false the finger stays
    /// down, and the caller ends the drag with Up.
    /// </summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps, int id = 0, bool release = true)
    {
        Down(from, id);
        // Starts at 1 because Down already used the starting point; the last step lands on the
        // target, so the release adds no movement.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), id);
        if (release) Up(to, id);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>A component that writes down the pointer events it receives.</summary>
public sealed class EventLog : UiBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Events and Data grow together: the entry at an index in one belongs to the same index in the
    /// other.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<PointerEventData> Data = new();
    /// <summary>
    /// Set before the press: it is read when the potential drag is announced, and then turns off
    /// the distance a finger must travel before dragging starts.
    /// </summary>
    public bool TurnOffThreshold;
    private void Add(string e, PointerEventData d) { Events.Add(e); Data.Add(d); }
    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnBeginDrag(PointerEventData d) => Add("begin", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("end", d);
    public void OnInitializePotentialDrag(PointerEventData d)
    {
        Add("init", d);
        if (TurnOffThreshold) d.UseDragThreshold = false;
    }
}

/// <summary>A renderer that keeps a list of what it was asked to draw.</summary>
public sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Points depends on Kind: four corners for "quad", in the order top-left, top-right,
    /// bottom-right, bottom-left; one per vertex for "triangles"; two transformed points for
    /// "layout".
    /// </summary>
    public readonly record struct Call(string Kind, Texture2D? Texture, Rect Source, Vector2[] Points, Color Color, string? Text = null, float Size = 0f);

    public readonly List<Call> Calls = new();
    public readonly Stack<Rect> Clips = new();
    /// <summary>
    /// Follows the current Screen size, so a test that resizes the screen needs no new renderer.
    /// </summary>
    public int ScreenWidth => Screen.Width;
    public int ScreenHeight => Screen.Height;

    public void Clear(Color color) { }
    public void Begin3D(in CameraView view) { }
    public void DrawPrimitive(PrimitiveKind kind, in Matrix4x4 world, Color color, Texture2D? texture = null) { }
    public void DrawLine3D(Vector3 from, Vector3 to, Color color) { }
    public void DrawBillboard(Texture2D texture, Rect source, Vector3 position, Vector2 size, Color tint) { }
    public void End3D() { }

    public void DrawTextureQuad(Texture2D texture, Rect source, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Color tint) =>
        Calls.Add(new Call("quad", texture, source, [tl, tr, br, bl], tint));

    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<Vertex2D> vertices, Color tint)
    {
        var pts = new Vector2[vertices.Length];
        for (var i = 0; i < pts.Length; i++) pts[i] = vertices[i].Position;
        Calls.Add(new Call("triangles", texture, default, pts, tint));
    }

    public void DrawRectangle(Rect rect, Color color) => Calls.Add(new Call("rect", null, rect, [], color));
    public void DrawRectangleLines(Rect rect, float thickness, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawCircle(Vector2 center, float radius, Color color) { }

    public void DrawText(object? font, string text, Vector2 topLeft, float size, float spacing, Color color) =>
        Calls.Add(new Call("text", null, default, [topLeft], color, text, size));

    public void DrawTextLayout(TextLayoutResult layout, in Matrix3x2 layoutToScreen, float alpha)
    {
        // Rebuilt from glyph code points, so it shows what was laid out, which can differ from the
        // label's value when tags are removed.
        var text = string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        var colour = layout.Glyphs.Count > 0 ? layout.Glyphs[0].Color : Color.Clear;
        Calls.Add(new Call("layout", null, default, [Vector2.Transform(Vector2.Zero, layoutToScreen), Vector2.Transform(Vector2.One, layoutToScreen)],
            colour with { A = colour.A * alpha }, text, layoutToScreen.M11));
    }

    public void PushClip(Rect rect)
    {
        // Clips are stored as given, without being cut to the ones around them.
        Clips.Push(rect);
        Calls.Add(new Call("clip", null, rect, [], Color.White));
    }

    public void PopClip()
    {
        Clips.Pop();
        Calls.Add(new Call("unclip", null, default, [], Color.White));
    }

    public RenderTarget CreateRenderTarget(int width, int height) => new(width, height);
    public void BeginRenderTarget(RenderTarget target) => Calls.Add(new Call("target", target.Texture, default, [], Color.White));
    public void EndRenderTarget() => Calls.Add(new Call("untarget", null, default, [], Color.White));
    /// <summary>
    /// Callers get no picture, so code under test has to cope with null here.
    /// </summary>
    public Texture2D? CaptureScreen() => null;
}
