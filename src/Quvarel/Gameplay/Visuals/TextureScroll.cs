using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>Scrolls a road or border texture at the road's speed.</summary>
public sealed class TextureScroll : Behaviour
{
    /// <summary>Texture lengths per second, shared by every scroller; the spawn system sets it at speed events.</summary>
    public static float speed = DefaultSpeed;
    public const float DefaultSpeed = 0.5f;

    public float speedFactor = 1f;
    public float scroll;
    public Material? mat;

    protected override void Update()
    {
        scroll = Wrap(scroll + Time.DeltaTime * speed * speedFactor);
        mat?.SetSurfaceOffset(new Vector2(0f, scroll));
    }

    /// <summary>Into [0, 1) for any value, negative ones included.</summary>
    public static float Wrap(float x)
    {
        if (!float.IsFinite(x)) return 0f;
        float w = x - MathF.Floor(x);
        return w >= 1f ? 0f : w;
    }
}
