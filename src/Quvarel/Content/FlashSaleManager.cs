using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quvarel.Community;
using Quvarel.Core;
using Quvarel.Core.Popups;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Content;

/// <summary>
/// Timed flash sales: reads the list once per run (plain JSON or a protected archive) and makes at most one
/// running sale current in the currency manager, where the shop rows of its kind are raised.
/// </summary>
public sealed class FlashSaleManager : Behaviour
{
    public const string DatePattern = "yyyy-MM-dd HH:mm";

    /// <summary>Lists are a few hundred bytes; anything much larger is refused.</summary>
    public const long MaxListBytes = 256 * 1024;

    /// <summary>One announced sale: its window (UTC), its kind and the factor of each of the five shop tiers.</summary>
    public struct FlashSale
    {
        public DateTime dateBegin;
        public DateTime dateEnd;
        public Currency type;
        public List<float> factorTier;

        public FlashSale(DateTime dateBegin, DateTime dateEnd, Currency type, float factor1, float factor2, float factor3, float factor4, float factor5)
            : this(dateBegin, dateEnd, type, [factor1, factor2, factor3, factor4, factor5]) { }

        public FlashSale(DateTime dateBegin, DateTime dateEnd, Currency type, float[] factors)
        {
            this.dateBegin = dateBegin;
            this.dateEnd = dateEnd;
            this.type = type;
            factorTier = new List<float>(factors);
        }

        /// <summary>The factor of tier 1 to 5; 1 where the list has none.</summary>
        public readonly float Factor(int tier) =>
            factorTier != null && tier >= 1 && tier <= factorTier.Count ? factorTier[tier - 1] : 1f;

        public readonly float MaxFactor => factorTier == null || factorTier.Count == 0 ? 1f : factorTier.Max();
    }

    public PopupWithClose? popupFlashSale;
    /// <summary>The kind's icon in the popup.</summary>
    public Platform.Ui.Image? imageTypeFlashSale;

    /// <summary>A sale became current and has not been announced yet.</summary>
    public bool flashAvailableFlag;

    /// <summary>The sales of the last list that had not ended when it was read, in list order.</summary>
    public List<FlashSale> flashSales = new();

    /// <summary>Where the current sale goes, and the archive reader; the global singleton's when not wired.</summary>
    public CurrencyManager? currency;
    public ConfigManager? configManager;

    /// <summary>The list's address; the build setting when empty. A relative address is on the content server.</summary>
    public string url = "";

    /// <summary>The download task has ended (with or without a list).</summary>
    public bool IsReady { get; private set; }

    private CurrencyManager? Currencies => currency ?? GlobalScript.Instance?.currency;
    private ConfigManager? Config => configManager ?? GlobalScript.Instance?.configManager;

    /// <summary>Frame task: downloads and reads the list once; offline or on any error there is no sale this run.</summary>
    public IEnumerator InitFlashSale()
    {
        IsReady = false;
        try
        {
            if (!SocialInitialization.isInternet()) yield break;
            // The first scene wakes before the program has chosen the content server a relative address is on.
            yield return null;
            var address = ContentSettings.OnContentServer(url.Length > 0 ? url : QuvServerCommunication.quvFlash);
            if (address.Length == 0) yield break;
            using var request = WebRequest.Get(address);
            request.TimeoutSeconds = 15;
            request.MaxResponseBytes = MaxListBytes;
            request.Redirects = RedirectPolicy.SameOrigin;
            request.Send();
            yield return request;
            if (request.Error)
            {
                Logger.LogWarning("Flash sale list not downloaded: " + request.ErrorText);
                yield break;
            }
            string text;
            if (IsArchiveAddress(address))
            {
                Logger.Log("FLASH SALE FOUND ON SERVER");
                var config = Config;
                if (config == null)
                {
                    Logger.LogError("Error FlashSale : no archive reader");
                    yield break;
                }
                text = config.ReadEncryptedFile(request.Bytes);
            }
            else text = request.Text;
            ReadFlashFile(text);
        }
        finally
        {
            IsReady = true;
        }
    }

