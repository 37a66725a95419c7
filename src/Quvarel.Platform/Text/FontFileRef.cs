namespace Quvarel.Platform.Text;

/// <summary>A font file on disk and, for a collection (.ttc), which font inside it.</summary>
public readonly record struct FontFileRef(string Path, int Index = 0, FontStyle Style = FontStyle.Normal)
{
    /// <summary>Reads "path" or "path#index".</summary>
    public static FontFileRef Parse(string text, FontStyle style)
    {
        var hash = text.LastIndexOf('#');
        if (hash > 0 && int.TryParse(text.AsSpan(hash + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var index))
            return new FontFileRef(text[..hash], index, style);
        return new FontFileRef(text, 0, style);
    }

    public override string ToString() => Index == 0 ? Path : Path + "#" + Index;
}
