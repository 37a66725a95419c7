using System.Numerics;
using Quvarel.Content.Shop;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// The priced button of the character screen and the outfit lock popup: tinted with its currency's colour, so the
/// currency's icon sits on a dark disc and the amount is written in dark ink to stay readable on every tint.
/// </summary>
internal static class PriceButtonUi
{
    private static readonly Color Ink = new(0.1f, 0.07f, 0.18f);

    public static CurrencyButton Build(RectTransform rect, float fontSize)
    {
        var h = rect.SizeDelta.Y;
        var button = UiBuild.Button(rect, ShopArt.ColorDust, () => { });
        var priced = rect.GameObject.AddComponent<CurrencyButton>();
        priced.button = button;
        priced.isColorized = true;
        var disc = UiBuild.At("IconDisc", rect, new Vector2(0f, 0.5f), new Vector2(h * 0.8f, h * 0.8f), new Vector2(h * 0.55f, 0));
        var back = disc.GameObject.AddComponent<Image>();
        back.Sprite = MenuArt.Disc;
        back.Color = Ink.WithAlpha(0.9f);
        back.RaycastTarget = false;
        var icon = UiBuild.At("Icon", disc, new Vector2(0.5f, 0.5f), new Vector2(h * 0.56f, h * 0.56f));
        priced.currencyImage = icon.GameObject.AddComponent<Image>();
        priced.currencyImage.PreserveAspect = true;
        priced.currencyImage.RaycastTarget = false;
        var w = rect.SizeDelta.X;
        var amount = UiBuild.At("Price", rect, new Vector2(0f, 0.5f), new Vector2(w - h * 1.1f, h), new Vector2(h * 1.05f + (w - h * 1.1f) / 2, 0));
        priced.currencyText = UiBuild.Label(amount, "", fontSize, Ink);
        MenuUi.Fit(priced.currencyText, 12);
        return priced;
    }
}
