using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Road;

/// <summary>The burst that flies from the player to the stardust counter after a delay; only its particles show.</summary>
public sealed class DustUI : Behaviour
{
    public ParticleSystem[] particles = [];
    public Vector3 endPos;
    public Vector3 realEndPos;
    public Vector3 startPos;
    public float fxTime = 1f;
    public float startTime;
    public float offsetTime = 0.25f;
    public bool fxEnabled;
    public bool forceEnable;
    public bool particlesPlaying;

    public void Init(Vector3 pos)
    {
        fxEnabled = true;
        // The end point was placed for a 4:3 screen; stretch it to this one.
        var aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 0.75f;
        realEndPos = endPos with { X = endPos.X * aspect / 1.3333334f };
        startPos = pos;
        startTime = (float)Time.GameTime + offsetTime;
        Transform.Position = pos;
        foreach (var ps in particles) ps?.Play();
        particlesPlaying = true;
    }

    /// <summary>Stops emitting; the sparks already flying fade out where they are.</summary>
    public void Stop()
    {
        fxEnabled = false;
        foreach (var ps in particles) ps?.Stop();
        particlesPlaying = false;
    }

    protected override void Update()
    {
        if (forceEnable)
        {
            Init(startPos);
            forceEnable = false;
        }
        if (!fxEnabled || Time.UnscaledTime < startTime) return;
        var p = fxTime > 0 ? ((float)Time.GameTime - startTime) / fxTime : 2f;
        if (p > 1)
        {
            Transform.Position = realEndPos;
            Stop();
            return;
        }
        var fx = Math.Clamp(1 - (1 - p) * (1 - p), 0, 1);
        var f = Math.Clamp(p, 0, 1);
        Transform.Position = new Vector3(
            startPos.X + (realEndPos.X - startPos.X) * fx,
            startPos.Y + (realEndPos.Y - startPos.Y) * f,
            startPos.Z + (realEndPos.Z - startPos.Z) * f);
    }
}
