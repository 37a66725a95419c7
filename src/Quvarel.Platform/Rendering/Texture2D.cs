namespace Quvarel.Platform.Rendering;

/// <summary>
/// An image the game draws. Holds its pixels on the CPU (RGBA, row 0 at the top); the window backend
/// uploads them on first use and again after <see cref="Apply"/>. Headless runs never upload.
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int _nextId;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; } = "";
    public byte[] Pixels { get; }
    public bool Smooth { get; set; } = true;
    /// <summary>Repeat for textures that tile or scroll; read by the backend at upload.</summary>
    public TextureWrap Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Revision++; } } }
    private TextureWrap _wrap = TextureWrap.Clamp;
    /// <summary>Smaller copies for far and slanted surfaces (the road), made by the backend at upload.</summary>
    public bool Mipmaps { get => _mipmaps; set { if (_mipmaps != value) { _mipmaps = value; Revision++; } } }
    private bool _mipmaps;

    /// <summary>Bumped by <see cref="Apply"/> so the backend knows to upload again.</summary>
    public int Revision { get; private set; }

    /// <summary>Backend data (the uploaded GPU texture); owned by the renderer.</summary>
    public object? NativeHandle { get; set; }
    public int NativeRevision { get; set; } = -1;

    public bool IsDisposed { get; private set; }

    /// <summary>Released by the renderer when the texture is disposed.</summary>
    public static event Action<Texture2D>? Disposed;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= Width || (uint)y >= Height) return Color.Clear;
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Revision++;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Disposed?.Invoke(this);
    }

    public static Texture2D Solid(Color c, int size = 4)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        return t;
    }
}
