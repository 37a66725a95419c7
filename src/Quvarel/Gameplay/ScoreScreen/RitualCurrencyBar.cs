using System.Globalization;
using Quvarel.Content;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The score screen's stardust and orb balances. They keep the balance from before the run's reward until the
/// reward counter has landed on them, then show the new one.
/// </summary>
public sealed class RitualCurrencyBar : Behaviour
{
    public Text? dustText, orbsText;

    protected override void Update()
    {
        var currency = GlobalScript.Instance?.currency;
        var display = ScoreDisplay.Instance;
        // A level opened on its own (a developer run) has no wallet to show.
        Visible(dustText, currency != null);
        Visible(orbsText, currency != null);
        if (currency == null) return;
        Show(dustText, currency.refreshDust || display == null ? currency.GetCurrency(CurrencyManager.Currency.Dust) : display.dustBefore);
        Show(orbsText, currency.refreshOrbs || display == null ? currency.GetCurrency(CurrencyManager.Currency.Orb) : display.orbsBefore);
    }

    private static void Visible(Text? text, bool on)
    {
        var box = text?.Transform.Parent?.GameObject;
        if (box != null && box.ActiveSelf != on) box.SetActive(on);
    }

    private static void Show(Text? text, int balance)
    {
        if (text == null) return;
        var value = balance.ToString("n0", Platform.Localization.LocalizationService.Instance.NumberFormat);
        if (text.Value != value) text.Value = value;
    }
}
