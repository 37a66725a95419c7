using Quvarel.Core.Menu.Standins;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Widgets;

/// <summary>Makes other scroll views follow a master at 95 % of its position, for parallax.</summary>
public sealed class ScrollRectLinker : Behaviour
{
    public ScrollRect master = null!;
    public ScrollRect[] slaves = [];
    public bool horizontal = true;
    public bool vertical;

    protected override void Start() => master.onValueChanged += _ => UpdateMaster();

    public void UpdateMaster()
    {
        foreach (var s in slaves)
        {
            if (horizontal) s.horizontalNormalizedPosition = master.horizontalNormalizedPosition * 0.95f;
            if (vertical) s.verticalNormalizedPosition = master.verticalNormalizedPosition * 0.95f;
        }
    }
}
