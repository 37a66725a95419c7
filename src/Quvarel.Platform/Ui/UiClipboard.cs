namespace Quvarel.Platform.Ui;

/// <summary>Text copied and pasted by input fields; the window backend may connect it to the system clipboard.</summary>
public static class UiClipboard
{
    private static string _local = "";

    /// <summary>Reads the system clipboard when set (else the game's own).</summary>
    public static Func<string?>? Reader { get; set; }
    /// <summary>Writes the system clipboard when set (else the game's own).</summary>
    public static Action<string>? Writer { get; set; }

    public static string Text
    {
        get
        {
            try { return Reader?.Invoke() ?? _local; }
            catch (Exception) { return _local; }
        }
        set
        {
            _local = value ?? "";
            try { Writer?.Invoke(_local); }
            catch (Exception e) { Engine.Debug.LogWarning("Clipboard write failed: " + e.Message); }
        }
    }
}
