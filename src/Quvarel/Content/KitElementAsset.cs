using System.Numerics;
using Quvarel.Level;
using Quvarel.Platform.Rendering;

namespace Quvarel.Content;

/// <summary>One element of a kit (an obstacle, a prop, a giant element): its looks and how it behaves on the road.</summary>
public sealed class KitElementAsset
{
    public string name = "";
    public ElementVisual? baseVisual;
    public ElementVisual? hitVisual;
    public float frameTime = 0.1f;
    public bool stopAfterHit;
    public bool shakeOnHit;
    public int elementSize;
    public bool forceCenter;
    public bool flippable = true;
    public bool uniformScale = true;
    public bool dontFadeOnCollision;
    public bool enableShadow;
    public ObstacleType type = ObstacleType.NO_OBSTACLE;
    public Color colorOverride = Color.White;
    public Color shadowColor = new(1f, 1f, 1f, 1f);
    public Vector3 scale = Vector3.One;
    public Vector3 scaleMax = Vector3.One;
    public Vector3 offset;
    public Vector3 offsetMax;
    public Vector3 shadowOffset = new(0f, 0.025f, 0f);
    public Vector3 shadowSizeScale = Vector3.One;
    public float horizontalFactor = 1f;
    public float speedFactor = 1f;
    public float speedDelta;
    public float fadeDistance = 110f;
    public float fadeTime = 20f;
    public float syncOffset = 3f;
    public bool fadeOverrideDistance;
    public bool fadeOverrideTime;
    public string specialTag = "";
    /// <summary>The draw shape of the primitive stand-in for this element's sprites.</summary>
    public PrimitiveKind shape = PrimitiveKind.Cube;

    /// <summary>Picks come from this source; tests seed it.</summary>
    public static Random Random { get; set; } = new();

    /// <summary>A random scale between the bounds, one factor for every axis when <see cref="uniformScale"/>.</summary>
    public Vector3 Scale
    {
        get
        {
            if (uniformScale)
            {
                var t = Random.NextSingle();
                return scale + (scaleMax - scale) * t;
            }
            return new Vector3(Between(scale.X, scaleMax.X), Between(scale.Y, scaleMax.Y), Between(scale.Z, scaleMax.Z));
        }
    }

    /// <summary>A random offset between the bounds, each axis on its own.</summary>
    public Vector3 Offset => new(Between(offset.X, offsetMax.X), Between(offset.Y, offsetMax.Y), Between(offset.Z, offsetMax.Z));

    private static float Between(float a, float b) => a + (b - a) * Random.NextSingle();
}
