namespace Quvarel.Platform.Rendering;

/// <summary>A soft round glow made in code: white with an alpha falling off from the centre (flares, sparks, dim dots).</summary>
public static class GlowTexture
{
    private static Texture2D? _shared;

    /// <summary>One shared 64×64 glow.</summary>
    public static Texture2D Shared => _shared ??= Create(64);

    public static Texture2D Create(int size, float falloff = 2.2f)
    {
        var t = new Texture2D(size, size) { Name = "glow" };
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var a = MathF.Pow(MathF.Max(0f, 1f - d), falloff);
                var i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return t;
    }
}
