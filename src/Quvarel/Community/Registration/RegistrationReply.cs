using System.Text.Json;
using Quvarel.Core;

namespace Quvarel.Community.Registration;

/// <summary>Reads the server's answer to a registration.</summary>
public static class RegistrationReply
{
    public const int MaxIdLength = 64;

    /// <summary>
    /// Registered only when the answer is a JSON array whose first entry names the account with a usable id and a name.
    /// The id ends up in file contents and names, so it is limited to letters, digits, '-' and '_'.
    /// </summary>
    public static RegistrationOutcome Read(QuvServerCommunication.QuvServerResponse response, out string uid, out string userName)
    {
        uid = "";
        userName = "";
        if (response.error)
        {
            Logger.LogWarning("Registration request failed: " + response.errorText);
            return RegistrationOutcome.Failed;
        }
        var text = response.text ?? "";
        string id = "", name = "";
        if (text.Length == 0 || text == "null" || text.Length <= RegisterPopup.RefusalReplyLength) return RegistrationOutcome.Refused;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0 || root[0].ValueKind != JsonValueKind.Object)
                return Malformed("not an array of account records");
            var entry = root[0];
            id = Scalar(entry, "uid");
            name = Scalar(entry, "userName");
        }
        catch (JsonException e)
        {
            return Malformed(e.Message);
        }
        if (!IsUserId(id)) return Malformed("unusable user id");
        if (name.Trim().Length == 0 || name.Any(char.IsControl)) return Malformed("unusable user name");
        uid = id;
        userName = name;
        return RegistrationOutcome.Registered;

        static RegistrationOutcome Malformed(string why)
        {
            Logger.LogError("Registration reply unusable (" + why + "); the player stays unregistered");
            return RegistrationOutcome.Malformed;
        }
    }

    public static bool IsUserId(string uid) =>
        uid.Length is > 0 and <= MaxIdLength && uid != "0" && uid.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'z' or >= 'A' and <= 'Z' or '-' or '_');

    // Numbers and texts both count; the server writes ids either way.
    private static string Scalar(JsonElement entry, string key)
    {
        if (!entry.TryGetProperty(key, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
    }
}
