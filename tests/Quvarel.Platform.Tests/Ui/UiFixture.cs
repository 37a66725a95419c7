using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Platform.Tests.Ui;

/// <summary>
/// A fresh engine per test, a portrait screen (540×960, so 0.675 pixels per canvas unit), text measured with the
/// built-in metrics, and helpers to build interfaces and drive fingers.
/// </summary>
public abstract class UiFixture : EngineFixture
{
    protected readonly List<LogEntry> Log = new();

    protected UiFixture()
    {
        Fonts.Reset();
        Debug.EntryLogged += Record;
        Screen.SetSize(540, 960);
    }

    public override void Dispose()
    {
        Debug.EntryLogged -= Record;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Record(LogEntry e)
    {
        lock (Log) Log.Add(e);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var rect = RectTransform.Create(name);
        var c = rect.GameObject.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rectangle anchored at its parent's centre, size and position in canvas units.</summary>
    protected static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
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
        var img = ImagePanel(parent, name, size, position);
        return img.GameObject.AddComponent<Button>();
    }

    /// <summary>Where a rectangle's centre is on the screen (pixels from the bottom-left), after a layout pass.</summary>
    protected static Vector2 ScreenCentre(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    protected static void Frame(int n = 1) => EngineLoop.Run(n);

    protected static void Down(Vector2 p, int id = 0)
    {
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
        Input.Input.SetPointer(id, p, false);
        Frame();
    }

    protected static void Tap(Vector2 p, int id = 0)
    {
        Down(p, id);
        Up(p, id);
    }

    protected static void Drag(Vector2 from, Vector2 to, int steps, int id = 0, bool release = true)
    {
        Down(from, id);
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps), id);
        if (release) Up(to, id);
    }

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
