using System.Text.Json;

namespace Quvarel.Tools.KitPainter;

/// <summary>
/// Writes our flash-sale schedule into the content folder: a rotation of day plans the content server turns into
/// the dated sale list when it is asked for. Every hour of every day has a running sale, so a player meets one.
/// </summary>
public static class FlashSales
{
    public const string FileName = "flash-sales.json";

    private static Dictionary<string, object> Sale(string hour, int minutes, string type, params float[] factors)
    {
        var sale = new Dictionary<string, object> { ["HOUR"] = hour, ["DURATION"] = minutes.ToString(System.Globalization.CultureInfo.InvariantCulture), ["TYPE"] = type };
        for (var k = 0; k < factors.Length; k++)
            sale["FACTORT" + (k + 1)] = factors[k].ToString(System.Globalization.CultureInfo.InvariantCulture);
        return sale;
    }

    public static void Write(string folder)
    {
        object[] days =
        [
            new[] { Sale("00:00", 720, "STARDUST", 1.5f, 1.5f, 2f, 2f), Sale("12:00", 720, "ORB", 1f, 2f, 2f, 2f, 3f) },
            new[] { Sale("00:00", 720, "LIFE", 2f, 2f, 2f, 2f), Sale("12:00", 720, "STARDUST", 2f, 2f, 2f, 3f) },
            new[] { Sale("00:00", 720, "ORB", 1.5f, 1.5f, 2f, 2f, 2f), Sale("12:00", 720, "LIFE", 1.5f, 2f, 2f, 2f) },
        ];
        var doc = new Dictionary<string, object>
        {
            ["comment"] = "Flash sales of the desktop content server: \"days\" is a rotation of day plans (plan 0 on 2024-01-01, UTC); each sale is an entry of the sale list without its DATE.",
            ["days"] = days,
        };
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        var text = JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
        if (!File.Exists(path) || File.ReadAllText(path) != text) File.WriteAllText(path, text);
    }
}
