using System.Numerics;
using Quvarel.Core;
using Quvarel.Gameplay.Core;
using Quvarel.Level;

namespace Quvarel.Content;

/// <summary>
/// A kit's metadata text parsed once: road piece tilings, speeds, scales and offsets, the side curves, the world's
/// curvature and the background animation names. Every getter falls back to its default when a section, record or
/// key is missing; keys match exactly.
/// </summary>
public sealed class KitMetadata
{
    public static readonly IReadOnlyDictionary<KitObjectType, string> SectionKeys = new Dictionary<KitObjectType, string>
    {
        [KitObjectType.Obstacle] = "Obstacles",
        [KitObjectType.Element] = "Elements",
        [KitObjectType.BigElement] = "BigElements",
        [KitObjectType.Road] = "Road",
        [KitObjectType.Background] = "Background",
        [KitObjectType.BackgroundElement] = "BackgroundElements",
    };

    public static readonly Vector3 DefaultCurvature = new(0.0015f, 0f, 0.002f);

    /// <summary>The root object, or none when the kit has no metadata text.</summary>
    public readonly JsonTree? node;

    public KitMetadata(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        try
        {
            node = JsonTree.Parse(text);
        }
        catch (Exception e) when (e is JsonTreeException or FormatException or InvalidOperationException)
        {
            Logger.LogError("Kit metadata unreadable: " + e.Message);
            node = null;
        }
    }

    public bool HasMetadata => Present(node);

    public JsonTree? this[KitObjectType type] => HasMetadata && Present(node![SectionKeys[type]]) ? node[SectionKeys[type]] : null;

    public JsonTree? GetNode(KitObjectType type, string key)
    {
        var section = this[type];
        if (section == null) return null;
        var n = section[key];
        return Present(n) ? n : null;
    }

    public static Vector3 GetScale(JsonTree? n) => Present(n) && Present(n!["Scale"]) ? Vec3(n["Scale"]) : Vector3.One;

    /// <summary>The ten height differences of a side strip's "Curve" (left when <paramref name="side"/> is true); flat without metadata.</summary>
    public float[] GetRoadCurve(bool side)
    {
        var heights = new float[11];
        var curve = GetNode(KitObjectType.Road, side ? "Left" : "Right")?["Curve"];
        if (Present(curve))
            for (var i = 0; i < 11; i++) heights[i] = i < curve!.Count ? curve[i].AsFloat : 0f;
        return GameUtilities.HeightToDerivative(heights);
    }

    /// <summary>The road shaders' curvature targets, <see cref="DefaultCurvature"/> when the key is missing.</summary>
    public Vector3 GetCurvature()
    {
        var c = GetNode(KitObjectType.Road, "Curvature");
        return c != null ? Vec3(c) : DefaultCurvature;
    }

    public MetadataElement GetMetadata(KitObjectType type, int index) =>
        new(GetNode(type, "Elem" + index.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public int GetCount(KitObjectType type, string group)
    {
        var n = GetNode(type, group + "Count");
        return n != null ? n.AsInt : 8;
    }

    /// <summary>A background animation name ("Animation", "AnimationClose", "AnimationFar"), or the fallback.</summary>
    public string GetBackground(string key, string fallback)
    {
        var n = GetNode(KitObjectType.Background, key);
        return n != null ? n.Value : fallback;
    }

    internal static bool Present(JsonTree? n) => n is not null && n.Exists;

    internal static Vector3 Vec3(JsonTree a) => new(At(a, 0), At(a, 1), At(a, 2));

    internal static float At(JsonTree a, int i) => i < a.Count ? a[i].AsFloat : 0f;
}
