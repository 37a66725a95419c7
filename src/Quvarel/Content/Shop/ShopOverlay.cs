/*
 * Builds the persistent shop canvas in code and fills the CurrencyShop that runs it. Build creates
 * an inactive root, adds the canvas and the shop, lets the helpers place the bar, windows, flyer
 * and reward popup while storing their parts in the shop's fields, and then activates the root.
 * The arrays for values, titles, windows and rows share one index, the currency's number from 0 to
 * 2, so their order must agree. BuildRow is not run here but handed over as itemPrefab, a factory
 * the shop can call with a parent.
 */
using Quvarel.Platform.Text;
using System.Numerics;
using Quvarel.Core.Popups;
using Quvarel.Core.Services;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using static Quvarel.Scenes.MenuUi;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Content.Shop;

/// <summary>Builds the persistent shop canvas: bar, three windows, row template, flyer and reward popup.</summary>
public static class ShopOverlay
{
    public const string ObjectName = "CurrencyShop";
    public const int SortingOrder = 90;

    /// <summary>Names the tests reach.</summary>
    public static class Names
    {
        public const string Bar = "CurrencyBar", Popup = "RewardPopupShop", Flyer = "LostFlyer";
        /// <summary>
        /// The enum member's name becomes part of the object name, MusicNote giving "BarMusicNote",
        /// so renaming a member also renames the objects looked up by it.
        /// </summary>
        public static string BarCell(Currency c) => "Bar" + c;
        public static string BarValue(Currency c) => "BarValue" + c;
        public static string Window(Currency c) => "ShopWindow" + c;
        public static string Rows(Currency c) => "ShopRows" + c;
    }

    /// <summary>
    /// Indexed by the currency's number, in step with TitleTerms; these are the fallback words
    /// passed along with the terms.
    /// </summary>
    private static readonly string[] Titles = ["Lives", "Stardust", "Orbs"];
    private static readonly string[] TitleTerms = ["SHOP_TITLE_LIFE", "SHOP_TITLE_STARDUST", "SHOP_TITLE_ORB"];

    public static CurrencyShop Build(CurrencyManager currency, ShopTable table)
    {
        var rect = RectTransform.Create(ObjectName);
        // Kept inactive until the end, so the shop does not become active before its fields are
        // filled.
        rect.GameObject.SetActive(false);
        var canvas = rect.GameObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = UiBuild.Reference;
        canvas.MatchWidthOrHeight = 0f;
        canvas.SortingOrder = SortingOrder;
        var shop = rect.GameObject.AddComponent<CurrencyShop>();
        shop.currency = currency;
        shop.table = table;
        // Manager and shop refer to each other; a second Build would point the manager at the new
        // shop.
        currency.shop = shop;

        BuildBar(rect, shop);
        var windows = new PopupDisplay[3];
        var rows = new RectTransform[3];
        // BuildWindow writes the row container straight into the array slot, so windows and rows
        // stay aligned by currency.
        for (var i = 0; i < 3; i++) windows[i] = BuildWindow(rect, shop, (Currency)i, out rows[i]);
        shop.currencyWindows = windows;
        shop.categories = rows;
        // Assigns the method itself, not a finished row.
        shop.itemPrefab = BuildRow;
        BuildFlyer(rect, shop);
        BuildRewardPopup(rect, shop);
        rect.GameObject.SetActive(true);
        return shop;
    }

