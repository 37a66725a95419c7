using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Right-aligns left-aligned texts when the language reads right to left. The texts themselves come from the
/// localisation service already fixed for display, so only the alignment changes here.
/// </summary>
public sealed class ArabicFix : Behaviour
{
    public Text?[] targets = [];

    protected override void Start()
    {
        if (!LocalizationService.Instance.IsRightToLeft) return;
        foreach (var t in targets)
        {
            if (t == null) continue;
            t.Alignment = t.Alignment switch
            {
                TextAlignment.UpperLeft => TextAlignment.UpperRight,
                TextAlignment.MiddleLeft => TextAlignment.MiddleRight,
                TextAlignment.LowerLeft => TextAlignment.LowerRight,
                var other => other,
            };
        }
    }
}
