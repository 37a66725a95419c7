using System.Numerics;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The first-generation timeline: time runs to the right, the five lanes are rows (lane 1 at the bottom), and the
/// zones that hold the markers scroll under a fixed playhead. Heights are offsets from the strip's middle line,
/// which is also where star markers sit. Dragging the strip where no marker is scrolls the music.
/// </summary>
public sealed class SoundWaveform : Graphic, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public CreatorUI? ui;
    /// <summary>Canvas units per second of music.</summary>
    public float pixelsPerSecond = 110f;
    /// <summary>Where the playhead stands across the strip.</summary>
    public float playheadFraction = 0.3f;
    /// <summary>The waveform drawing's height scale: flattened while scenery is edited.</summary>
    public float heightScale = 1f;
    /// <summary>The waveform drawing's vertical offset (the star layout moves it down).</summary>
    public float drawingOffset;
    public Color laneLineColor = Color.White;
    public bool laneLinesShown = true;
    /// <summary>The scrolling content that holds the zones.</summary>
    public RectTransform? data;
    public WaveformPeaks? peaks;

    private float lastX;

    public float Height => RectTransform.Rect.Height;
    public float Width => RectTransform.Rect.Width;

    public float getXPositionByTime(float seconds) => seconds * pixelsPerSecond;

    public float getTimeByPosition(float x) => x / pixelsPerSecond;

    public float getRealDataHeight() => Height;

    /// <summary>A height as a lane position from 0 (bottom edge) to 5 (top edge).</summary>
    public float zonePositionF(float y) => (y / Height + 0.5f) * 5f;

    /// <summary>The lane 1 to 5 at a height, or −1 above or below the lanes.</summary>
    public int nbZone(float y)
    {
        var f = zonePositionF(y);
        if (f < 0 || f > 5) return -1;
        return Math.Clamp((int)f + 1, 1, 5);
    }

    public bool loadingFinished => peaks?.IsComplete ?? false;

    /// <summary>The music plays or pauses with the preview.</summary>
    public void switchToPlayMode()
    {
        if (ui?.musicPlayer is not { Clip: not null } player) return;
        if (player.IsPlaying) player.Pause();
        else
        {
            player.Play();
            player.Time = (float)Math.Clamp(ui.MusicPlayerTime() + ui.syncOffset, 0, player.Clip.LengthPrecise);
        }
    }

    /// <summary>A screen point in the content's own units: x from the track's start, y from the middle line.</summary>
    public Vector2 ContentPoint(Vector2 screen)
    {
        var zone = data ?? RectTransform;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(zone, screen, out var local);
        return new Vector2(local.X - zone.Rect.X, local.Y - (zone.Rect.Y + zone.Rect.Height / 2));
    }

    private float StripX(Vector2 screen)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screen, out var local);
        return local.X;
    }

    // Counted from the press, so the distance before the drag was recognised scrolls too.
    public void OnBeginDrag(PointerEventData e)
    {
        lastX = StripX(e.PressPosition);
        ui?.beginDrag();
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (ui is null) return;
        var x = StripX(e.Position);
        // The content moves with the finger, so the point under it stays put.
        if (!ui.playMode) ui.Scroll(-(x - lastX) / pixelsPerSecond);
        lastX = x;
    }

    public void OnEndDrag(PointerEventData e) => ui?.endDrag();

    protected override void Update()
    {
        if (data == null || ui is null) return;
        data.AnchoredPosition = new Vector2(Width * playheadFraction - getXPositionByTime(ui.MusicPlayerTime()), 0);
    }

    protected override void Draw(in UiDrawContext ctx)
    {
        var r = ctx.Renderer;
        var ppu = ctx.PixelsPerUnit;
        var o = ctx.TopLeft;
        float W = Width, H = Height;
        Rect Box(float x, float y, float w, float h) => new(o.X + x * ppu, o.Y + y * ppu, Math.Max(1, w * ppu), Math.Max(1, h * ppu));
        r.DrawRectangle(Box(0, 0, W, H), ctx.Apply(new Color(0.1f, 0.08f, 0.14f)));
        var now = ui?.MusicPlayerTime() ?? 0;
        var headX = W * playheadFraction;
        if (peaks != null)
        {
            var mid = H / 2 + drawingOffset;
            for (var x = 0f; x < W; x += 3)
            {
                var a = now + (x - headX) / pixelsPerSecond;
                if (a < 0) continue;
                var p = peaks.PeakBetween(a, a + 3 / pixelsPerSecond);
                var h = p * H * 0.9f * heightScale;
                if (h > 0.5f) r.DrawRectangle(Box(x, mid - h / 2, 2, h), ctx.Apply(new Color(0.55f, 0.4f, 0.8f, 0.55f)));
            }
        }
        if (laneLinesShown)
            for (var lane = 0; lane <= 5; lane++)
                r.DrawRectangle(Box(0, lane * H / 5, W, 1), ctx.Apply(laneLineColor with { A = lane is 0 or 5 ? 0.5f : 0.22f }));
        // Second ticks along the top edge.
        for (var s = Math.Floor(now - headX / pixelsPerSecond); s < now + (W - headX) / pixelsPerSecond + 1; s++)
        {
            if (s < 0) continue;
            var x = headX + (float)(s - now) * pixelsPerSecond;
            r.DrawRectangle(Box(x, 0, 1, s % 5 == 0 ? 10 : 5), ctx.Apply(new Color(1, 1, 1, 0.4f)));
        }
        r.DrawRectangle(Box(headX - 1, 0, 2, H), ctx.Apply(new Color(1f, 0.3f, 0.35f)));
    }
}
