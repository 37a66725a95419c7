using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// The grade shown over a judged star for two seconds; for the first misses that cost a life it also draws a line
/// from the grade to the life gauge. Pooled: it deactivates itself when done.
/// </summary>
public sealed class StarText : Behaviour
{
    public const float ShowTime = 2f;

    public RectTransform? linkRect;
    public Image? gradeImage;
    public Text? gradeLabel;
    /// <summary>One picture per grade (Perfect, Great, Good, Miss); without it the grade's name is written.</summary>
    public Sprite?[] gradeSprites = new Sprite?[4];
    public Color[] gradeColors = [new(1f, 0.9f, 0.3f), new(0.5f, 1f, 0.6f), new(0.5f, 0.8f, 1f), new(1f, 0.35f, 0.35f)];
    /// <summary>The ring or flash that bursts behind a hit's grade (hidden on a miss).</summary>
    public Image? burst;
    /// <summary>Fades the whole text out at the end of its time.</summary>
    public CanvasGroup? group;
    public GameplayEngine? engine;
    /// <summary>The life gauge the line points at.</summary>
    public RectTransform? lifeGauge;

    public ScoreGrade Grade { get; private set; }
    /// <summary>Seconds of game time since the grade was shown.</summary>
    public float Age { get; private set; }
    public bool LifeLineShown => linkRect != null && linkRect.GameObject.ActiveSelf;

    public void Init(ScoreGrade grade, StarScript star) => Show(grade, star, true);

    public void Init(ScoreGrade grade, MashableStarScript mash) => Show(grade, mash, false);

    /// <summary>Shows the grade where the star is; zeroOffsets is false for mash stars, which keep their own.</summary>
    public void Show(ScoreGrade grade, Component star, bool zeroOffsets)
    {
        Grade = grade;
        var rect = (RectTransform)Transform;
        if (star.Transform is RectTransform s)
        {
            if (GameUtilities.starsContainer is { } container && rect.Parent != container) rect.SetParent(container, false);
            rect.AnchorMin = s.AnchorMin;
            rect.AnchorMax = s.AnchorMax;
            if (zeroOffsets) { rect.OffsetMin = Vector2.Zero; rect.OffsetMax = Vector2.Zero; }
            else { rect.OffsetMin = s.OffsetMin; rect.OffsetMax = s.OffsetMax; }
        }
        int g = (int)grade;
        if (gradeImage != null)
        {
            gradeImage.Sprite = g < gradeSprites.Length ? gradeSprites[g] : null;
            gradeImage.Enabled = gradeImage.Sprite != null;
        }
        if (gradeLabel != null)
        {
            gradeLabel.Value = gradeImage?.Sprite != null ? "" : GradeWord(grade);
            if (g < gradeColors.Length) gradeLabel.Color = gradeColors[g];
        }
        Age = 0;
        if (burst != null)
        {
            burst.Enabled = grade != ScoreGrade.Miss;
            if (g < gradeColors.Length) burst.Color = gradeColors[g];
        }
        _shiftX = 0f;
        _paired = false;
        Separate();
        Animate();
        var e = engine ?? GameUtilities.engine;
        // Read before the controller counts this miss: the line marks the first three misses that cost a life.
        bool line = grade == ScoreGrade.Miss && e != null && e.starsMissed <= 2 && !e.Invulnerable;
        linkRect?.GameObject.SetActive(line);
        if (line) InitLifeLink();
        GameObject.SetActive(true);
        StopAllCoroutines();
        var end = _ends.Take();
        end.Seconds = ShowTime;
        end.Action = _hide ??= Hide;
        RunFrameTask(end);
    }

    protected override void Update()
    {
        Age += Time.DeltaTime;
        Animate();
    }

    /// <summary>
    /// The grade's look over its life: a hit's word pops in over a bursting ring (a perfect pops biggest), a miss's
    /// word drops and shudders; all fade out over the last half second.
    /// </summary>
    private void Animate()
    {
        var t = Age;
        var word = gradeLabel?.Transform ?? gradeImage?.Transform;
        if (word is RectTransform w)
        {
            float scale, rise, tilt = 0f;
            if (Grade == ScoreGrade.Miss)
            {
                scale = 1f;
                rise = -18f * MathF.Min(t / 0.3f, 1f);
                tilt = t < 0.4f ? MathF.Sin(t * 60f) * 12f * (1f - t / 0.4f) : 0f;
            }
            else
            {
                // Two grades side by side (a double star) do not pop, or they would cover each other.
                var pop = _paired ? 1f : Grade == ScoreGrade.Perfect ? 1.8f : Grade == ScoreGrade.Great ? 1.5f : 1.3f;
                var k = MathF.Min(t / 0.18f, 1f);
                scale = pop + (1f - pop) * (1f - (1f - k) * (1f - k));
                rise = 24f * MathF.Min(t / ShowTime, 1f);
            }
            w.LocalScale = new Vector3(scale, scale, 1f);
            w.AnchoredPosition = new Vector2(InsideX(_shiftX, scale), rise);
            w.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        }
        if (burst != null && burst.Enabled)
        {
            var k = MathF.Min(t / 0.45f, 1f);
            var size = Grade == ScoreGrade.Perfect ? 2.6f : 1.9f;
            burst.Transform.LocalScale = new Vector3(0.5f + (size - 0.5f) * k);
            var c = burst.Color;
            burst.Color = c with { A = 1f - k };
        }
        if (group != null) group.Alpha = Math.Clamp((ShowTime - t) / 0.5f, 0f, 1f);
    }

