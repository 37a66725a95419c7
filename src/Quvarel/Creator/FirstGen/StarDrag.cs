/*
 * Writes the drags and deletions of star markers into StarsCreator's shared lists, which are
 * parallel and addressed by index. A hold has two markers, star and end, that point at each other
 * through otherStar; the end reads its star's entries at its own index, so both need the same one.
 * While a drag runs only the marker and the link bar move, and the lists change on release. A
 * star's move is recorded with the old values before they are overwritten.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The timeline marker of one star, or of a hold star's end. Dragged along the strip in star mode it moves the
/// star (or the end, which sets the hold's length); dropped off the lanes, or pressed in delete mode, it goes.
/// </summary>
public sealed class StarDrag : Behaviour, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public SoundWaveform? gameZone;
    public CreatorUI? uiInterface;
    public int index;
    public StarsCreator? sc;
    public float originalTime;
    public StarPicture? img;
    public Color initialColor = Color.White;
    public StarDrag? otherStar;
    public bool slaveStar;
    public RectTransform? link;

    private bool dragging;

    public RectTransform Rect => (RectTransform)Transform;

    protected override void OnEnable()
    {
        uiInterface ??= CreatorUI.Instance;
        gameZone ??= uiInterface?.waveform;
    }

    public int getIndex() => index;

    public void setIndexAndSC(int i, StarsCreator editor)
    {
        index = i;
        sc = editor;
    }

    public void SetLook(StarPicture.Look look)
    {
        if (img != null) img.look = look;
    }

    /// <summary>
    /// For an end marker this is the start of the hold, not its end.
    /// </summary>
    public float Time => StarsCreator.timeOfStars[index];

    /// <summary>The bar from a hold star to its end, held by the end marker.</summary>
    public void RefreshLink()
    {
        if (otherStar is null) return;
        if (link == null)
        {
            link = RectTransform.Create("Link", Transform);
            link.AnchorMin = link.AnchorMax = new Vector2(0.5f, 0.5f);
            link.Pivot = new Vector2(1, 0.5f);
            var bar = link.GameObject.AddComponent<Image>();
            bar.Color = StarPicture.HoldColor with { A = 0.8f };
            bar.RaycastTarget = false;
            link.SetAsFirstSibling();
        }
        // The pivot is the bar's right edge, so it reaches back from the end to the star: 330 -
        // 110 gives 220 units.
        link.SizeDelta = new Vector2(Rect.AnchoredPosition.X - otherStar.Rect.AnchoredPosition.X, 3);
        link.AnchoredPosition = Vector2.Zero;
    }

    private bool CanDrag => uiInterface is { } ui && ui.isInStarMode() && !ui.isInDeleteMode();

    public void OnPointerDown(PointerEventData e)
    {
        if (uiInterface is { } ui && ui.isInStarMode() && ui.isInDeleteMode()) Delete();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // A refused start leaves dragging false, so the later drag events are ignored too.
        if (!CanDrag || gameZone is null) return;
        dragging = true;
        originalTime = StarsCreator.timeOfStars[index];
        Rect.AnchoredPosition = gameZone.ContentPoint(e.Position);
        uiInterface!.ShowPlacementBar(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || gameZone is null) return;
        Rect.AnchoredPosition = gameZone.ContentPoint(e.Position);
        uiInterface!.ShowPlacementBar(e.Position);
        if (slaveStar) RefreshLink();
        else otherStar?.RefreshLink();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!dragging || gameZone is null) return;
        dragging = false;
        uiInterface!.HidePlacementBar();
        // The zone is -1 when the marker is more than half the strip's height from the middle
        // line.
        var off = gameZone.nbZone(Rect.AnchoredPosition.Y) == -1;
        var t = gameZone.getTimeByPosition(Rect.AnchoredPosition.X);
        if (slaveStar)
        {
            var start = StarsCreator.timeOfStars[index];
            // An end dropped off the lanes, or before its star, leaves a tap star.
            if (off || t <= start)
            {
                Delete();
                return;
            }
            // Seconds to whole milliseconds: an end at 3.5 s with the star at 2 s stores 1500.
            StarsCreator.durationOfStars[index] = (int)((t - start) * 1000);
            Rect.AnchoredPosition = new Vector2(Rect.AnchoredPosition.X, 0);
            RefreshLink();
            return;
        }
        // Must come before Delete and the writes below, which overwrite the position and duration
        // saved here. The marker is passed as null when it is about to be destroyed.
        var record = CreatorAction.StarMoved(off ? null : GameObject, originalTime, StarsCreator.posOfStars[index]);
        record.actionStarDuration = StarsCreator.durationOfStars[index];
        record.actionStarFinish = StarsCreator.finishOfStars[index];
        uiInterface.addAction(record);
        if (off)
        {
            Delete();
            return;
        }
        t = Math.Max(0, t);
        StarsCreator.timeOfStars[index] = t;
        Rect.AnchoredPosition = new Vector2(gameZone.getXPositionByTime(t), 0);
        if (otherStar is { IsDestroyed: false } end)
        {
            // The end stays where it is, so moving the star changes the length: with the end at 5
            // s, a star moved from 2 s to 3 s goes from 3000 to 2000. An end no longer after its
            // star is deleted, leaving a tap star.
            var endTime = gameZone.getTimeByPosition(end.Rect.AnchoredPosition.X);
            if (endTime <= t) end.Delete();
            else
            {
                StarsCreator.durationOfStars[index] = (int)((endTime - t) * 1000);
                end.RefreshLink();
            }
        }
    }

    /// <summary>An end marker leaves a tap star behind; a star goes with its end, its entries marked −1.</summary>
    public void Delete()
    {
        if (IsDestroyed) return;
        if (slaveStar)
        {
            StarsCreator.durationOfStars[index] = 0;
            StarsCreator.finishOfStars[index] = 1;
            if (otherStar is { IsDestroyed: false } star)
            {
                // Without this the star's next drag would still refresh the destroyed end.
                star.otherStar = null;
                star.SetLook(StarPicture.Look.Plain);
            }
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        // Entries are marked, not removed, so the indices held by other markers stay valid.
        StarsCreator.timeOfStars[index] = -1;
        StarsCreator.posOfStars[index] = -1;
        if (otherStar is { IsDestroyed: false } endMarker) GameObject.DestroyImmediate(endMarker.GameObject);
        GameObject.DestroyImmediate(GameObject);
    }
}
