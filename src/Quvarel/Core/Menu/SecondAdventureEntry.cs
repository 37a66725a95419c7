using System.Collections;
using Quvarel.Content;
using Quvarel.Core.Save;
using Quvarel.Core.Scenes;
using Quvarel.Core.Services;
using Quvarel.Core.Utilities;
using Currency = Quvarel.Content.CurrencyManager.Currency;
using CurrencyValue = Quvarel.Content.CurrencyManager.CurrencyValue;

namespace Quvarel.Core.Menu;

/// <summary>
/// The door into the second adventure, the same from the menu's card and the character screen's button: the first
/// visit spends a life (given back until its level really takes it) and plays the introduction cutscene, with too
/// few lives the lives shop opens, and every later visit fades to the dial.
/// </summary>
public static class SecondAdventureEntry
{
    public static IEnumerator Enter(float fadeDuration)
    {
        if (!SaveUtilities.FirstLoadJapan())
        {
            SceneFades.FadeTo(SceneNames.JapanAdventure, fadeDuration);
            yield break;
        }
        var price = new CurrencyValue(1, Currency.MusicNote);
        var helper = LoadSceneHelper.Instance;
        helper.Add(HandOverKeys.CancelScene, SceneNames.JapanAdventure);
        var paid = false;
        var currencies = GlobalScript.Instance?.currency;
        if (currencies != null) yield return currencies.Buy(price, ok => paid = ok, false);
        if (!paid)
        {
            currencies?.DisplayShop(price.type);
            yield break;
        }
        SceneFades.FadeTo(SceneNames.JapanCutscene, fadeDuration);
        helper.Add(HandOverKeys.FirstJapanLoad, true);
        yield return CoroutineUtils.DelaySeconds(() => Menu.Refund(price), 0f, false);
    }
}