    /// <summary>Reads a list text, then makes its first running sale current. A bad entry ends the reading with no sale.</summary>
    public void ReadFlashFile(string request)
    {
        // The list is outside text: its size is enough for the log.
        Logger.Log("Flash sale list: " + (request?.Length ?? 0) + " characters");
        flashSales = new List<FlashSale>();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(request ?? "");
        }
        catch (JsonException e)
        {
            Logger.LogError("Error FlashSale : not JSON (" + e.Message + ")");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("FLASH", out var list) ||
                list.ValueKind != JsonValueKind.Array)
            {
                UpdateFlashSale();
                return;
            }
            var now = CurrencyClock.UtcNow();
            foreach (var entry in list.EnumerateArray())
            {
                if (!TryReadEntry(entry, now, out var sale, out var ended)) return;
                if (!ended) flashSales.Add(sale);
            }
        }
        UpdateFlashSale();
    }

    /// <summary>Makes the first sale running now current, once per run.</summary>
    public void UpdateFlashSale()
    {
        var currencies = Currencies;
        if (currencies == null || currencies.flashAvailable) return;
        var now = CurrencyClock.UtcNow();
        foreach (var sale in flashSales)
        {
            if (sale.dateBegin > now || now >= sale.dateEnd) continue;
            currencies.currentFlashSale = sale;
            currencies.flashAvailable = true;
            flashAvailableFlag = true;
            return;
        }
    }

    /// <summary>Announces the current sale, once per run.</summary>
    public void ShowPopupFlashSale()
    {
        if (!flashAvailableFlag) return;
        var currencies = Currencies;
        if (currencies == null) return;
        var sale = currencies.currentFlashSale;
        Shop.FlashSaleOverlay.SetIcon(imageTypeFlashSale, sale.type);
        var text = FlashText(Terms.Get("SHOP_FLASH_DESC", "Get <color=red>{factor}</color> times more"), sale);
        var seconds = (sale.dateEnd - CurrencyClock.UtcNow()).TotalSeconds;
        if (popupFlashSale != null) popupFlashSale.Show(text, sale.type, seconds);
        else Logger.Log("Flash sale: " + text);
        flashAvailableFlag = false;
    }

    /// <summary>The announcement with "{factor}" replaced by the largest factor (1.5 stays 1.5, 2 stays 2).</summary>
    public static string FlashText(string template, FlashSale sale) =>
        template.Replace("{factor}", sale.MaxFactor.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The shop tier of a row name (1 to 5), or 0 when the row is never raised.</summary>
    public static int TierOf(string name) => name switch
    {
        "SHOP_LIFE_ITEM_01" or "SHOP_STARDUST_ITEM_01" or "SHOP_ORB_ITEM_01" => 1,
        "SHOP_LIFE_ITEM_02" or "SHOP_STARDUST_ITEM_02" or "SHOP_ORB_ITEM_02" => 2,
        "SHOP_LIFE_ITEM_03" or "SHOP_STARDUST_ITEM_03" or "SHOP_ORB_ITEM_03" => 3,
        "SHOP_LIFE_ITEM_04" or "SHOP_STARDUST_ITEM_04" or "SHOP_ORB_ITEM_04" => 4,
        "SHOP_ORB_ITEM_05" => 5,
        _ => 0,
    };

    // False ends the reading of the whole list (already logged).
    private static bool TryReadEntry(JsonElement entry, DateTime now, out FlashSale sale, out bool ended)
    {
        sale = default;
        ended = false;
        var date = Field(entry, "DATE");
        var hour = Field(entry, "HOUR");
        if (!DateTime.TryParseExact(date + " " + hour, DatePattern, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var begin))
        {
            Logger.LogError("Flash sale date \"" + date + "\" hour \"" + hour + "\" not in the form " + DatePattern);
            Logger.LogError("Error FlashSale : WrongDateFormat");
            return false;
        }
        DateTime end;
        try
        {
            var minutes = double.Parse(Field(entry, "DURATION"), NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!double.IsFinite(minutes)) throw new FormatException("not finite");
            end = begin.AddMinutes(minutes);
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentOutOfRangeException)
        {
            Logger.LogError("Error FlashSale : WrongDurationFormat");
            return false;
        }
        var factors = new float[5];
        for (var k = 1; k <= 5; k++) factors[k - 1] = ReadFactor(entry, "FACTORT" + k);
        if (!(end > now))
        {
            ended = true;
            return true;
        }
        Currency type;
        try
        {
            type = ConfigManager.Parse(Field(entry, "TYPE"));
        }
        catch (FormatException e)
        {
            Logger.LogError("Error FlashSale : WrongType (" + e.Message + ")");
            return false;
        }
        sale = new FlashSale(begin, end, type, factors);
        return true;
    }

    private static float ReadFactor(JsonElement entry, string key)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(key, out _)) return 1f;
        var text = Field(entry, key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        return 1f;
    }

    // Every value is taken through its text, so numbers and quoted numbers read alike.
    private static string Field(JsonElement entry, string key)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty(key, out var v)) return "";
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            _ => "",
        };
    }

    private static bool IsArchiveAddress(string address)
    {
        var path = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.AbsolutePath : address;
        return path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase);
    }
}
