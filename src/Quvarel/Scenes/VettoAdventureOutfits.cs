/*
 * Builds the outfit menu under the hub's root and wires it to a CustomizationMenu, which runs it
 * afterwards. Build lays out the panel, the two character previews and the tile grid, then creates
 * the unlock popup before the lock popup, because the lock popup holds a reference to it. Tiles
 * are not made here but on demand, when the menu calls categoryPrefab. The panel and both popups
 * end up inactive and are registered with PopupLayer together with the button that closes or steps
 * back.
 */
using System.Numerics;
using Quvarel.Content.Characters.Customization;
using Quvarel.Content.Shop;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Story;
using static Quvarel.Scenes.MenuUi;

namespace Quvarel.Scenes;

/// <summary>The hub's outfit menu: preview, rows of categories or items, total, confirm, back and close, and the item popups.</summary>
internal static class VettoAdventureOutfits
{
    public static class Names
    {
        public const string Menu = "OutfitMenu", Preview = "OutfitPreview", Rows = "OutfitRows", Total = "OutfitTotal";
        public const string Confirm = "OutfitConfirm", Back = "OutfitBack", Close = "OutfitClose", LockPopup = "OutfitLockPopup";
        public const string UnlockPopup = "OutfitUnlockPopup", Buy = "OutfitBuy", Characters = "OutfitCharacters";
        public static string Row(int i) => "OutfitRow" + i;
    }

    /// <summary>
    /// Hands the term and its fallback on as a pair instead of looking the text up here.
    /// </summary>
    private static TermText T(string term, string fallback) => new(term, fallback);

    public static CustomizationMenu Build(RectTransform root, VettoAdventure hub)
    {
        var panel = Place(root, Names.Menu, 0, 0, 540, 960);
        Panel(panel, new Color(0.06f, 0.05f, 0.13f));
        // The script sits on a child of the panel, so it goes inactive along with the panel.
        var host = new GameObject("OutfitMenuScript");
        host.Transform.SetParent(panel, false);
        var menu = host.AddComponent<CustomizationMenu>();
        menu.menuScript = hub;
        menu.parentGo = panel.GameObject;

        var preview = Place(panel, Names.Preview, 110, 70, 320, 290);
        Boxed(preview, new Color(1f, 1f, 1f, 0.06f)).RaycastTarget = false;
        menu.cam = preview.GameObject;
        menu.previewHero = PreviewOf("vetto", preview);
        menu.previewIlme = PreviewOf("ilme", preview);
        // Both characters stand in the same preview box, so one starts hidden. Either may be null
        // when its customization component was not found, which is why this line and the next one
        // check.
        menu.previewIlme?.GameObject.SetActive(false);
        if (menu.previewHero != null) menu.customBrenk = [menu.previewHero];

        // Five 88-unit tiles and four gaps of 11 make exactly 484, the width of this box; change
        // the cell size, spacing or column count together. The height holds five such rows.
        var rows = Place(panel, Names.Rows, 28, 372, 484, 484);
        var grid = rows.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(88, 88);
        grid.Spacing = new Vector2(11, 11);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        menu.categoryContainer = rows;
        // Captured by the delegate below and raised for each tile it makes, so a tile's name
        // follows the order of creation and numbering does not restart when the menu asks for more
        // tiles.
        var count = 0;
        menu.categoryPrefab = parent => Row((RectTransform)parent, count++);

        var back = MenuButton(panel, Names.Back, 20, 880, 120, 60, T("MENU_BACK", "Back"), menu.Back);
        // The character screen, to ride someone else; it comes back here.
        MenuButton(panel, Names.Characters, 440, 70, 90, 50, T("CUSTO_CHARACTERS", "Riders"),
            () => Content.Characters.CharacterSelection.Open(Core.Scenes.SceneNames.VettoAdventure));
        Fit(Label(panel, "TotalTitle", 145, 872, 130, 30, T("CUSTO_TOTAL", "To unlock"), 18, MenuArt.Dim), 11);
        menu.totalCost = Label(panel, Names.Total, 150, 898, 120, 40, "0", 28, MenuArt.Accent);
        MenuButton(panel, Names.Confirm, 280, 880, 130, 60, T("CUSTO_CONFIRM", "Wear"), menu.Buy);
        MenuButton(panel, Names.Close, 420, 880, 100, 60, "\u2716", () => menu.ForceHide());

        var unlock = BuildUnlockPopup(panel);
        menu.lockPopup = BuildLockPopup(panel, menu, unlock, Names.LockPopup);
        // One popup serves both slots, so a change to it shows in the ordinary and the special
        // case alike.
        menu.lockPopupSpecial = menu.lockPopup;
        panel.GameObject.SetActive(false);
        // The back key closes the newest popup, then steps back through the menu, before the hub may leave.
        Core.Popups.PopupLayer.Over(panel.GameObject, back);
        // Screenshots of the menu: QUVAREL_HUB_PANEL=outfits (or outfits-ilme) opens it as the character screen would.
        var asked = Environment.GetEnvironmentVariable("QUVAREL_HUB_PANEL");
        // An unset variable is null and matches neither word. The second word sets both flags,
        // since ForceIlme only picks the character while ShowCusto asks for the menu.
        if (asked is "outfits" or "outfits-ilme")
        {
            Core.Scenes.LoadSceneHelper.Instance.Add("ShowCusto", true);
            if (asked == "outfits-ilme") Core.Scenes.LoadSceneHelper.Instance.Add("ForceIlme", true);
        }
        return menu;
    }

