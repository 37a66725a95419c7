using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ICSharpCode.SharpZipLib.Zip;
using Quvarel.Core;

namespace Quvarel.Content;

/// <summary>
/// Our own flash sales: a rotation of day plans (made by the set-up as "flash-sales.json" in the content folder)
/// turned, when the list is asked for, into the sale list of the days around today, so sales keep rolling
/// whatever the date. Each plan entry is a sale of the list without its "DATE"; it is copied as it stands, so
/// a bad hour or duration reaches the reader, which ends its reading there.
/// </summary>
public sealed class FlashSaleSchedule
{
    public const string FileName = "flash-sales.json";

    /// <summary>Paths of the list on the content server: the protected archive and the plain text.</summary>
    public const string ArchivePath = "settings/Flash.json.zip", PlainPath = "settings/Flash.json";

    /// <summary>A schedule is a few kilobytes; a larger file is refused.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The day the rotation counts from (its plan 0).</summary>
    public static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly JsonObject[][] _days;

    private FlashSaleSchedule(JsonObject[][] days) => _days = days;

    public int DayCount => _days.Length;

    /// <summary>Reads a schedule text: {"days": [[sale, ...], ...]}; null (logged) when it has no day plan.</summary>
    public static FlashSaleSchedule? Parse(string text, string source = FileName)
    {
        try
        {
            var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (root is not JsonObject o || o["days"] is not JsonArray days)
            {
                Logger.LogError("Flash sales: " + source + " has no \"days\" list");
                return null;
            }
            var plans = new List<JsonObject[]>();
            foreach (var day in days)
                plans.Add(day is JsonArray sales ? sales.OfType<JsonObject>().ToArray() : []);
            if (plans.Count == 0)
            {
                Logger.LogError("Flash sales: " + source + " has no day plan");
                return null;
            }
            return new FlashSaleSchedule(plans.ToArray());
        }
        catch (JsonException e)
        {
            Logger.LogError("Flash sales: " + source + " is not JSON (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The schedule in a folder, or null (logged) when it is missing or unusable.</summary>
    public static FlashSaleSchedule? Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxFileBytes)
            {
                Logger.LogError("Flash sales: " + path + " is larger than " + MaxFileBytes + " bytes");
                return null;
            }
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("Flash sales: " + path + " unreadable (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>The plan of a day (UTC): the rotation goes round from <see cref="Epoch"/>.</summary>
    public int PlanOf(DateTime day)
    {
        var n = (long)Math.Floor((day.Date - Epoch).TotalDays);
        return (int)(((n % _days.Length) + _days.Length) % _days.Length);
    }

    /// <summary>
    /// The sale list as the game reads it: the sales of yesterday, today and tomorrow (UTC), each with its "DATE",
    /// so a sale running over midnight is in it on both sides.
    /// </summary>
    public string ListFor(DateTime nowUtc)
    {
        var today = nowUtc.Kind == DateTimeKind.Local ? nowUtc.ToUniversalTime().Date : nowUtc.Date;
        var list = new JsonArray();
        for (var d = -1; d <= 1; d++)
        {
            var day = today.AddDays(d);
            foreach (var sale in _days[PlanOf(day)])
            {
                var entry = new JsonObject { ["DATE"] = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) };
                foreach (var (key, value) in sale)
                    if (key != "DATE") entry[key] = value?.DeepClone();
                list.Add(entry);
            }
        }
        return new JsonObject { ["FLASH"] = list }.ToJsonString();
    }

    /// <summary>The list as a protected archive of one entry "Flash.json", readable with the configuration password.</summary>
    public static byte[] Archive(string text, string password)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipOutputStream(ms) { IsStreamOwner = false })
        {
            zip.SetLevel(6);
            if (password.Length > 0) zip.Password = password;
            zip.PutNextEntry(new ZipEntry("Flash.json") { AESKeySize = password.Length > 0 ? 256 : 0, DateTime = Epoch });
            var bytes = Encoding.UTF8.GetBytes(text);
            zip.Write(bytes, 0, bytes.Length);
            zip.CloseEntry();
        }
        return ms.ToArray();
    }
}
