/*
 * Turns grid taps into stars by appending to four parallel static lists and placing a marker for
 * each star at its time on the waveform. starClick handles live taps and addStar rebuilds finished
 * stars; both use MakeMarker, then give the marker its list index. A hold is one list entry with
 * two markers linked through otherStar, the end one flagged slaveStar. Between the two taps of a
 * hold, waitingForShootingStar, lastStar and lastStarTime carry the open start; switching mode or
 * disabling the component turns it back into a tap star.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Creator.FirstGen;

/// <summary>
/// The star editor: taps on the 7 × 3 grid become stars at the music's time. In the shooting-stars mode a first
/// tap starts a hold star and the next, later tap ends it at its slot. The stars live in four lists, one entry
/// per star in order of creation; a removed star keeps its entries as −1 so every marker's index stays valid.
/// </summary>
public sealed class StarsCreator : Behaviour
{
    public enum StarMode { NormalStars = 0, ShootingStars = 1 }

    public static readonly List<float> timeOfStars = [];
    public static readonly List<int> posOfStars = [];
    /// <summary>
    /// Milliseconds, while the times are in seconds; 0 means a tap star, or a hold whose end has
    /// not been tapped yet.
    /// </summary>
    public static readonly List<int> durationOfStars = [];
    public static readonly List<int> finishOfStars = [];

    public SoundWaveform? soundwaveScript;
    public RectTransform? data, starsParent;
    public StarMode mode = StarMode.NormalStars;
    public GameObject? normalModeObject, shootingModeObject;
    public CreatorUI? ui;
    public Color normalGridColor = new(0.3f, 0.32f, 0.5f, 1f);
    public List<Graphic> gridImages = [];
    /// <summary>The slot numbers on the grid: light on the normal grid, dark on the white hold grid.</summary>
    public List<Graphic> gridLabels = [];
    public Color normalLabelColor = new(1, 1, 1, 0.6f), holdLabelColor = new(0.12f, 0.1f, 0.2f, 0.85f);
    public Text? modeLabel;

    public bool waitingForShootingStar;
    public StarDrag? lastStar;
    public float lastStarTime;

    /// <summary>
    /// Empties the four lists together, since an index must mean the same star in each; markers
    /// already on screen are not touched here.
    /// </summary>
    public static void ClearLists()
    {
        timeOfStars.Clear();
        posOfStars.Clear();
        durationOfStars.Clear();
        finishOfStars.Clear();
    }

    public List<float> getListOfStarsTime() => timeOfStars;
    public List<int> getListOfStarsPosition() => posOfStars;
    public List<int> getListOfStarsDuration() => durationOfStars;
    public List<int> getListOfStarsFinish() => finishOfStars;

    protected override void OnEnable()
    {
        ToggleMode(StarMode.NormalStars);
        waitingForShootingStar = false;
    }

    protected override void OnDisable()
    {
        if (!waitingForShootingStar) return;
        waitingForShootingStar = false;
        // An open hold still has duration 0 in the lists, so changing its picture is enough to
        // make it a tap star.
        if (lastStar is { IsDestroyed: false }) lastStar.SetLook(StarPicture.Look.Plain);
    }

    /// <summary>
    /// Sets the mode and repaints the grid, but leaves a pending hold alone, so SwitchMode drops
    /// that hold before calling this.
    /// </summary>
    public void ToggleMode(StarMode m)
    {
        mode = m;
        normalModeObject?.SetActive(m == StarMode.NormalStars);
        shootingModeObject?.SetActive(m == StarMode.ShootingStars);
        foreach (var g in gridImages) g.Color = m == StarMode.ShootingStars ? Color.White : normalGridColor;
        foreach (var g in gridLabels) g.Color = m == StarMode.ShootingStars ? holdLabelColor : normalLabelColor;
        if (modeLabel != null) modeLabel.Value = m == StarMode.ShootingStars ? "Hold" : "Tap";
    }

    public void SwitchMode()
    {
        if (waitingForShootingStar)
        {
            waitingForShootingStar = false;
            if (lastStar is { IsDestroyed: false }) lastStar.SetLook(StarPicture.Look.Plain);
        }
        ToggleMode(mode == StarMode.NormalStars ? StarMode.ShootingStars : StarMode.NormalStars);
    }

    /// <summary>A tap on a grid slot at the music's time.</summary>
    public void starClick(int slot)
    {
        var t = ui?.MusicPlayerTime() ?? 0;
        if (mode == StarMode.ShootingStars && waitingForShootingStar && lastStar is { IsDestroyed: false } start)
        {
            // The end must be strictly later than the start. Otherwise the old start becomes a tap
            // star and this tap falls through to open a new hold at its own time.
            if (t > lastStarTime)
            {
                var i = start.getIndex();
                // Seconds become whole milliseconds, truncated: a start at 2 s and an end at 3.5 s
                // store 1500.
                durationOfStars[i] = (int)((t - lastStarTime) * 1000);
                finishOfStars[i] = slot;
                waitingForShootingStar = false;
                // The end marker shares the start's index, so no list entry is added for it.
                var end = MakeMarker(StarPicture.Look.End, t, slot);
                end.slaveStar = true;
                end.setIndexAndSC(i, this);
                end.otherStar = start;
                start.otherStar = end;
                end.RefreshLink();
                return;
            }
            start.SetLook(StarPicture.Look.Plain);
        }
        if (mode == StarMode.ShootingStars)
        {
            lastStarTime = t;
            waitingForShootingStar = true;
        }
        timeOfStars.Add(t);
        posOfStars.Add(slot);
        durationOfStars.Add(0);
        finishOfStars.Add(1);
        var star = MakeMarker(waitingForShootingStar ? StarPicture.Look.Hold : StarPicture.Look.Plain, t, slot);
        star.setIndexAndSC(timeOfStars.Count - 1, this);
        lastStar = star;
        ui?.addAction(CreatorAction.StarCreated(star.GameObject, true));
    }

    /// <summary>A star of the loader or of undo: a tap star, or a hold star with its end marker.</summary>
    public StarDrag addStar(float time, int slot, int duration, int finish)
    {
        timeOfStars.Add(time);
        posOfStars.Add(slot);
        durationOfStars.Add(duration);
        finishOfStars.Add(finish);
        var index = timeOfStars.Count - 1;
        // A duration of 0 or less gives a plain star without an end marker; finish is stored but
        // not used here.
        var star = MakeMarker(duration < 1 ? StarPicture.Look.Plain : StarPicture.Look.Hold, time, slot);
        star.setIndexAndSC(index, this);
        if (duration > 0)
        {
            // Back from milliseconds to seconds: time 2 with duration 1500 puts the end at 3.5 s.
            var end = MakeMarker(StarPicture.Look.End, time + duration / 1000f, finish);
            end.slaveStar = true;
            end.setIndexAndSC(index, this);
            end.otherStar = star;
            star.otherStar = end;
            end.RefreshLink();
        }
        return star;
    }

    /// <summary>
    /// Builds only the marker; the caller must add the list entry first, then set the index and
    /// link the two markers of a hold.
    /// </summary>
    private StarDrag MakeMarker(StarPicture.Look look, float time, int slot)
    {
        var rect = RectTransform.Create("Star", starsParent ?? (RectTransform)Transform);
        // Both anchors sit at the parent's left edge, half way up, so SizeDelta is the full size
        // and x counts from that edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(26, 26);
        rect.AnchoredPosition = new Vector2(soundwaveScript?.getXPositionByTime(time) ?? 0, 0);
        var picture = rect.GameObject.AddComponent<StarPicture>();
        picture.look = look;
        picture.number = StarPicture.Slot(slot);
        picture.RaycastTarget = true;
        var drag = rect.GameObject.AddComponent<StarDrag>();
        drag.img = picture;
        drag.initialColor = Color.White;
        drag.gameZone = soundwaveScript;
        drag.uiInterface = ui;
        return drag;
    }
}