    /// <summary>Space kept between a grade and the screen's edge or its neighbour, in canvas units.</summary>
    public const float Margin = 4f;

    private float _shiftX;
    private bool _paired;

    /// <summary>Where the grade's word is drawn now: its box across the screen in the container's units.</summary>
    public (float Left, float Right) WordSpan
    {
        get
        {
            var scale = (gradeLabel?.Transform ?? gradeImage?.Transform)?.LocalScale.X ?? 1f;
            var x = Centre() + InsideX(_shiftX, scale);
            var half = WordWidth() * scale * 0.5f;
            return (x - half, x + half);
        }
    }

    private float ContainerWidth() => (Transform.Parent as RectTransform)?.Size.X ?? 0f;

    /// <summary>The centre of the star's cell, from the container's left edge.</summary>
    private float Centre()
    {
        var r = (RectTransform)Transform;
        var w = ContainerWidth();
        return (r.AnchorMin.X + r.AnchorMax.X) * 0.5f * w + (r.OffsetMin.X + r.OffsetMax.X) * 0.5f;
    }

    private float WordWidth()
    {
        if (gradeLabel != null && gradeLabel.Value.Length > 0) return gradeLabel.PreferredWidth;
        return (gradeImage?.Transform as RectTransform)?.Size.X ?? 0f;
    }

    /// <summary>The word's offset from its cell's centre that keeps it, at the given scale, inside the screen.</summary>
    private float InsideX(float shift, float scale)
    {
        var w = ContainerWidth();
        if (w <= 0f) return shift;
        var half = WordWidth() * scale * 0.5f;
        var c = Centre();
        if (2f * (half + Margin) >= w) return w * 0.5f - c;
        return Math.Clamp(c + shift, Margin + half, w - Margin - half) - c;
    }

    /// <summary>
    /// A grade shown together with another one on the same row (the two stars of a double) moves aside until the
    /// two words no longer cover each other; neither pops. When the screen's edge leaves no room on one side, the
    /// other word moves instead.
    /// </summary>
    private void Separate()
    {
        if (Transform.Parent is not { } parent) return;
        var me = (RectTransform)Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).GameObject.GetComponent<StarText>();
            if (other == null || other == this || !other.GameObject.ActiveSelf || other.Age > PairWindow) continue;
            var o = (RectTransform)other.Transform;
            if (MathF.Abs(o.AnchorMin.Y - me.AnchorMin.Y) > 0.01f || MathF.Abs(o.AnchorMin.X - me.AnchorMin.X) < 0.01f) continue;
            _paired = other._paired = true;
            var (ol, or) = (other.Centre() + other.InsideX(other._shiftX, 1f) - other.WordWidth() * 0.5f, other.Centre() + other.InsideX(other._shiftX, 1f) + other.WordWidth() * 0.5f);
            var half = WordWidth() * 0.5f;
            var c = Centre();
            bool right = c >= (ol + or) * 0.5f;
            var want = right ? or + Margin + half : ol - Margin - half;
            _shiftX = want - c;
            var at = c + InsideX(_shiftX, 1f);
            // Held back by the edge: the other word makes the rest of the room.
            var overlap = right ? or + Margin - (at - half) : (at + half) - (ol - Margin);
            if (overlap > 0.01f) other._shiftX += right ? -overlap : overlap;
        }
    }

    /// <summary>Grades shown within this many seconds of each other belong to one double star.</summary>
    public const float PairWindow = 0.3f;

    public void InitLifeLink()
    {
        var e = engine ?? GameUtilities.engine;
        if (GameUtilities.tapSound) e?.PlaySound("StarBad");
        if (linkRect == null || lifeGauge == null) return;
        // The line's left end (its pivot) sits on the grade.
        linkRect.Pivot = new Vector2(0f, 0.5f);
        var corners = linkRect.GetWorldCorners();
        var from = new Vector2((corners[0].X + corners[1].X) / 2f, (corners[0].Y + corners[1].Y) / 2f);
        var to = Centre(lifeGauge);
        var v = to - from;
        // The line starts at the grade (its pivot is its left end) and reaches the gauge: the world distance in the
        // line's own units. (A fixed factor of the screen's shape made the first miss's line cross the screen.)
        linkRect.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI);
        var scale = MathF.Abs(linkRect.Parent?.LossyScale.X ?? 1f);
        if (scale < 1e-6f) scale = 1f;
        linkRect.SizeDelta = new Vector2(v.Length() / scale, 15f);
    }

    private static Vector2 Centre(RectTransform r)
    {
        var c = r.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private readonly RoutinePool<DelayedCall> _ends = new();
    private Action? _hide;

    private void Hide() => GameObject.SetActive(false);

    /// <summary>The grade in the player's language.</summary>
    public static string GradeWord(Quvarel.Gameplay.Scoring.ScoreGrade grade) => grade switch
    {
        Quvarel.Gameplay.Scoring.ScoreGrade.Perfect => Quvarel.Core.Services.Terms.Get("GAMEPLAY_GRADE_PERFECT", "Perfect"),
        Quvarel.Gameplay.Scoring.ScoreGrade.Great => Quvarel.Core.Services.Terms.Get("GAMEPLAY_GRADE_GREAT", "Great"),
        Quvarel.Gameplay.Scoring.ScoreGrade.Good => Quvarel.Core.Services.Terms.Get("GAMEPLAY_GRADE_GOOD", "Good"),
        _ => Quvarel.Core.Services.Terms.Get("GAMEPLAY_GRADE_MISS", "Miss"),
    };
}
