using System.Globalization;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>Copies the level controller's head-up values into the interface texts each frame.</summary>
public sealed class GameplayHud : Behaviour
{
    public Text? score;
    public Text? combo;
    public Text? timer;
    public Text? countdown;
    public Text? banner;
    /// <summary>The score screen: while it is up the head-up texts are cleared so none shows through it.</summary>
    public GameObject? scorePanel;
    /// <summary>The whole head-up layer (bar, buttons): faded out under the score screen.</summary>
    public CanvasGroup? hudGroup;

    // The lives are the bar's own count (ProgressionBar). Texts are rebuilt only when what they show changes, so a
    // frame of play makes no garbage.
    private int _shownCount = int.MinValue;

    protected override void LateUpdate()
    {
        var e = GameUtilities.engine;
        if (e == null) return;
        var underScore = scorePanel != null && scorePanel.ActiveInHierarchy;
        if (hudGroup != null) hudGroup.Alpha = underScore ? 0f : 1f;
        if (underScore)
        {
            foreach (var t in new[] { score, combo, timer, countdown, banner })
                if (t != null) t.Value = "";
            ShowScore(-1);
            return;
        }
        if (score != null) ShowScore(e.lastScore);
        if (combo != null) combo.Value = e.comboText;
        if (timer != null) timer.Value = e.gameTimerText;
        int count = e.isInCountdown && e.countdownNumber > 0 ? e.countdownNumber : 0;
        if (countdown != null && count != _shownCount)
        {
            _shownCount = count;
            countdown.Value = count > 0 ? count.ToString(CultureInfo.CurrentCulture) : "";
        }
        if (banner != null)
            // The game-over panel carries its own title.
            banner.Value = e.isInRitual ? Terms.Get("GAMEPLAY_LEVEL_COMPLETE", "Level complete") : "";
    }

    // The score is shown as a row of pieces ("- ", the digit groups, " -") whose strings are kept, laid out around
    // the score label's centre in its font; the label itself stays empty and carries the bumps and fades.
    private const int MaxPieces = 7;
    private readonly Text?[] _pieces = new Text?[MaxPieces];
    private readonly string[] _pieceText = new string[MaxPieces];
    private long _shownScore = long.MinValue;
    /// <summary>The width the score may take between the pause button and the time.</summary>
    public float scoreMaxWidth = 180f;

    private void ShowScore(long value)
    {
        if (score == null) return;
        score.Value = "";
        if (_pieces[0] == null)
        {
            for (var i = 0; i < MaxPieces; i++)
            {
                var rect = RectTransform.Create("ScorePiece" + i, score.RectTransform);
                var go = rect.GameObject;
                rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
                var t = go.AddComponent<Text>();
                t.Alignment = Quvarel.Platform.Text.TextAlignment.MiddleLeft;
                t.HorizontalOverflow = Quvarel.Platform.Text.TextWrapMode.Overflow;
                t.RichText = false;
                _pieces[i] = t;
            }
        }
        for (var i = 0; i < MaxPieces; i++)
        {
            var p = _pieces[i]!;
            p.Font = score.Font;
            if (p.FontSize > score.FontSize || value != _shownScore) p.FontSize = score.FontSize;
            p.Style = score.Style;
            p.Color = score.Color;
        }
        if (value == _shownScore) return;
        _shownScore = value;
        var count = 0;
        if (value >= 0)
        {
            _pieceText[count++] = "-";
            count += HudNumbers.ScoreGroups(value, _pieceText.AsSpan(1, MaxPieces - 2));
            _pieceText[count++] = "-";
        }
        // The dashes stand a space's width from the number (a piece's own trailing space is not measured).
        var gap = score.FontSize * 0.28f;
        float width = count > 2 ? 2 * gap : 0f;
        for (var i = 0; i < MaxPieces; i++)
        {
            var p = _pieces[i]!;
            p.Value = i < count ? _pieceText[i] : "";
            if (i < count) width += p.PreferredWidth;
        }
        // A long score gets smaller rather than running into the pause button and the time beside it.
        if (width > scoreMaxWidth && width > 0f)
        {
            var fit = score.FontSize * scoreMaxWidth / width;
            gap *= fit / score.FontSize;
            width = count > 2 ? 2 * gap : 0f;
            for (var i = 0; i < count; i++)
            {
                _pieces[i]!.FontSize = fit;
                width += _pieces[i]!.PreferredWidth;
            }
        }
        var height = score.RectTransform.Rect.Height;
        var x = -width / 2f;
        for (var i = 0; i < count; i++)
        {
            var p = _pieces[i]!;
            var w = p.PreferredWidth;
            if (i == count - 1) x += gap;
            p.RectTransform.SizeDelta = new System.Numerics.Vector2(w + 1f, height);
            p.RectTransform.AnchoredPosition = new System.Numerics.Vector2(x, 0f);
            x += w + (i == 0 ? gap : 0f);
        }
    }
}
