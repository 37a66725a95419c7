using System.Numerics;
using Quvarel.Core.Widgets;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

/// <summary>
/// A level's six collectible stars in a row (normal 1 to 3, then hard 1 to 3, the hard ones in their own colour),
/// read from the level's record when the screen starts; a collected star glows.
/// </summary>
internal static class LevelStarsRow
{
    public static readonly Color Hard = new(1f, 0.35f, 0.45f);
    public static readonly Color HardDim = new(0.55f, 0.3f, 0.4f, 0.8f);

    /// <summary>The row centred at (x, y) from the parent's top-left corner, y downwards, stars of the given size.</summary>
    public static ConstellationScript Build(RectTransform parent, string uid, float x, float y, float size)
    {
        var gap = size * 0.15f;
        var groupGap = size * 0.6f;
        var width = 6 * size + 4 * gap + groupGap;
        var row = MenuUi.Place(parent, "Constellation", x - width / 2f, y - size / 2f, width, size);
        var script = row.GameObject.AddComponent<ConstellationScript>();
        script.uid = uid;
        script.collectedSprite = MenuArt.IconSprite(MenuArt.Icon.Star);
        script.uncollectedSprite = MenuArt.StarOutline;
        script.hardColorCo = Hard;
        script.hardColorUnco = HardDim;
        var left = 0f;
        for (var i = 0; i < 6; i++)
        {
            if (i == 3) left += groupGap - gap;
            var slot = MenuUi.Place(row, "Star" + (i + 1), left, 0, size, size);
            left += size + gap;
            // The glow behind a collected star.
            var glow = UiBuild.Full("Glow", slot);
            glow.OffsetMin = new Vector2(-size * 0.12f, -size * 0.12f);
            glow.OffsetMax = new Vector2(size * 0.12f, size * 0.12f);
            var halo = glow.GameObject.AddComponent<Image>();
            halo.Sprite = MenuArt.Disc;
            halo.Color = (i < 3 ? MenuArt.Accent : Hard).WithAlpha(0.22f);
            halo.RaycastTarget = false;
            glow.GameObject.SetActive(false);
            script.specialStars[i] = glow.GameObject;
            var image = UiBuild.Full("Picture", slot).GameObject.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.Color = i < 3 ? MenuArt.Accent : HardDim;
            image.Sprite = MenuArt.StarOutline;
            script.starsImage[i] = image;
        }
        return script;
    }
}
