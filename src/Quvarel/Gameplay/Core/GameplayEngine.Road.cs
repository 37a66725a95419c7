using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Player;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Core;

/// <summary>The player's action tasks: jump, crouch, falls off the road and the blink while the player cannot be hurt.</summary>
public partial class GameplayEngine
{
    /// <summary>Blinks alternate this often, in scaled seconds.</summary>
    public const float BlinkStep = 0.14f;
    public const float FallDrop = 0.3f;
    /// <summary>Extra invulnerable time after a fall, on top of the usual window.</summary>
    public const float FallGrace = 3.5f;

    private bool _borderL = true;
    private bool _borderR = true;

    /// <summary>The left road border stands (a border event changes it).</summary>
    public bool BorderLStatus
    {
        get => _borderL;
        set { _borderL = value; BorderChanged?.Invoke(true, value); }
    }

    /// <summary>The right road border stands.</summary>
    public bool BorderRStatus
    {
        get => _borderR;
        set { _borderR = value; BorderChanged?.Invoke(false, value); }
    }

    /// <summary>Lets the road's looks grow or shrink a border (left?, standing?).</summary>
    public event Action<bool, bool>? BorderChanged;

    /// <summary>The tint the colour switch gives the player (white blended towards its colour); white without one.</summary>
    public Func<Color>? playerNormalColor;

    /// <summary>The drawn parts of the player character whose colour blinks.</summary>
    public IReadOnlyList<PrimitiveRenderer> PlayerMaterials =>
        GameUtilities.playerObject?.GetComponentsInChildren<PrimitiveRenderer>(true) ?? [];

    /// <summary>Judges a finished mash star; the judging half of the controller supplies the grade.</summary>
    public Func<MashableStarScript, ScoreGrade>? mashJudge;

    public IEnumerator PlayerJump()
    {
        isJumping = true;
        GameUtilities.characterAnimator?.Jump();
        StartCoroutine(StopJump(jumpLength));
        while (isJumping) yield return null;
        PlayerMove.Instance?.StopMovement();
    }

    public IEnumerator StopJump(float duration)
    {
        yield return new WaitForSeconds(duration);
        isJumping = false;
    }

    public IEnumerator PlayerCrouch()
    {
        isCrouching = true;
        var player = GameUtilities.playerObject?.Transform;
        var noted = player?.LocalScale ?? Vector3.One;
        var half = crouchDuration / 2f;
        var elapsed = 0f;
        while (elapsed < half)
        {
            SetHeight(player, noted, 1f - 0.5f * (elapsed / half));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        elapsed = 0f;
        while (elapsed < half)
        {
            SetHeight(player, noted, 0.5f + 0.5f * (elapsed / half));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        SetHeight(player, noted, 1f);
        isCrouching = false;
    }

    private static void SetHeight(Transform? player, Vector3 noted, float y)
    {
        if (player != null) player.LocalScale = new Vector3(noted.X, y, noted.Z);
    }

    public IEnumerator OutOfBoundsCheck()
    {
        while (true)
        {
            var p = GameUtilities.GetNormalizedPlayerTrackPosition();
            if ((p < OutOfBoundsLeft && !BorderLStatus) || (p > OutOfBoundsRight && !BorderRStatus)) OutOfBounds();
            yield return null;
        }
    }

    public IEnumerator PlayerFall()
    {
        invulnerable = true;
        lastHit = GameUtilities.GetCurrentAudioTime() + FallGrace;
        var end = Time.GameTime + FallDrop;
        var fallSpeed = 0f;
        var player = GameUtilities.playerObject;
        while (Time.GameTime < end)
        {
            yield return null;
            fallSpeed -= gravity * Time.DeltaTime;
            if (player != null) player.Transform.Position += new Vector3(0, fallSpeed * Time.DeltaTime, 0);
        }

        progressScript?.ProgressUpdate(ProgressEventType.Fall, 1);
        yield return ZoomCamera(0.5f, 0, 0.75f, Vector3.Zero);

        player?.SetActive(false);
        StartCoroutine(BlinkCharacter(invulnerabilityTime + FallGrace, false, true));
        isFalling = false;
        GameUtilities.characterAnimator?.Reset();

        if (player != null) player.Transform.Position = new Vector3(GameUtilities.GetLaneCoord(defaultLane), 0, 0);
        var move = PlayerMove.Instance;
        if (move != null)
        {
            move.swipeGoalSet = false;
            move.Goal = 0.5f;
            move.goalSet = false;
            move.LockMovement = false;
        }
        player?.SetActive(true);

        yield return DezoomCamera(0.5f, 0, 1);
        GameUtilities.characterAnimator?.Faster();
    }

    /// <summary>Blinks the player for <paramref name="duration"/> scaled seconds; the other two arguments have no effect.</summary>
    public IEnumerator BlinkCharacter(float duration, bool animation, bool front)
    {
        var start = Time.GameTime;
        var toggle = true;
        while (Time.GameTime < start + duration)
        {
            toggle = !toggle;
            var c = toggle ? NormalPlayerColor() : blinkColor;
            foreach (var r in PlayerMaterials) r.Color = c;
            yield return new WaitForSeconds(BlinkStep);
        }
        var normal = NormalPlayerColor();
        foreach (var r in PlayerMaterials) r.Color = normal;
    }

    private Color NormalPlayerColor() => playerNormalColor?.Invoke() ?? Color.White;
}
