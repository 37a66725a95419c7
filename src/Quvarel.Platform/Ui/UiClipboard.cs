namespace Quvarel.Platform.Ui;

/// <summary>Text copied and pasted by input fields; the window backend may connect it to the system clipboard.</summary>
public static class UiClipboard
{
    private static string _local = "";

    /// <summary>Reads at most the given number of characters of the system clipboard when set (else the game's own).</summary>
    public static Func<int, string?>? Reader { get; set; }
    /// <summary>Writes the system clipboard when set (else the game's own).</summary>
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get => Read(int.MaxValue);
        set
        {
            _local = value ?? "";
            try { Writer?.Invoke(_local); }
            catch (Exception e) { Engine.Debug.LogWarning("Clipboard write failed: " + e.Message); }
        }
    }

    /// <summary>
    /// The clipboard's first <paramref name="maxChars"/> characters: a paste takes only what its field can hold, so a
    /// huge clipboard costs no more than a small one.
    /// </summary>
    public static string Read(int maxChars)
    {
        if (maxChars <= 0) return "";
        string? text;
        try { text = Reader != null ? Reader(maxChars) : _local; }
        catch (Exception) { text = _local; }
        text ??= _local;
        return text.Length > maxChars ? text[..maxChars] : text;
    }
}
