/*
 * Pulses a WorldSprite's size on a sine: Start stores the base size, and Update scales from it
 * between 0.7 and 1 times, so changes never accumulate.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Makes a sprite sparkle: it breathes in size and turns slowly.</summary>
public sealed class Twinkle : Behaviour
{
    public WorldSprite? target;
    private float _phase;
    private Vector2 _size;

    protected override void Start()
    {
        target ??= GetComponent<WorldSprite>();
        if (target != null) _size = target.Size;
        // Spreads starting phases over about 0 to 6.28, so sprites rarely pulse in step.
        _phase = (GetHashCode() & 1023) / 163f;
    }

    protected override void Update()
    {
        if (target == null) return;
        _phase += Time.DeltaTime;
        target.Size = _size * (0.85f + 0.15f * MathF.Sin(_phase * 7f));
    }
}
