using System.Numerics;
using Quvarel.Level;

namespace Quvarel.Content;

/// <summary>One element record of a kit's metadata; every property has its default when the record or key is missing.</summary>
public sealed class MetadataElement
{
    public readonly JsonTree? node;

    public MetadataElement(JsonTree? node) => this.node = KitMetadata.Present(node) ? node : null;

    public JsonTree? this[string key] => node != null && KitMetadata.Present(node[key]) ? node[key] : null;

    public Vector2 Tiling => this["Tiling"] is { } t ? new Vector2(KitMetadata.At(t, 0), KitMetadata.At(t, 1)) : new Vector2(1f, 7.5f);
    public float SpeedFactor => this["SpeedFactor"]?.AsFloat ?? 1f;
    public float Speed => this["Speed"]?.AsFloat ?? 0f;
    public Vector3 Scale => this["Scale"] is { } s ? KitMetadata.Vec3(s) : Vector3.One;
    public Vector3 Offset => this["Offset"] is { } o ? KitMetadata.Vec3(o) : Vector3.Zero;
    public bool Flippable => this["Flippable"]?.AsBool ?? true;
}
