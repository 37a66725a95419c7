using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>
/// Mirrors a row's parts across its width while the language reads right to left (a switch moves to the row's start,
/// its label to the end), and puts them back for the other languages. The parts are placed from the row's left edge.
/// </summary>
public sealed class RightToLeftMirror : LanguageFollower
{
    public RectTransform[] parts = [];
    /// <summary>The row's width in canvas units.</summary>
    public float width;

    private Vector2[]? _designed;

    protected override void FollowLanguage() => Apply();

    public void Apply()
    {
        // Remember each part's left and right edge as built, once.
        if (_designed == null || _designed.Length != parts.Length)
            _designed = parts.Select(p => new Vector2(p.OffsetMin.X, p.OffsetMax.X)).ToArray();
        var mirror = LocalizationService.Instance.IsRightToLeft;
        for (var i = 0; i < parts.Length && i < _designed.Length; i++)
        {
            var (left, right) = (_designed[i].X, _designed[i].Y);
            if (mirror) (left, right) = (width - right, width - left);
            parts[i].OffsetMin = new Vector2(left, parts[i].OffsetMin.Y);
            parts[i].OffsetMax = new Vector2(right, parts[i].OffsetMax.Y);
        }
    }
}
