using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// A vertical list of any length shown with a small ring of rows: rows that leave the view at one end are moved
/// to the other and refilled. The content is anchored to the top of the view, so its anchored y is how far the
/// list has scrolled up; rows are anchored to the top of the content and placed by their anchored y.
/// </summary>
public sealed class InfiniteScroll : Behaviour
{
    public const int MaxRows = 51;

    public RectTransform dataTransform = null!;
    public RectTransform viewTransform = null!;
    public readonly List<ScrollElement> objects = new();
    public int poolIndex, poolCount, currentIndexTotal, totalCount;
    public float viewSize, baseSize;
    public float offsetA = 0.8f, offsetB = 0.8f;
    public bool init;

    public void PopulateBase(int count, ScrollElement template)
    {
        totalCount = count;
        SetSize(template.size * count);
        BuildPool(template);
        init = true;
        baseSize = template.size;
    }

    private void BuildPool(ScrollElement template)
    {
        viewSize = viewTransform.Height;
        objects.Clear();
        var s = template.size;
        var start = template.rectTransform.AnchoredPosition;
        var sum = 0f;
        var i = 0;
        while (sum < s * 1.4f + viewSize)
        {
            var copy = GameObject.Instantiate(template.GameObject, dataTransform);
            copy.SetActive(true);
            var row = copy.GetComponent<ScrollElement>()!;
            row.rectTransform.AnchoredPosition = start - new Vector2(0, i * s);
            objects.Add(row);
            i++;
            sum += s;
            if (objects.Count > MaxRows - 1 || objects.Count >= totalCount) break;
        }
        poolIndex = 0;
        poolCount = objects.Count;
    }

    public void InitBase()
    {
        for (var i = 0; i < poolCount; i++) objects[i].Init(i);
    }

    public void UpdateCount(int count)
    {
        totalCount = count;
        SetSize(baseSize * count);
    }

    public void Clear()
    {
        foreach (var o in objects) GameObject.Destroy(o.GameObject);
        objects.Clear();
        poolCount = 0;
        poolIndex = 0;
        init = false;
        currentIndexTotal = 0;
    }

    /// <summary>Makes the content exactly this tall, keeping its anchors.</summary>
    public void SetSize(float height)
    {
        var d = dataTransform.SizeDelta;
        dataTransform.SizeDelta = new Vector2(d.X, d.Y + height - dataTransform.Height);
    }

    public ScrollElement GetFirst() => objects[poolIndex];
    public ScrollElement GetLast() => objects[(poolIndex + poolCount - 1) % poolCount];

    /// <summary>How far the list has scrolled up (0 at the top).</summary>
    private float Y => dataTransform.AnchoredPosition.Y;

    /// <summary>A row's top edge below the content's top (0 for the first row, negative further down).</summary>
    private static float Top(ScrollElement e)
    {
        var r = e.rectTransform;
        return r.AnchoredPosition.Y + (1f - r.Pivot.Y) * r.Height;
    }

    protected override void Update()
    {
        if (!init || poolCount == 0) return;
        for (var pass = 0; pass < 2; pass++)
        {
            var first = GetFirst();
            if (poolCount + currentIndexTotal < totalCount && Top(first) - first.size + Y > offsetA * first.size)
                MoveFrontToLast();
            var last = GetLast();
            if (currentIndexTotal >= 1 && Y + viewSize < -(Top(last) + offsetB * last.size))
                MoveLastToFront();
        }
    }

    private void MoveFrontToLast()
    {
        var first = GetFirst();
        var last = GetLast();
        first.rectTransform.AnchoredPosition = last.rectTransform.AnchoredPosition - new Vector2(0, last.size);
        poolIndex = (poolIndex + 1) % poolCount;
        first.Init(currentIndexTotal + poolCount);
        currentIndexTotal++;
    }

    private void MoveLastToFront()
    {
        var first = GetFirst();
        var last = GetLast();
        last.rectTransform.AnchoredPosition = first.rectTransform.AnchoredPosition + new Vector2(0, first.size);
        poolIndex = (poolIndex + poolCount - 1) % poolCount;
        currentIndexTotal--;
        last.Init(currentIndexTotal);
    }
}
