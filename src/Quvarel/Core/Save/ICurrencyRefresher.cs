namespace Quvarel.Core.Save;

/// <summary>What the save needs of the currency manager: re-read the balances after a merge.</summary>
public interface ICurrencyRefresher
{
    /// <summary>Reloads lives, stardust and orbs from the save (<c>CurrencyManager.RefreshCurrencies</c>).</summary>
    void RefreshCurrencies();
}
