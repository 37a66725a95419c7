using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Effects;

/// <summary>The dust the character's ride raises: runs while riding, stops at take-off, bursts at landing.</summary>
public sealed class PlayerDust : Behaviour
{
    public ParticleEmitter[] smokeRide = [];
    public ParticleEmitter? smokeJump;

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
        foreach (var s in smokeRide) { s.startColor = c; s.Show(); }
        if (smokeJump != null) { smokeJump.startColor = c; smokeJump.Show(); }
    }

    public void UpdateSize(float size)
    {
        foreach (var s in smokeRide)
        {
            s.startSize = size;
            if (size == 0f) s.Stop();
            else s.Show();
        }
        if (smokeJump != null) smokeJump.startSize = size;
    }

    public void Jump()
    {
        foreach (var s in smokeRide) s.Stop();
    }

    public void LandEffect()
    {
        foreach (var s in smokeRide) s.Play();
        if (smokeJump != null) { smokeJump.Play(); smokeJump.Emit(1); }
    }
}
