using System.Numerics;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The preview button's four pictures: 0 play, 1 pause, 2 the record dot at rest (a recording mode is on),
/// 3 the record dot lit, which alternates with 2 while a recording plays.
/// </summary>
public sealed class PreviewIcon : Graphic
{
    public int index;
    /// <summary>When set, the icon shows only play or pause, following this editor's preview.</summary>
    public CreatorUI? playState;

    /// <summary>The picture drawn: the index, or play/pause when following the preview.</summary>
    public int Shown => playState is { } ui ? ui.playMode ? 1 : 0 : index;

    public PreviewIcon() => RaycastTarget = false;

    protected override void Draw(in UiDrawContext ctx)
    {
        var c = (ctx.TopLeft + ctx.BottomRight) / 2;
        var s = Math.Min(Vector2.Distance(ctx.TopLeft, ctx.TopRight), Vector2.Distance(ctx.TopLeft, ctx.BottomLeft)) * 0.32f;
        var r = ctx.Renderer;
        switch (Shown)
        {
            case 0:
                ItemPictures.Triangle(ctx, c + new Vector2(-s * 0.7f, -s), c + new Vector2(s, 0), c + new Vector2(-s * 0.7f, s), Color.White);
                break;
            case 1:
                r.DrawRectangle(new Rect(c.X - s * 0.75f, c.Y - s, s * 0.5f, 2 * s), ctx.Apply(Color.White));
                r.DrawRectangle(new Rect(c.X + s * 0.25f, c.Y - s, s * 0.5f, 2 * s), ctx.Apply(Color.White));
                break;
            default:
                r.DrawCircle(c, s, ctx.Apply(Color.White));
                r.DrawCircle(c, s * 0.8f, ctx.Apply(index == 3 ? new Color(1f, 0.2f, 0.25f) : new Color(0.55f, 0.15f, 0.2f)));
                break;
        }
    }
}
