/*
 * Builds the flash-sale popup in code and leaves it hidden. Build lays a full-size shade over the
 * shop, places the frame, banner, icon, labels and buttons on it, and hands the icon and the popup
 * to the FlashSaleManager, through which they are reached later. Banner paints its texture on the
 * first call and reuses it afterwards, and SetIcon dresses an image for a currency kind.
 */
using System.Numerics;
using Quvarel.Core.Popups;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using static Quvarel.Scenes.MenuUi;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Content.Shop;

/// <summary>
/// The flash-sale announcement: a popup over the shop overlay with the sale's banner, the kind's icon, the text of
/// the offer, the time left and a button to that kind's shop window.
/// </summary>
public static class FlashSaleOverlay
{
    public const string ObjectName = "FlashSalePopup";

    /// <summary>
    /// The shop's transform must be a RectTransform, or the cast throws. A second call builds
    /// another popup and replaces the references held by the manager.
    /// </summary>
    public static PopupWithClose Build(CurrencyShop shop, FlashSaleManager flash)
    {
        var root = (RectTransform)shop.Transform;
        var shade = UiBuild.Full(ObjectName, root);
        Panel(shade, Color.Black.WithAlpha(0.6f));
        var popup = shade.GameObject.AddComponent<PopupWithClose>();
        var frame = Place(shade, "Frame", 60, 260, 420, 420);
        Framed(frame);
        var banner = Place(frame, "Banner", 20, 16, 380, 120).GameObject.AddComponent<Image>();
        banner.Sprite = Banner();
        banner.RaycastTarget = false;
        Fit(Label(frame, "Title", 20, 44, 380, 60, new TermText("SHOP_FLASH_TITLE", "SPECIAL OFFER"), 34, Color.White), 16, ellipsis: true);
        var icon = Place(frame, "Icon", 170, 146, 80, 80).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        flash.imageTypeFlashSale = icon;
        popup.text = Fit(Label(frame, "Text", 20, 232, 380, 60, "", 26, MenuArt.Ink), 12, oneLine: false);
        popup.timerText = Fit(Label(frame, "Timer", 20, 292, 380, 30, "", 20, MenuArt.Dim), 10);
        var go = MenuButton(frame, "GoToShop", 40, 336, 220, 60, new TermText("SHOP_FLASH_GO_TO_SHOP", "Go to shop"), popup.Hide);
        // Relies on MenuButton naming its text child "Label"; if that name changes, this line
        // throws while the popup is being built.
        popup.buttonText = go.RectTransform.Find("Label")!.GameObject.GetComponent<Text>()!;
        MenuButton(frame, "Close", 280, 336, 100, 60, "X", popup.Hide);
        // The popup component sits on the shade, so switching this one object off hides the
        // dimming and the frame together.
        shade.GameObject.SetActive(false);
        flash.popupFlashSale = popup;
        return popup;
    }

    private static Sprite? _banner;

    /// <summary>A warm ribbon with rays behind the title, painted once.</summary>
    public static Sprite Banner()
    {
        if (_banner != null) return _banner;
        const int w = 190, h = 60;
        var t = new Texture2D(w, h) { Name = "FlashSaleBanner" };
        var centre = new Vector2(w / 2f, h / 2f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var d = new Vector2(x, y) - centre;
                var angle = MathF.Atan2(d.Y, d.X);
                // The cosine repeats 12 times around the centre, once per 30 degrees. Being above
                // 0.2 covers about 44% of a period, so a ray is roughly 13 degrees wide and the
                // gap 17.
                var ray = MathF.Cos(angle * 12f) > 0.2f;
                // The cast avoids integer division, which would give 0 for all x and lose the
                // gradient.
                var baseColour = Color.Lerp(new Color(0.95f, 0.25f, 0.35f), new Color(1f, 0.6f, 0.2f), (float)x / w);
                var c = ray ? Color.Lerp(baseColour, Color.White, 0.18f) : baseColour;
                // Distance to the nearest side; below 3 gives a three-pixel border, for instance x
                // from 0 to 2 and from 187 to 189.
                var edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                t.SetPixel(x, y, edge < 3 ? Color.Lerp(c, Color.Black, 0.3f) : c);
            }
        t.Apply();
        return _banner = Sprite.Create(t);
    }

    /// <summary>The kind's icon in its colour, as the popup shows it.</summary>
    public static void SetIcon(Image? image, Currency kind)
    {
        if (image == null) return;
        image.Sprite = ShopArt.Icon(kind);
        image.Color = ShopArt.ColorOf(kind);
    }
}
