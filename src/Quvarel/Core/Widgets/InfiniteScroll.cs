using System.Numerics;
using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Core.Widgets;

/// <summary>
/// A vertical list of any length shown with a small ring of rows: rows that leave the view at one end are moved
/// to the other and refilled. Offsets here are in canvas units, y down inside the content.
/// </summary>
public sealed class InfiniteScroll : Behaviour
{
    public const int MaxRows = 51;

    public UiElement dataTransform = null!;
    public UiElement viewTransform = null!;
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
        viewSize = viewTransform.rect.Height;
        objects.Clear();
        var s = template.size;
        var sum = 0f;
        var i = 0;
        while (sum < s * 1.4f + viewSize)
        {
            var copy = GameObject.Instantiate(template.GameObject, dataTransform.Transform);
            copy.SetActive(true);
            var row = copy.GetComponent<ScrollElement>()!;
            var lp = template.Transform.LocalPosition;
            copy.Transform.LocalPosition = lp - new Vector3(0, i * s, 0);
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

    public void SetSize(float height)
    {
        var r = dataTransform.rect;
        dataTransform.rect = r with { Height = height };
    }

    public ScrollElement GetFirst() => objects[poolIndex];
    public ScrollElement GetLast() => objects[(poolIndex + poolCount - 1) % poolCount];

    /// <summary>How far the list has scrolled up (0 at the top).</summary>
    private float Y => dataTransform.Transform.LocalPosition.Y;

    /// <summary>Top offset of a row inside the content (0 at the content's top, negative below).</summary>
    private static float Top(ScrollElement e) => e.Transform.LocalPosition.Y - e.rectTransform.rect.Y;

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
        first.Transform.LocalPosition = last.Transform.LocalPosition - new Vector3(0, last.size, 0);
        poolIndex = (poolIndex + 1) % poolCount;
        first.Init(currentIndexTotal + poolCount);
        currentIndexTotal++;
    }

    private void MoveLastToFront()
    {
        var first = GetFirst();
        var last = GetLast();
        last.Transform.LocalPosition = first.Transform.LocalPosition + new Vector3(0, first.size, 0);
        poolIndex = (poolIndex + poolCount - 1) % poolCount;
        currentIndexTotal--;
        last.Init(currentIndexTotal);
    }
}
