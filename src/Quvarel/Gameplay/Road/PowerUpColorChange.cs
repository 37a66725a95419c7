using Quvarel.Gameplay.Core;

using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Road;

/// <summary>
/// Colours the orb by whether it is hard and whether its star was already collected: entry i of <see cref="parts"/>
/// (a sprite, a shape or a particle system, whose start colour it sets) takes the colour of the effect's system i.
/// </summary>
public sealed class PowerUpColorChange : Behaviour
{
    public Color[] circleColor = new Color[4];
    public Color[] spotSolor = new Color[4];
    public Color[] baseColor = new Color[4];
    public Color[] centerStarColor1 = new Color[4];
    public Color[] centerStarColor2 = new Color[4];
    public Color[] tinySparxAwayColor = new Color[4];
    public Color[] tinySparxCenterColor = new Color[4];
    public Color[] groundGlowColor = new Color[4];
    public List<Component?> parts = new();
    public bool hard;
    public bool alreadyGot;
    public bool playing;

    /// <summary>The star tracker's collected flags of this level (wired by the level's HUD); none leaves every star new.</summary>
    public static Func<IReadOnlyList<bool>?>? AlreadyUnlocked;

    /// <summary>0 normal, 1 hard, 2 normal already collected, 3 hard already collected.</summary>
    public int Index => (alreadyGot ? 1 : 0) * 2 + (hard ? 1 : 0);

    public void Init(bool hard, int id)
    {
        var got = false;
        var unlocked = GameUtilities.engine != null ? AlreadyUnlocked?.Invoke() : null;
        if (unlocked != null && id >= 0 && id < unlocked.Count) got = unlocked[id];
        Init(hard, got);
    }

    public void Init(bool hard, bool alreadyGot)
    {
        this.hard = hard;
        this.alreadyGot = alreadyGot;
        var i = Index;
        Paint(1, circleColor[i]);
        Paint(2, baseColor[i]);
        Paint(3, centerStarColor1[i]);
        Paint(4, groundGlowColor[i]);
        Paint(5, spotSolor[i]);
        Paint(7, tinySparxAwayColor[i]);
        Paint(8, tinySparxCenterColor[i]);
        // Restarted fresh: a reused orb leaves the sparks of its last life behind.
        if (parts.Count > 0 && parts[0] is ParticleSystem first)
        {
            first.Stop(clear: true);
            first.Play();
        }
        playing = true;
    }

    public void Stop() { }

    public void StopParticle()
    {
        if (parts.Count > 0 && parts[0] is ParticleSystem first) first.Stop();
        playing = false;
    }

    private void Paint(int part, Color c)
    {
        if (part >= parts.Count) return;
        switch (parts[part])
        {
            case PrimitiveRenderer r: r.Color = c; break;
            case WorldSprite s: s.Color = c; break;
            case ParticleSystem p: p.StartColor = c; break;
        }
    }
}
