using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Widgets;

/// <summary>One pooled row of an <see cref="InfiniteScroll"/>; fills itself for an entry number.</summary>
public abstract class ScrollElement : Behaviour
{
    public GameObject go => GameObject;
    public UiElement rectTransform = null!;
    public float size = 100f;

    public abstract void Init(int number);
}
