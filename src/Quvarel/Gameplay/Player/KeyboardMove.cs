using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;

namespace Quvarel.Gameplay.Player;

/// <summary>
/// Keyboard play for the desktop, beside the mouse as the finger: Left/Right (A/D) send the character one lane over
/// in the lane-swiping mode and steer while held in the finger-steering mode; Up, W or Space jumps.
/// </summary>
public sealed class KeyboardMove : Behaviour
{
    /// <summary>How far ahead of the character a held key puts the goal: far enough to move at full speed.</summary>
    public const float SteerLead = 0.2f;

    /// <summary>0 finger steering, 1 lane swiping (the save's control mode).</summary>
    public int mode;

    private int _held;
    // A key held down while the road took no input (game over, pause, a popup) steers only once let go and pressed again.
    private bool _stale;

    protected override void Update()
    {
        var engine = GameUtilities.engine;
        var move = PlayerMove.Instance;
        if (engine == null || move == null) return;

        bool left = Input.GetKey(Key.Left) || Input.GetKey(Key.A);
        bool right = Input.GetKey(Key.Right) || Input.GetKey(Key.D);
        if (!engine.TakesRoadInput)
        {
            _stale = left || right;
            _held = 0;
            return;
        }
        if (_stale)
        {
            if (!left && !right) _stale = false;
            left = right = false;
        }

        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.Space)) move.Jump();

        if (mode == 1)
        {
            if (Pressed(Key.Left, Key.A) is { } l) Lane(engine, move, -1, l);
            if (Pressed(Key.Right, Key.D) is { } r) Lane(engine, move, 1, r);
            return;
        }

        var dir = left == right ? 0 : left ? -1 : 1;
        if (dir != 0)
        {
            move.Goal = Math.Clamp(GameUtilities.GetNormalizedPlayerTrackPosition() + dir * SteerLead, 0f, 1f);
            _held = dir;
        }
        else if (_held != 0)
        {
            // Letting go acts as lifting the finger.
            _held = 0;
            if (!engine.isJumping) move.movement *= move.movementRelease;
            move.goalSet = false;
        }
    }

    /// <summary>When either key was pressed this frame, the time of that press.</summary>
    private static double? Pressed(Key a, Key b) =>
        Input.GetKeyDown(a) ? Input.GetKeyTime(a) : Input.GetKeyDown(b) ? Input.GetKeyTime(b) : null;

    private static void Lane(GameplayEngine engine, PlayerMove move, int dir, double pressTime)
    {
        if (engine.isJumping && GameUtilities.lockJump) return;
        var lane = (int)GameUtilities.GetPlayerTrackPosition();
        move.SwipeTo(dir > 0 ? (lane + 1.5f) / 5f : (lane - 0.5f) / 5f, GameUtilities.PressAge(pressTime));
    }
}
