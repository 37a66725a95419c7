using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Ui;

/// <summary>Textures the toolkit draws with when a graphic has none of its own.</summary>
public static class UiTextures
{
    private static Texture2D? _white;

    /// <summary>A small opaque white texture; tinted, it draws plain colour.</summary>
    public static Texture2D White => _white ??= MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = Texture2D.Solid(Color.White);
        t.Name = "ui-white";
        return t;
    }
}
