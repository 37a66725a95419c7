using System.Globalization;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Content;

/// <summary>Shows the legacy currency's balance as a grouped number.</summary>
public sealed class CurrencyDisplay : Behaviour
{
    public Text? currencyText;
    public int value;
    public bool refreshOnStart = true;

    /// <summary>The number format of the player's device; tests set another.</summary>
    public static CultureInfo Format { get; set; } = CultureInfo.CurrentCulture;

    protected override void Start()
    {
        if (refreshOnStart) RefreshValue();
    }

    public void RefreshValue()
    {
        value = IngameCurrency.Instance.Currency;
        if (currencyText != null) currencyText.Value = value.ToString("n0", Format);
    }
}
