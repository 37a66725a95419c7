/*
 * Turns the level dial and flips its icons between the two difficulties. One angle in degrees
 * drives everything: each 30 degrees brings the next icon to the pointer at the top, and Update
 * derives the current level from it. Each frame SpinMenu applies drag, inertia or snap, then an
 * automatic move may override the angle, then the stats timer, the flip and the music pulse run.
 * Angle changes go through SetAngle, which wraps the value and places the icons again. Timed steps
 * store their end time and compute progress from the time left.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Story;

// The dial: drag, inertia, snap, the automatic move, icon scale, selection and the difficulty flip.
public sealed partial class JapanAdventure
{
    /// <summary>
    /// Entry i stands for level i + 1 and is at the pointer when the angle is i × 30.
    /// </summary>
    public IconJapanAdventure[] levelIcons = [];
    public RectTransform? iconsObject;
    /// <summary>Radius of the icon circle, canvas units.</summary>
    public float wheelRadius = 170f;
    public Vector2 wheelCenter, lastMouse;
    public bool dragging;
    /// <summary>
    /// avgSpeedSpin is a smoothed speed in degrees per frame, not per second; it carries the wheel
    /// on after release.
    /// </summary>
    public float avgSpeedSpin, spinLerpSpeed = 1f;
    public double lastDragTime;
    public bool isMovingToLevel;
    public float angleToLevel, secondsMoveToLevel = 0.5f;
    /// <summary>
    /// End of the automatic move in unscaled time, set by MoveToLevel.
    /// </summary>
    public double timeMoveToLevel;
    public float maxScaleIcon = 1.7f;
    public Vector2 positionPointerOnClick;
    public Text? hardToggleText;
    public Image? hardToggleImage;
    public Image?[] circles = [];
    public Color textColorHardDisabled = new(0.5f, 0.5f, 0.5f, 1), toggleColorHardDisabled = Color.White;
    public Color textColorHardEnabled = Color.White, toggleColorHardEnabled = new(1, 0, 0, 1);
    public Color circleColorHard = new(0.9f, 0.25f, 0.3f, 0.22f), circleColorNormal = new(0.4f, 0.7f, 1f, 0.22f);
    public float secondsSwitchDifficulty = 0.3f;
    public double TimeSwitchDifficulty;
    /// <summary>
    /// updateOrbDifficulty turns true once the orbs have been swapped in the current flip, so the
    /// swap happens once per flip.
    /// </summary>
    public bool isSwitchingDifficulty, updateOrbDifficulty;
    public float angleDifficultyBegin, angleDifficultyEnd;

    private float _angle;
    /// <summary>
    /// Last frame's press as the dial counted it; a press taken elsewhere counts as up.
    /// </summary>
    private bool _pointerWasDown;
    // A press that began on a popup or a panel over the dial belongs to it until it is released.
    private bool _pressTakenElsewhere;

    public float AngleBetweenLevels => 360f / totalLevel;

    /// <summary>The wheel's angle about the view axis, 0 to 360.</summary>
    public float Angle => _angle;

    protected override void Update()
    {
        // Rounds to the nearest slot and wraps: 350 / 30 is 11.67, rounds to 12 and becomes 0, the
        // first level. It runs before this frame's spin, so the panel follows the wheel one frame
        // later.
        var index = (int)Math.Round(_angle / 30f, MidpointRounding.ToEven) % 12;
        if (index != currentLevelId)
        {
            currentLevelId = index;
            UpdateLevelInfo(index);
        }
        if (!blockSpinning) SpinMenu();
        if (isMovingToLevel)
        {
            // Progress from 0 to 1. Each frame covers that fraction of the distance still left, so
            // the move starts gently and closes in faster.
            var t = 1 - (float)((timeMoveToLevel - Time.UnscaledTime) / secondsMoveToLevel);
            if (t < 0.98f)
            {
                // Takes the shorter way round: at 350 with target 30 the target becomes 390, a
                // turn of 40 instead of 320. Once the angle has wrapped to a small value, the same
                // test brings the target back to 30.
                if (Math.Abs(_angle - angleToLevel) > 180) angleToLevel += _angle > angleToLevel ? 360 : -360;
                RotateMenu(_angle + (angleToLevel - _angle) * Math.Clamp(t, 0, 1));
            }
            else
            {
                // Lands on the exact slot, which RotateMenu needs in order to enlarge the icon
                // there.
                RotateMenu(angleToLevel);
                isMovingToLevel = false;
            }
        }
        BackgroundStep();
        // The hide time is over, so the texts can change while the panel is out of view.
        if (isHidingStats && TimeHideStats < Time.GameTime)
        {
            isHidingStats = false;
            UpdateTextLevel(currentLevelId);
        }
        if (isSwitchingDifficulty)
        {
            var t = 1 - (float)((TimeSwitchDifficulty - Time.UnscaledTime) / secondsSwitchDifficulty);
            if (t < 1)
            {
                // With a turn from 0 to 360, a quarter of the time is 90 degrees, where the icons
                // are edge-on and the change of orbs and locks is least visible.
                if (t >= 0.25f && !updateOrbDifficulty)
                {
                    SwitchDifficultyOrb();
                    updateOrbDifficulty = true;
                    drawLockLevel();
                }
                SetYRotationIcon(angleDifficultyBegin + (angleDifficultyEnd - angleDifficultyBegin) * t);
            }
            else
            {
                isSwitchingDifficulty = false;
                SetYRotationIcon(angleDifficultyEnd);
                // A long frame can jump from below a quarter straight past the end; the swap is
                // then made up for here.
                if (!updateOrbDifficulty)
                {
                    SwitchDifficultyOrb();
                    updateOrbDifficulty = true;
                    drawLockLevel();
                }
            }
        }
        VisualizeMusic();
    }

    public void SpinMenu()
    {
        // Slot and angle are taken before this frame's movement, and the icon scale below is
        // computed from them.
        var a = (int)Math.Round(_angle / 30f, MidpointRounding.ToEven);
        var b = _angle;
        var pointer = Input.MousePosition;
        var pressed = Input.MouseHeld;
        // A drag under way is not tested again, so it stays with the dial even when the pointer
        // slides over a panel.
        if (pressed && !_pointerWasDown && !dragging) _pressTakenElsewhere = PressBelongsElsewhere(pointer);
        if (!pressed) _pressTakenElsewhere = false;
        var held = pressed && !_pressTakenElsewhere;
        float s;
        if (held && !_pointerWasDown)
        {
            // The centre is measured when a drag starts, since GetAngle measures every later step
            // around it.
            if (!dragging) wheelCenter = WheelCentreOnScreen();
            positionPointerOnClick = pointer;
            lastMouse = pointer;
            avgSpeedSpin = 0;
            dragging = true;
            s = 0;
        }
        else s = avgSpeedSpin;
        _pointerWasDown = held;
        if (held && dragging)
        {
            s = GetAngle(pointer, lastMouse);
            // Follows the drag speed with a delay, about a twelfth of the gap per frame at 60
            // frames a second, so one jerky frame hardly changes the release speed.
            avgSpeedSpin += (s - avgSpeedSpin) * Math.Clamp(Time.UnscaledDeltaTime * 5, 0, 1);
            lastMouse = pointer;
        }
        else
        {
            if (!held && dragging)
            {
                lastDragTime = Time.GameTime;
                dragging = false;
                s = avgSpeedSpin;
            }
            var k = Math.Clamp(Time.UnscaledDeltaTime * spinLerpSpeed, 0, 1);
            s += (0 - s) * k;
            avgSpeedSpin += (0 - avgSpeedSpin) * k;
            // Snapping waits until 0.75 seconds after release and until the wheel has almost
            // stopped. Before any drag has ended lastDragTime is 0, which fails the first test.
            if (lastDragTime > 1 && Time.GameTime - lastDragTime > 0.75 && Math.Abs(avgSpeedSpin) < 0.03f)
            {
                var r = ((_angle % 30) + 30) % 30;
                const float h = 15;
                // Steps a tenth of the way to the nearer slot: 20 degrees into a slot gives +1
                // toward 30, and 10 degrees gives -1 back toward 0.
                s = (r > h ? 1 : -1) * (h - Math.Abs(h - r)) * 0.1f;
            }
            if (Math.Abs(s) < 1e-14) { s = 0; avgSpeedSpin = 0; }
        }
        SetAngle(_angle + s);
        a = ((a % 12) + 12) % 12;
        // Signed distance from the slot, wrapped to the short side: 355 against slot 0 gives -5.
        // The scale below is then 1.7 - 0.7 × 5 / 15, about 1.47.
        var d = b - a * 30;
        while (d > 180) d -= 360;
        while (d < -180) d += 360;
        if (levelIcons.Length > a) levelIcons[a].SetScale(maxScaleIcon + (1 - maxScaleIcon) * Math.Clamp(Math.Abs(d) / 15f, 0, 1));
        // Every other icon is at least half a slot from the pointer, where the same rule gives 1: a fast spin that
        // skips past an icon's last slot frames must not leave it grown.
        for (var i = 0; i < levelIcons.Length; i++)
            if (i != a) levelIcons[i].SetScale(1);
    }

    /// <summary>Whether a press is for something over the dial: an open popup or panel, or any widget outside the level selection.</summary>
    private bool PressBelongsElsewhere(Vector2 pointer)
    {
        if (popUpLevel is { ActiveInHierarchy: true } || custoCanvas is { ActiveInHierarchy: true }) return true;
        if (popupUnlockCusto is { GameObject.ActiveInHierarchy: true } || popupWinCusto is { GameObject.ActiveInHierarchy: true }) return true;
        var hit = EventSystem.Raycast(pointer, refresh: true).GameObject;
        if (hit == null || levelSelectionCanvas == null) return false;
        // Walks up from the widget that was hit; reaching the level selection canvas means the
        // press may turn the dial.
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == levelSelectionCanvas) return false;
        return true;
    }

    private Vector2 WheelCentreOnScreen()
    {
        if (iconsObject == null) return new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The midpoint of two opposite corners is the rectangle's centre wherever its pivot lies.
        var c = iconsObject.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>Signed angle in degrees from one pointer position to another about the wheel's centre (counter-clockwise positive).</summary>
    public float GetAngle(Vector2 pointerPosition, Vector2 firstPosition)
    {
        var u = firstPosition - wheelCenter;
        var v = pointerPosition - wheelCenter;
        // A pointer on the centre has no direction, and the division below would fail.
        if (u.LengthSquared() < 1e-6f || v.LengthSquared() < 1e-6f) return 0;
        // Rounding can push the cosine slightly past 1, for which Acos gives NaN.
        var cos = Math.Clamp(Vector2.Dot(u, v) / (u.Length() * v.Length()), -1f, 1f);
        var deg = MathF.Acos(cos) * 180f / MathF.PI;
        // The cross product gives the side: from (1, 0) to (0, 1) it is 1, hence +90.
        return u.X * v.Y - u.Y * v.X > 0 ? deg : -deg;
    }

    /// <summary>
    /// Sets the angle directly; an icon is enlarged only when it is exactly at the pointer, so all
    /// have scale 1 in between.
    /// </summary>
    public void RotateMenu(float angle)
    {
        SetAngle(angle);
        for (var i = 0; i < levelIcons.Length; i++) levelIcons[i].SetScale(Math.Abs(i - _angle / 30f) < 1e-4f ? maxScaleIcon : 1);
    }

    private void SetAngle(float angle)
    {
        // The second modulo handles negative angles: -10 becomes 350.
        _angle = ((angle % 360) + 360) % 360;
        LayoutIcons();
    }

    // Icon i sits at the pointer (the top of the wheel) when the angle is i × 30.
    private void LayoutIcons()
    {
        for (var i = 0; i < levelIcons.Length; i++)
        {
            // Later icons lie clockwise: at angle 0, icon 3 has theta 0 and sits at the right.
            var theta = (90 - i * 30 + _angle) * MathF.PI / 180f;
            var rect = (RectTransform)levelIcons[i].Transform;
            rect.AnchoredPosition = new Vector2(MathF.Cos(theta) * wheelRadius, MathF.Sin(theta) * wheelRadius);
        }
    }

    /// <summary>
    /// Takes a level counted from 1, so level 4 aims at 90 degrees. A call during a move replaces
    /// its target and restarts the time.
    /// </summary>
    public void MoveToLevel(int level)
    {
        angleToLevel = (level - 1) % 12 * 30f;
        isMovingToLevel = true;
        timeMoveToLevel = Time.UnscaledTime + secondsMoveToLevel;
    }

    public void drawLockLevel()
    {
        for (var i = 0; i < levelIcons.Length; i++) levelIcons[i].imgLocked?.SetActive(!(hardEnabled ? isUnlockedHard : isUnlocked)[i]);
    }

    public void SwitchDifficultyMode()
    {
        // Flipped first, because both calls below read the new mode.
        hardEnabled = !hardEnabled;
        UpdateHardDisplay();
        SwitchDifficultyIcon();
    }

    public void UpdateHardDisplay()
    {
        var loc = LocalizationService.Instance;
        if (hardToggleImage != null) hardToggleImage.Color = hardEnabled ? toggleColorHardEnabled : toggleColorHardDisabled;
        if (hardToggleText != null)
        {
            hardToggleText.Color = hardEnabled ? textColorHardEnabled : textColorHardDisabled;
            hardToggleText.Value = hardEnabled ? loc.GetTranslation("GAMEPLAY_HARD", "Hard") : loc.GetTranslation("GAMEPLAY_NORMAL", "Normal");
        }
        foreach (var c in circles) if (c != null) c.Color = hardEnabled ? circleColorHard : circleColorNormal;
    }

    public void SwitchDifficultyIcon()
    {
        isSwitchingDifficulty = true;
        TimeSwitchDifficulty = Time.UnscaledTime + secondsSwitchDifficulty;
        // Starts from the present turn, so a flip begun during another one continues without a
        // jump.
        angleDifficultyBegin = levelIcons.Length > 0 ? levelIcons[0].YAngle : 0;
        angleDifficultyEnd = hardEnabled ? 360 : -360;
        updateOrbDifficulty = false;
        UpdateLevelInfo(currentLevelId);
    }

    public void SetYRotationIcon(float y)
    {
        foreach (var icon in levelIcons) icon.YAngle = y;
    }

    public void SwitchDifficultyOrb()
    {
        foreach (var icon in levelIcons) icon.ShowOrbs(hardEnabled);
    }
}