    /// <summary>
    /// Creates the character inside the preview box and returns its customization component, or
    /// null if it has none. Without a skeleton the character is still created, only with no
    /// animation started.
    /// </summary>
    private static BrenkCustomization? PreviewOf(string who, RectTransform preview)
    {
        var a = CharacterSetup.CreateInterface(who, preview, 300f);
        var s = a.skeletonAnimation;
        if (s != null)
        {
            s.SetAnimation(0, "idle", true);
            // Runs on its own track, so it plays together with the idle loop on track 0 instead of
            // replacing it.
            s.SetAnimation(1, "wind", true);
        }
        return a.GameObject.GetComponents<BrenkCustomization>().FirstOrDefault();
    }

    /// <summary>
    /// Builds one tile for a category or an item and fills in the component's references. The
    /// position of 0, 0 is only a start, as the grid places the tile; the inner offsets assume its
    /// 88-unit cells.
    /// </summary>
    private static CustomizationCategory Row(RectTransform parent, int index)
    {
        var rect = Place(parent, Names.Row(index), 0, 0, 88, 88);
        var row = rect.GameObject.AddComponent<CustomizationCategory>();
        UiBuild.Button(rect, new Color(0.25f, 0.2f, 0.45f), row.OnClick);
        // The picture sits centred in the tile's upper part; the row sizes and turns it to its shape.
        var iconRect = RectTransform.Create("Icon", rect);
        // Anchored to the top left corner but pivoted at its centre, so resizing or turning keeps
        // the picture in place. The centre at (44, -34) makes the 80 by 56 box span 4 to 84 across
        // and 6 to 62 down.
        iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0, 1);
        iconRect.Pivot = new Vector2(0.5f, 0.5f);
        iconRect.AnchoredPosition = new Vector2(44, -34);
        iconRect.SizeDelta = new Vector2(80, 56);
        // Repeats the SizeDelta above as the room the row may fit a picture into; keep the two
        // equal.
        row.pictureBox = new Vector2(80, 56);
        var icon = iconRect.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        row.imageComponent = icon;
        row.text = Label(rect, "Category", 2, 60, 84, 26, "", 14, MenuArt.Ink);
        // Shares the strip at the foot of the tile with the category label, and is an object of
        // its own so that the row can switch it as a whole.
        var itemView = Place(rect, "Item", 0, 60, 88, 28);
        row.itemView = itemView.GameObject;
        row.textItem = Label(itemView, "Name", 2, 0, 84, 26, "", 12, MenuArt.Dim);
        row.lockObject = LockMark(rect, "Lock", 56, 2, 30).GameObject;
        // Added last so that the frame draws over the picture and texts. It takes no raycasts,
        // otherwise it would catch the clicks meant for the tile's button.
        var worn = Place(rect, "Worn", 0, 0, 88, 88);
        var frame = worn.GameObject.AddComponent<Image>();
        frame.Sprite = MenuArt.Frame;
        frame.Type = ImageType.Sliced;
        frame.Color = MenuArt.Accent;
        frame.RaycastTarget = false;
        worn.GameObject.SetActive(false);
        row.wornMark = worn.GameObject;
        return row;
    }

    /// <summary>
    /// Creates the popup for a locked item, with its script on the dimming layer so that hiding
    /// that object hides everything. Texts and picture start empty and are filled when it is shown.
    /// </summary>
    private static PopupLockScript BuildLockPopup(RectTransform panel, CustomizationMenu menu, PopupItemScript unlock, string name)
    {
        var dim = Dim(panel, name);
        var rect = Place(dim, "Frame", 50, 250, 440, 440);
        Boxed(rect, new Color(0.12f, 0.1f, 0.22f, 0.98f));
        var popup = dim.GameObject.AddComponent<PopupLockScript>();
        popup.custoMenu = menu;
        popup.itemUnlock = unlock;
        popup.titleText = Label(rect, "Title", 20, 16, 400, 40, "", 24, MenuArt.Accent);
        var picture = Place(rect, "Picture", 145, 64, 150, 110).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        popup.itemPreview = picture;
        popup.mainText = Label(rect, "Text", 20, 182, 400, 68, "", 18, MenuArt.Ink);
        // Group 1: the common hint frame; 2 to 6: where the hinted items are found; 7: the price.
        popup.buttons.Add(null);
        // The hint sits under the explanation, in its own frame.
        var frame = Place(rect, "HintFrame", 20, 256, 400, 94);
        Boxed(frame, new Color(1f, 1f, 1f, 0.06f)).RaycastTarget = false;
        // A group's number is its index in this list: the null fills 0, this frame is 1, the loop
        // adds 2 to 6 and the price comes last at 7. Adding an entry anywhere before the end
        // shifts the groups after it.
        popup.buttons.Add(frame.GameObject);
        // The hints all lie on the same spot over the frame, so one at a time can be read. They
        // are children of the popup's box and not of the frame, so showing a hint does not show
        // the frame behind it.
        for (var g = 2; g <= 6; g++)
        {
            var hint = Label(rect, "Hint" + g, 30, 260, 380, 86, T("CUSTO_HINT_" + g, "Keep playing to find it."), 19, MenuArt.Accent).GameObject;
            hint.SetActive(false);
            popup.buttons.Add(hint);
        }
        // Overlaps the explanation text and the hint frame (200 to 290 against 182 to 250 and 256
        // to 350), so it is an alternative to the hints and not an addition.
        var priceGroup = Place(rect, "Price", 95, 200, 250, 90);
        var priced = PriceButtonUi.Build(Place(priceGroup, Names.Buy, 0, 0, 250, 80), 28);
        // The reward is given from the price button's success event, not from the click itself.
        priced.OnSuccess += popup.Reward;
        popup.currencyButton = priced;
        popup.buttons.Add(priceGroup.GameObject);
        frame.GameObject.SetActive(false);
        priceGroup.GameObject.SetActive(false);
        var close = MenuButton(rect, "Close", 160, 360, 120, 56, T("MENU_BACK", "Back"), popup.Hide);
        dim.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(dim.GameObject, close);
        return popup;
    }

    /// <summary>
    /// Creates the popup that the lock popup refers to through itemUnlock; its single button just
    /// hides it.
    /// </summary>
    private static PopupItemScript BuildUnlockPopup(RectTransform panel)
    {
        var dim = Dim(panel, Names.UnlockPopup);
        var rect = Place(dim, "Frame", 70, 300, 400, 340);
        Boxed(rect, new Color(0.16f, 0.12f, 0.3f, 0.98f));
        var popup = dim.GameObject.AddComponent<PopupItemScript>();
        popup.titleText = Label(rect, "Title", 20, 16, 360, 40, "", 26, MenuArt.Accent);
        var picture = Place(rect, "Picture", 125, 64, 150, 110).GameObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        popup.itemPreview = picture;
        popup.mainText = Label(rect, "Text", 20, 186, 360, 60, "", 20, MenuArt.Ink);
        var ok = MenuButton(rect, "Ok", 140, 262, 120, 56, "OK", popup.Hide);
        dim.GameObject.SetActive(false);
        Core.Popups.PopupLayer.Over(dim.GameObject, ok);
        return popup;
    }

    /// <summary>
    /// Makes a full-size layer that darkens what lies behind to 60 percent. It carries the popup's
    /// name, script and active state, with the visible box as its child.
    /// </summary>
    private static RectTransform Dim(RectTransform panel, string name)
    {
        var dim = UiBuild.Full(name, panel);
        Panel(dim, Color.Black.WithAlpha(0.6f));
        return dim;
    }
}
