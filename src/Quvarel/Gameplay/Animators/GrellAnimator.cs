using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// The villain who pursues the character: out of sight while many lives remain, one step closer per lost life,
/// threatening on the last one, and catching the character at game over.
/// </summary>
public class GrellAnimator : BaseAnimator
{
    public SkeletonRenderer3D[] materials = [];
    /// <summary>The level's tint, taken from the level controller after the first frame; it also carries his fade.</summary>
    public ILevelTint? colorSwitch;
    public Color lastColor = Color.Black;
    public float lastFactor = 1f;
    public SkeletonAnimation? skeleton;
    public Vector3 offScreenPosition;
    public Vector3 farPosition;
    public Vector3 nearPosition;
    public Vector3 offsetGameOver;
    public string idleAnimation = "";
    public string nearCatchAnimation = "";
    public string catchAnimation = "";
    public float alphaFactor;
    public float lastAlpha;
    public Vector3 goal;
    public bool goalSet;
    public bool nearState;

    protected override void Start()
    {
        skeleton ??= GetComponent<SkeletonAnimation>();
        effects ??= GameUtilities.soundFX;
        if (soundBank != null) effects?.LoadBankAsset(soundBank);
        StartCoroutine(Setup());
    }

    private IEnumerator Setup()
    {
        yield return new WaitForEndOfFrame();
        colorSwitch ??= GameUtilities.engine?.colorSwitch;
        goal = offScreenPosition;
        goalSet = false;
        skeleton?.SetAnimation(0, idleAnimation, true);
        nearState = false;
    }

    public virtual void UpdateGoal(float life, float maxLife) => UpdateGoal((int)life, (int)maxLife);

    /// <summary>The pursuer's sound bank: played when he steps closer and when he catches the rider.</summary>
    public const string CloserBank = "PursuerCloser";

    public virtual void UpdateGoal(int life, int maxLife)
    {
        var before = goal;
        if (life <= 0)
        {
            var player = GameUtilities.playerObject?.Transform.Position ?? Transform.Position;
            goal = player + offsetGameOver;
        }
        else if (maxLife * 0.5f < life - 1) goal = offScreenPosition;
        else
        {
            // With a single life there is no half to divide by: the near position is the one-life place.
            var half = maxLife / 2;
            var f = half > 0 ? Math.Clamp((life - 1) / (float)half, 0f, 1f) : 0f;
            goal = Vector3.Lerp(nearPosition, farPosition, f);
        }
        goalSet = Vector3.DistanceSquared(goal, Transform.Position) >= 0.1f;
        // Coming into sight or a step nearer is heard.
        if (life > 0 && goal != offScreenPosition && goal.Z < before.Z - 0.1f) effects?.PlaySound(CloserBank);
        if (life == 1) SetNearCatch();
        else if (life >= 2) SetNormal();
    }

    public void SetNearCatch()
    {
        if (nearState) return;
        skeleton?.SetAnimation(0, nearCatchAnimation, true);
        nearState = true;
    }

    public void SetNormal()
    {
        if (!nearState) return;
        skeleton?.SetAnimation(0, idleAnimation, true);
        nearState = false;
    }

    protected override void Update()
    {
        alphaFactor = Visibility(Transform.Position.Z);
        if (colorSwitch != null && (colorSwitch.c != lastColor || colorSwitch.brenkFactor != lastFactor || alphaFactor != lastAlpha))
        {
            lastColor = colorSwitch.c;
            lastFactor = colorSwitch.brenkFactor;
            lastAlpha = alphaFactor;
            var tint = Color.Lerp(Color.White, lastColor, lastFactor);
            tint = Color.Lerp(tint, Color.Clear, 1f - alphaFactor);
            foreach (var m in materials) m.Tint = tint;
            TintApplied?.Invoke(tint);
        }
        if (goalSet) UpdatePosition();
    }

    /// <summary>Raised on the frames the tint changes.</summary>
    public event Action<Color>? TintApplied;

    public float Visibility(float z)
    {
        if (z < farPosition.Z) return 1f;
        var m = (farPosition.Z + offScreenPosition.Z) / 2f;
        if (z > m) return 0f;
        var span = (offScreenPosition.Z - farPosition.Z) * 0.5f;
        return span > 0f ? 1f - Math.Clamp((z - farPosition.Z) / span, 0f, 1f) : 1f;
    }

    // Real time: he keeps closing in while game over has stopped the game's clock.
    public void UpdatePosition() => Transform.Position = Vector3.Lerp(Transform.Position, goal, 5f * Time.UnscaledDeltaTime);

    public virtual void Catch()
    {
        effects?.PlaySound(CloserBank);
        if (skeleton == null) return;
        skeleton.UnscaledTime = true;
        skeleton.SetAnimation(0, catchAnimation, false);
    }

    public virtual void Reset()
    {
        if (skeleton != null)
        {
            skeleton.SetToSetupPose();
            skeleton.UnscaledTime = false;
            skeleton.SetAnimation(0, idleAnimation, true);
        }
        nearState = false;
    }
}
