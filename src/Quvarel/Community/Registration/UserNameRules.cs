namespace Quvarel.Community.Registration;

/// <summary>The checks on a typed user name before it is sent.</summary>
public static class UserNameRules
{
    /// <summary>
    /// The name to send for the typed text, or null when it must not be sent: fewer than 3 characters as typed,
    /// nothing left after trimming, or control characters. The text is cut to 16 characters before trimming.
    /// </summary>
    public static string? Clean(string? typed)
    {
        typed ??= "";
        if (typed.Length < RegisterPopup.MinTypedLength) return null;
        var cut = RegisterPopup.MaxNameLength;
        if (typed.Length > cut && char.IsHighSurrogate(typed[cut - 1])) cut--; // never split a character in two
        var name = (typed.Length > cut ? typed[..cut] : typed).Trim();
        // The form sends an empty field as "NULL", which would register that name.
        if (name.Length == 0) return null;
        foreach (var c in name)
            if (char.IsControl(c)) return null;
        return name;
    }
}
