using System.Text.Json;

namespace Quvarel.Tools.KitPainter;

/// <summary>
/// Writes our flash-sale schedule into the content folder: a rotation of day plans the content server turns into
/// the dated sale list when it is asked for. Sales run as a shop runs them: a few hours on some days of the week,
/// so most starts show the menu itself and a sale stays something to notice.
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
        // A week's rotation: about one hour in nine has a sale, evenings and the weekend most. Orbs bought with
        // stardust and stardust bought with orbs gain at most half again, which the shop's gap between the two
        // prices absorbs even for orbs bought in one sale and sold in another; the free video orb and the lives,
        // which cannot be traded back, get the big factors.
        object[] days =
        [
            new[] { Sale("18:00", 180, "STARDUST", 1.25f, 1.25f, 1.5f, 1.5f) },
            Array.Empty<object>(),
            new[] { Sale("12:00", 120, "LIFE", 2f, 2f, 2f, 2f) },
            new[] { Sale("20:00", 240, "ORB", 3f, 1.25f, 1.25f, 1.5f, 1.5f) },
            Array.Empty<object>(),
            new[] { Sale("09:00", 90, "STARDUST", 1.5f, 1.5f, 1.5f, 1.5f), Sale("19:00", 120, "LIFE", 1.5f, 2f, 2f, 2f) },
            new[] { Sale("15:00", 360, "ORB", 2f, 1.25f, 1.25f, 1.5f, 1.5f) },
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
