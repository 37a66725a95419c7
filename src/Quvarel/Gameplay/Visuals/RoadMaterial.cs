using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.Visuals;

/// <summary>
/// The road and background materials' parameter names and how those materials are made: the road shader, two
/// texture sets blended by "_CrossFade" with their light maps, the scene's bend and fog. Backdrops blend (a layer
/// fades out towards an empty second texture) and take no fog.
/// </summary>
public static class RoadMaterial
{
    public const string MainTex = "_MainTex", SecondTex = "_SecondTex", LightTex = "_LightTex", LightTex2 = "_LightTex2";
    public const string CrossFadeName = "_CrossFade", CurvatureZName = "_CurvatureZ", CurvatureXName = "_CurvatureX", CurvatureBorderName = "_CurvatureBorder";
    public const string ColorName = "_Color";

    public static Material Create(string name) => new(name, Shader.Find("road"));

    public static Material Backdrop(string name) => new(name, Shader.Find("road")) { Blend = BlendMode.Alpha, ReceivesFog = false };

    /// <summary>Objects on the road: sprites and shapes bent with the road and fogged.</summary>
    public static Material Objects(string name, BlendMode blend = BlendMode.Alpha) => new(name, Shader.Find("sprite")) { Blend = blend };

    /// <summary>
    /// Tiling of a road surface: both texture sets lie on the same surface, so the picture fading in is tiled as the
    /// one it replaces (its own default would stretch it once over the whole road).
    /// </summary>
    public static void SetSurfaceScale(this Material m, System.Numerics.Vector2 scale)
    {
        m.SetTextureScale(MainTex, scale);
        m.SetTextureScale(SecondTex, scale);
    }

    /// <summary>The scroll of a road surface, for both texture sets alike (see <see cref="SetSurfaceScale"/>).</summary>
    public static void SetSurfaceOffset(this Material m, System.Numerics.Vector2 offset)
    {
        m.SetTextureOffset(MainTex, offset);
        m.SetTextureOffset(SecondTex, offset);
    }

    public static float CrossFade(this Material m) => m.GetFloat(CrossFadeName);
    public static void SetCrossFade(this Material m, float value) => m.SetFloat(CrossFadeName, value);
}
