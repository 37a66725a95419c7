using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>One pooled row of an <see cref="InfiniteScroll"/>; fills itself for an entry number.</summary>
public abstract class ScrollElement : Behaviour
{
    public GameObject go => GameObject;
    public RectTransform rectTransform => (RectTransform)Transform;
    /// <summary>The row's height in canvas units; every row of a list has the same.</summary>
    public float size = 100f;

    public abstract void Init(int number);
}
