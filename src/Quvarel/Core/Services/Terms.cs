namespace Quvarel.Core.Services;

/// <summary>
/// Localised texts by term id. The localisation service installs <see cref="Lookup"/>; until then, and for a
/// term it does not know, the caller's default text is shown.
/// </summary>
public static class Terms
{
    public static Func<string, string?>? Lookup { get; set; }

    public static string Get(string term, string fallback)
    {
        var text = Lookup?.Invoke(term);
        return string.IsNullOrEmpty(text) ? fallback : text;
    }
}
