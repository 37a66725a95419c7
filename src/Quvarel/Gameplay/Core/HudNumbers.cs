using System.Globalization;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The strings of the head-up display's numbers, made once and kept: the combo, the time left and the score's
/// groups of three digits come back again and again, so a warm level makes no garbage showing them.
/// </summary>
public static class HudNumbers
{
    private const int MaxKept = 100_000;
    private static readonly List<string?> Combos = new();
    private static readonly List<string?> Times = new();
    private static string[]? _leads, _groups;
    private static string _separator = "";

    /// <summary>"N HITS!" for a combo of N.</summary>
    public static string Combo(int n) => Kept(Combos, n, static v => Quvarel.Core.Utilities.Extensions.ToAmountText(v) + " HITS!");

    /// <summary>"MM:SS" for a whole number of seconds left.</summary>
    public static string TimeLeft(int seconds) => Kept(Times, Math.Max(0, seconds),
        static v => (v / 60).ToString("D2", CultureInfo.InvariantCulture) + ":" + (v % 60).ToString("D2", CultureInfo.InvariantCulture));

    /// <summary>
    /// The score's pieces from the left: its leading group (1 to 3 digits), then each further group of three with the
    /// culture's separator in front. Returns how many were written.
    /// </summary>
    public static int ScoreGroups(long value, Span<string> pieces)
    {
        var separator = Platform.Localization.LocalizationService.Instance.NumberFormat.NumberGroupSeparator;
        if (_leads == null || !string.Equals(separator, _separator, StringComparison.Ordinal))
        {
            _separator = separator;
            _leads = new string[1000];
            _groups = new string[1000];
            for (var i = 0; i < 1000; i++)
            {
                _leads[i] = i.ToString(CultureInfo.InvariantCulture);
                _groups[i] = separator + i.ToString("D3", CultureInfo.InvariantCulture);
            }
        }
        value = Math.Max(0, value);
        var count = 1;
        for (var v = value / 1000; v > 0 && count < pieces.Length; v /= 1000) count++;
        var rest = value;
        for (var i = count - 1; i > 0; i--)
        {
            pieces[i] = _groups![(int)(rest % 1000)];
            rest /= 1000;
        }
        pieces[0] = _leads![(int)Math.Min(rest, 999)];
        return count;
    }

    private static string Kept(List<string?> kept, int n, Func<int, string> make)
    {
        if (n < 0 || n >= MaxKept) return make(n);
        while (kept.Count <= n) kept.Add(null);
        return kept[n] ??= make(n);
    }
}
