using Quvarel.Platform.Rendering;
using Quvarel.Scenes;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Content.Shop;

/// <summary>The icon and colour of each currency kind, shared by the bar, the shop rows and the priced buttons.</summary>
public static class ShopArt
{
    public static readonly Color ColorLife = new(0.95f, 0.4f, 0.5f);
    public static readonly Color ColorDust = new(0.95f, 0.8f, 0.3f);
    public static readonly Color ColorOrb = new(0.45f, 0.65f, 1f);

    public static Sprite Icon(Currency type) => MenuArt.IconSprite(type switch
    {
        Currency.MusicNote => MenuArt.Icon.Note,
        Currency.Dust => MenuArt.Icon.Star,
        Currency.Orb => MenuArt.Icon.Dial,
        _ => MenuArt.Icon.Video,
    });

    /// <summary>The picture of a row of a currency's window; tier 1 is its smallest offer.</summary>
    public static Sprite RowPicture(Currency type, int tier) => MenuArt.ShopPicture(type switch
    {
        Currency.MusicNote => MenuArt.Icon.Note,
        Currency.Dust => MenuArt.Icon.Star,
        _ => MenuArt.Icon.Dial,
    }, ColorOf(type), tier);

    public static Color ColorOf(Currency type) => type switch
    {
        Currency.MusicNote => ColorLife,
        Currency.Dust => ColorDust,
        Currency.Orb => ColorOrb,
        _ => Color.White,
    };
}
