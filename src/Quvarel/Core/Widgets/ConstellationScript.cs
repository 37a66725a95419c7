/*
 * Reads the save record for uid when the object starts and shows its six star flags on two
 * parallel arrays, images and special objects. Nothing here refreshes them later, so uid and the
 * arrays must be filled before Start runs.
 */
using Quvarel.Core.Save;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Widgets;

/// <summary>Shows a level's six collectible stars (normal 1 to 3, then hard 1 to 3) from its saved record, once, at start.</summary>
public sealed class ConstellationScript : Behaviour
{
    public string uid = "";
    public Image?[] starsImage = new Image?[6];
    public GameObject?[] specialStars = new GameObject?[6];
    public Sprite? collectedSprite, uncollectedSprite;
    public Color hardColorCo = Color.White, hardColorUnco = Color.Gray;

    protected override void Start()
    {
        var data = SaveUtilities.GetSaveData(uid, false, 0);
        bool[] stars = [data.star1N, data.star2N, data.star3N, data.star1H, data.star2H, data.star3H];
        for (var i = 0; i < stars.Length; i++)
        {
            // Arrays shorter than six and null entries are allowed; those stars are skipped.
            var image = i < starsImage.Length ? starsImage[i] : null;
            if (image != null)
            {
                image.Sprite = stars[i] ? collectedSprite : uncollectedSprite;
                // Indexes 3 to 5 are the hard stars, so i = 4 is star2H.
                if (i >= 3) image.Color = stars[i] ? hardColorCo : hardColorUnco;
            }
            if (i < specialStars.Length) specialStars[i]?.SetActive(stars[i]);
        }
    }
}
