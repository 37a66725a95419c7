/*
 * Start subscribes to the master's value changes, and each change writes scaled positions to the
 * followers on the enabled axes.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>Makes other scroll views follow a master at 95 % of its position, for parallax.</summary>
public sealed class ScrollRectLinker : Behaviour
{
    public ScrollRect master = null!;
    public ScrollRect[] slaves = [];
    public bool horizontal = true;
    public bool vertical;

    protected override void Start() => master.OnValueChanged.AddListener(_ => UpdateMaster());

    public void UpdateMaster()
    {
        foreach (var s in slaves)
        {
            // A master at 0.5 puts followers at 0.475, and at 1 they stop at 0.95; the two agree
            // only at 0.
            if (horizontal) s.HorizontalNormalizedPosition = master.HorizontalNormalizedPosition * 0.95f;
            if (vertical) s.VerticalNormalizedPosition = master.VerticalNormalizedPosition * 0.95f;
        }
    }
}
