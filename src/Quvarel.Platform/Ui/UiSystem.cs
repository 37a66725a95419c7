using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>The canvases of the running game, and the frame hooks that route input to them and lay them out.</summary>
internal static class UiSystem
{
    private static readonly List<Canvas> Canvases = new(8);
    private static readonly List<Canvas> Order = new(8);
    private static bool _hooked;

    public static int Count => Canvases.Count;

    public static void Add(Canvas canvas)
    {
        EnsureHooked();
        if (!Canvases.Contains(canvas)) Canvases.Add(canvas);
    }

    public static void Remove(Canvas canvas) => Canvases.Remove(canvas);

    public static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        EngineLoop.PreUpdate += static () =>
        {
            try { EventSystem.Process(); }
            catch (Exception e) { Debug.LogException(e); }
        };
        EngineLoop.PostLateUpdate += static () => UpdateAll(force: true);
        EngineLoop.ResetHooks += Reset;
    }

    /// <summary>Lays out every canvas: outer canvases before the layers nested in them.</summary>
    public static void UpdateAll(bool force)
    {
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (c.IsRootCanvas != (pass == 0) || !c.IsLayer) continue;
                // One broken screen must not stop the frame.
                try { c.UpdateCanvas(force); }
                catch (Exception e) { Debug.LogException(e, c); }
            }
    }

    /// <summary>Layers top-most first: the drawing order read backwards, so the tap goes to what is seen on top.</summary>
    private static List<Canvas> TopFirst()
    {
        Order.Clear();
        var drawn = RenderPipeline.ScreenOrder();
        for (var i = drawn.Count - 1; i >= 0; i--)
            if (drawn[i] is Canvas { IsActiveAndEnabled: true, IsLayer: true } c && c.TargetTexture == null) Order.Add(c);
        return Order;
    }

    public static bool RaycastFirst(Vector2 screen, out RaycastResult result)
    {
        var order = TopFirst();
        for (var i = 0; i < order.Count; i++)
            if (order[i].RaycastFirst(screen, out result)) return true;
        result = default;
        return false;
    }

    public static void RaycastAll(Vector2 screen, List<RaycastResult> into)
    {
        var order = TopFirst();
        for (var i = 0; i < order.Count; i++) order[i].Raycast(screen, into);
    }

    private static void Reset()
    {
        Canvases.Clear();
        Order.Clear();
        EventSystem.Reset();
        InputField.ResetFocus();
    }
}
