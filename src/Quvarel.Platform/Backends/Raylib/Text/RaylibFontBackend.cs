using Quvarel.Platform.Engine;
using Quvarel.Platform.Text;

namespace Quvarel.Platform.Backends.Raylib.Text;

/// <summary>
/// Opens system font files as <see cref="RaylibFontFace"/>s. Needs no window, so headless runs that want real
/// metrics can install it too: <c>Fonts.Backend = new RaylibFontBackend();</c>.
/// </summary>
public sealed class RaylibFontBackend : IFontBackend
{
    private readonly Dictionary<FontFileRef, RaylibFontFace> _faces = new();

    public IFontFace? Open(FontFileRef file, FontScript script)
    {
        if (_faces.TryGetValue(file, out var known)) return known;
        var sfnt = SfntFile.Get(file, out var error);
        if (sfnt == null)
        {
            Debug.LogWarning("Fonts: " + file + " is not usable (" + error + ")");
            return null;
        }
        var name = Path.GetFileNameWithoutExtension(file.Path) + (file.Index != 0 ? "#" + file.Index : "");
        var face = new RaylibFontFace(name, file, sfnt, script);
        _faces[file] = face;
        return face;
    }
}
