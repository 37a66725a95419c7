namespace Quvarel.Platform.Text;

/// <summary>Turns a font file into a measurable face. The window backend provides one; without it text is measured by <see cref="FallbackFontFace"/>.</summary>
public interface IFontBackend
{
    /// <summary>The face of <paramref name="file"/>, or null when the file cannot be read as a font (logged by the caller).</summary>
    IFontFace? Open(FontFileRef file, FontScript script);
}
