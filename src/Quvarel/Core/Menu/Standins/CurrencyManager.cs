/*
 * Keeps a balance of lives in one integer preference, which reads 5 until it is first written, and
 * Get, Buy and Add work on that number. The other currencies read 0, cannot pay and ignore Add.
 */
using System.Collections;
using Quvarel.Platform.Storage;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Stand-in for the currency service: lives only, kept in a preference, so a first story visit can be paid.</summary>
public static class CurrencyManager
{
    public enum Currency { MusicNote = 0, Dust = 1, Orb = 2, Video = 3 }

    public readonly record struct CurrencyValue(Currency type, int value);

    public const string LivesKey = "standin_lives";
    public static bool refreshNote = true;
    public static Currency? LastShopOpened { get; private set; }

    public static int Get(Currency c) => c == Currency.MusicNote ? PlayerPrefs.GetInt(LivesKey, 5) : 0;

    public static IEnumerator Buy(CurrencyValue price, Action<bool> callback, bool popup)
    {
        var have = Get(price.type);
        var ok = price.type == Currency.MusicNote && have >= price.value;
        // The lives are taken before the yield and the answer comes after it, so the caller must
        // run the enumerator to its end: 5 lives at price 1 store 4, then the callback gets true.
        if (ok) PlayerPrefs.SetInt(LivesKey, have - price.value);
        yield return null;
        callback(ok);
    }

    public static void Add(CurrencyValue v, bool popup)
    {
        if (v.type == Currency.MusicNote) PlayerPrefs.SetInt(LivesKey, Get(v.type) + v.value);
    }

    public static void DisplayShop(Currency c)
    {
        LastShopOpened = c;
        Logger.LogWarning("The " + c + " shop is not built yet");
    }
}