    private static void BuildBar(RectTransform root, CurrencyShop shop)
    {
        var bar = Place(root, Names.Bar, 0, 0, 540, 60);
        var back = Panel(bar, MenuArt.Panel.WithAlpha(0.85f));
        // The background takes no pointer hits; the cells handle the clicks.
        back.RaycastTarget = false;
        var values = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // A fresh variable per pass, which the click handler captures. Capturing i instead
            // would leave all three cells with its final value, 3.
            var kind = (Currency)i;
            // Cells start at 10, 188 and 366 and are 164 wide, leaving gaps of 14 and ending at
            // 530 of the bar's 540.
            var cell = Place(bar, Names.BarCell(kind), 10 + i * 178, 8, 164, 44);
            Boxed(cell, MenuArt.ButtonColor);
            Clickable(cell.GameObject, () => shop.DisplayShop(kind));
            var icon = Place(cell, "Icon", 6, 4, 36, 36).GameObject.AddComponent<Image>();
            icon.Sprite = ShopArt.Icon(kind);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            values[i] = Fit(Label(cell, Names.BarValue(kind), 46, 0, 110, 44, "0", 22, MenuArt.Ink), 11);
        }
        shop.textCurrencyValues = values;
        shop.timerBar = Fit(Label(bar, "BarTimer", 10, 50, 200, 14, "", 11, MenuArt.Dim), 8);
        // Starts hidden; the shop shows it through currencyDisplay.
        bar.GameObject.SetActive(false);
        shop.currencyDisplay = bar.GameObject;
    }

    /// <summary>
    /// Makes two nested full-size objects: the holder carries the PopupDisplay and stays active,
    /// while the window inside it is what gets switched off.
    /// </summary>
    private static PopupDisplay BuildWindow(RectTransform root, CurrencyShop shop, Currency kind, out RectTransform rows)
    {
        var holder = UiBuild.Full(Names.Window(kind) + "Holder", root);
        var display = holder.GameObject.AddComponent<PopupDisplay>();
        display.baseResolution = UiBuild.Reference;
        var window = UiBuild.Full(Names.Window(kind), holder);
        display.mainTransform = window;
        Panel(window, Color.Black.WithAlpha(0.6f));
        var frame = Place(window, "Frame", 20, 80, 500, 720);
        Framed(frame);
        var title = Fit(Label(frame, "Title", 60, 14, 380, 44, new TermText(TitleTerms[(int)kind], Titles[(int)kind]), 32, ShopArt.ColorOf(kind)), 18, ellipsis: true);
        // Created for the first window and kept for the next two; a new array per window would
        // lose the titles already stored.
        if (shop.currencyTitle.Length < 3) shop.currencyTitle = new Text[3];
        shop.currencyTitle[(int)kind] = title;
        shop.currencyTitleTerms[(int)kind] = (TitleTerms[(int)kind], Titles[(int)kind]);
        var count = Fit(Label(frame, "Count", 20, 62, 200, 30, "0", 22, MenuArt.Ink), 12);
        var icon = Place(frame, "CountIcon", 20, 64, 26, 26).GameObject.AddComponent<Image>();
        icon.Sprite = ShopArt.Icon(kind);
        icon.Color = ShopArt.ColorOf(kind);
        // Just the life window has a timer label. The default branch stands for Orb, so a further
        // currency window would need its own case to avoid overwriting the orb counter.
        switch (kind)
        {
            case Currency.MusicNote:
                shop.countShopNote = count;
                shop.timerShopNote = Fit(Label(frame, "Timer", 220, 62, 260, 30, "", 18, MenuArt.Dim), 10);
                break;
            case Currency.Dust: shop.countShopDust = count; break;
            default: shop.countShopOrb = count; break;
        }
        var close = MenuButton(frame, "Close", 440, 10, 50, 50, "X", () => display.SetActive(false));
        // The back key closes the open shop window, not the screen behind it.
        window.GameObject.AddComponent<Quvarel.Core.Scenes.CommonBackButton>().baseButton = close;
        rows = Place(frame, Names.Rows(kind), 20, 104, 460, 600);
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own height of 104. Five of them with spacing take 5 * 104 + 4 * 10 = 560
        // of the 600 available; a sixth would run past the end.
        layout.Spacing = 10;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        if (kind == Currency.Orb)
        {
            // Covers the same rectangle as the rows and is created after them, so it lies on top
            // while offers load.
            var hider = Place(frame, "OrbHider", 20, 104, 460, 600);
            Panel(hider, MenuArt.Panel.WithAlpha(0.9f));
            Label(hider, "Text", 0, 0, 460, 60, new TermText("SHOP_LOADING", "Loading offers..."), 20, MenuArt.Ink);
            var error = Place(frame, "OrbError", 20, 680, 460, 30);
            Fit(Label(error, "Text", 0, 0, 460, 30, new TermText("SHOP_ERROR", "Offers could not be refreshed"), 16, MenuArt.Dim), 10, ellipsis: true);
            // Both start hidden and are reached through the two shop fields set below.
            hider.GameObject.SetActive(false);
            error.GameObject.SetActive(false);
            shop.hiderShopOrb = hider.GameObject;
            shop.errorShopOrb = error.GameObject;
        }
        window.GameObject.SetActive(false);
        return display;
    }

    /// <summary>One empty row: picture, title, gain, bonus badge and the priced buy button.</summary>
    public static CurrencyShopItem BuildRow(RectTransform parent)
    {
        // Rows are built without any offer data; CurrencyShopItem.InitItem supplies the cost, gain
        // and handlers later.
        var rect = RectTransform.Create("Row", parent);
        rect.SizeDelta = new Vector2(460, 104);
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = 104;
        var item = rect.GameObject.AddComponent<CurrencyShopItem>();
        item.panelProduct = Boxed(rect, MenuArt.RowColor);
        item.imgItem = Place(rect, "Picture", 12, 12, 80, 80).GameObject.AddComponent<Image>();
        // A dimmed disc stands in until the row is given its own picture.
        item.imgItem.Sprite = MenuArt.Disc;
        item.imgItem.Color = MenuArt.Dim.WithAlpha(0.4f);
        item.titleItem = Fit(Label(rect, "Title", 104, 10, 226, 30, "", 18, MenuArt.Ink), 11, ellipsis: true);
        item.titleItem.Alignment = TextAlignment.MiddleLeft;
        // The term is empty because the row's name is not known yet.
        LocalizedText.Attach(item.titleItem, "");
        item.gainImage = Place(rect, "GainIcon", 104, 48, 34, 34).GameObject.AddComponent<Image>();
        item.gainText = Fit(Label(rect, "Gain", 142, 46, 120, 38, "", 24, MenuArt.Ink), 12);
        item.gainText.Alignment = TextAlignment.MiddleLeft;
        // Ends short of the buy button, which would cover its last letters.
        var badge = Place(rect, "FlashBadge", 222, 50, 106, 30);
        Boxed(badge, MenuArt.Accent);
        item.flashText = Fit(Label(badge, "Text", 2, 0, 102, 30, "", 15, Color.White), 9);
        badge.GameObject.SetActive(false);
        item.flashImage = badge.GameObject;

        // Spans 336 to 448 in a row 460 wide; the badge ends at 222 + 106 = 328, which leaves 8
        // units between them.
        var buy = Place(rect, "Buy", 336, 22, 112, 60);
        var buyButtonImage = Boxed(buy, MenuArt.ButtonColor);
        buyButtonImage.Color = MenuArt.ButtonColor;
        var button = buy.GameObject.AddComponent<Button>();
        var priced = buy.GameObject.AddComponent<CurrencyButton>();
        priced.button = button;
        priced.currencyImage = Place(buy, "PriceIcon", 8, 14, 32, 32).GameObject.AddComponent<Image>();
        // Icon and price lie over the button, so they ignore pointer hits and let the click reach
        // it.
        priced.currencyImage.RaycastTarget = false;
        priced.currencyText = Fit(Label(buy, "Price", 40, 0, 68, 60, "", 20, MenuArt.Ink), 10);
        priced.currencyText.RaycastTarget = false;
        item.buyButton = priced;
        // Spans 268 to 454 and so overlaps the buy button; the two must not be visible together,
        // which is why MarkStoreOnly hides the button before showing this.
        item.storeNotice = Fit(Label(rect, "StoreNotice", 268, 14, 186, 76, "", 13, MenuArt.Dim), 9, oneLine: false);
        item.storeNotice.GameObject.SetActive(false);
        // Returned inactive: the caller has to set the row's currency field, call InitItem and
        // then activate it.
        rect.GameObject.SetActive(false);
        return item;
    }

    private static void BuildFlyer(RectTransform root, CurrencyShop shop)
    {
        // Text and icon hang on the root rather than the bar, so hiding the bar does not hide
        // them.
        shop.lostLifeText = Label(root, Names.Flyer, 0, 60, 100, 30, "", 22, new Color(1f, 0.4f, 0.4f));
        shop.lostLifeText.RaycastTarget = false;
        shop.lostLifeImage = Place(root, Names.Flyer + "Icon", 0, 60, 30, 30).GameObject.AddComponent<Image>();
        shop.lostLifeImage.RaycastTarget = false;
    }

    private static void BuildRewardPopup(RectTransform root, CurrencyShop shop)
    {
        var shade = UiBuild.Full(Names.Popup, root);
        Panel(shade, Color.Black.WithAlpha(0.55f));
        var popup = shade.GameObject.AddComponent<PopupWithClose>();
        var frame = Place(shade, "Frame", 90, 330, 360, 280);
        Framed(frame);
        Fit(Label(frame, "Title", 10, 16, 340, 40, new TermText("SHOP_REWARD", "You got"), 28, MenuArt.Accent), 16, ellipsis: true);
        popup.text = Fit(Label(frame, "Amount", 40, 80, 160, 80, "", 40, MenuArt.Ink), 14);
        var icon = Place(frame, "Icon", 210, 86, 70, 70).GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        shop.iconYouhouPopup = icon;
        var top = Place(frame, "Top10", 250, 20, 90, 30);
        Boxed(top, MenuArt.Accent);
        Fit(Label(top, "Text", 0, 0, 90, 30, new TermText("SHOP_TOP_10", "TOP 10"), 16, Color.White), 9);
        // The badge is off by default and is switched through youhouTop10.
        top.GameObject.SetActive(false);
        shop.youhouTop10 = top.GameObject;
        popup.timerText = Fit(Label(frame, "Timer", 0, 170, 360, 24, "", 16, MenuArt.Dim), 10);
        var close = MenuButton(frame, "OK", 110, 200, 140, 56, new TermText("MENU_OK", "OK"), popup.Hide);
        // Depends on MenuButton's "Label" child, and throws here if it is missing.
        popup.buttonText = close.RectTransform.Find("Label")!.GameObject.GetComponent<Text>()!;
        shade.GameObject.SetActive(false);
        // Over whatever screen granted the reward: the back key closes it there and leaves the screen in place.
        Core.Popups.PopupLayer.Over(shade.GameObject, close);
        shop.youhouPopup = popup;
    }
}
