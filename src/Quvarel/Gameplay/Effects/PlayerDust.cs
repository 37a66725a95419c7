using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Effects;

/// <summary>The dust the character's ride raises: runs while riding, stops at take-off, bursts at landing.</summary>
public sealed class PlayerDust : Behaviour
{
    public ParticleSystem[] smokeRide = [];
    public ParticleSystem? smokeJump;

    /// <summary>Set by the installer: the dust listens to this controller's jump reports.</summary>
    public GameplayEngine? engine;

    protected override void Start()
    {
        if (engine == null) return;
        engine.EffectRequested += OnEffect;
        foreach (var s in smokeRide) s.Play();
    }

    protected override void OnDestroy()
    {
        if (engine != null) engine.EffectRequested -= OnEffect;
    }

    private void OnEffect(string name)
    {
        if (name == "JumpDust") Jump();
        else if (name == "LandDust") LandEffect();
    }

    public void UpdateColor(Color c)
    {
        foreach (var s in smokeRide) s.StartColor = c;
        if (smokeJump != null) smokeJump.StartColor = c;
    }

    public void UpdateSize(float size)
    {
        foreach (var s in smokeRide)
        {
            s.StartSize = size;
            if (size == 0f) s.Stop();
        }
        if (smokeJump != null) smokeJump.StartSize = size;
    }

    public void Jump()
    {
        foreach (var s in smokeRide) s.Stop();
    }

    public void LandEffect()
    {
        foreach (var s in smokeRide) s.Play();
        if (smokeJump != null)
        {
            // The landing burst is one cycle of its own bursts; replaying starts a fresh cycle.
            smokeJump.Stop();
            smokeJump.Play();
        }
    }
}
