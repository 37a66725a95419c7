using System.Numerics;
using Quvarel.Content.Shop;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// The priced button of the character screen and the story's unlock popups, drawn as the shop draws its own: the
/// game's rounded button with the currency's icon at its start and the amount ("×5,000") beside it.
/// </summary>
internal static class PriceButtonUi
{
    public static CurrencyButton Build(RectTransform rect, float fontSize)
    {
        var h = rect.SizeDelta.Y;
        var w = rect.SizeDelta.X;
        MenuUi.Boxed(rect, MenuArt.ButtonColor);
        MenuUi.Edge(rect, MenuArt.Accent.WithAlpha(0.6f));
        var button = rect.GameObject.AddComponent<Button>();
        var priced = rect.GameObject.AddComponent<CurrencyButton>();
        priced.button = button;
        // Icon and amount sit together in the middle, the icon a little larger than the digits.
        var iconSize = h * 0.6f;
        var amountWidth = w - iconSize - h * 0.5f;
        var icon = UiBuild.At("Icon", rect, new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(h * 0.25f + iconSize / 2, 0));
        priced.currencyImage = icon.GameObject.AddComponent<Image>();
        priced.currencyImage.PreserveAspect = true;
        priced.currencyImage.RaycastTarget = false;
        var amount = UiBuild.At("Price", rect, new Vector2(0f, 0.5f), new Vector2(amountWidth, h), new Vector2(h * 0.25f + iconSize + amountWidth / 2, 0));
        priced.currencyText = UiBuild.Label(amount, "", fontSize, MenuArt.Ink);
        priced.currencyText.RaycastTarget = false;
        MenuUi.Fit(priced.currencyText, 12);
        return priced;
    }
}
