/*
 * Paints the clothes the hero and Ilme can wear into one atlas and writes two JSON catalogues that
 * point at them. Write adds the regions first; Catalogue then builds the items of each category,
 * and Data lists the slots a region fills. The two halves meet only through region names such as
 * board_3, so a name changed in the painting loops has to change in Catalogue as well. Categories
 * are known by index, 0 to 3, in the counts, the word lists and the switches.
 */
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

/// <summary>
/// The outfit items of the hero and of Ilme: their pictures in the shared atlas "outfits", and the two catalogues
/// ("catalogue_vetto.json", "catalogue_ilme.json") in the order skateboard, headphones, hat, outfit. Item uids follow
/// prefix + category + "_" + index; item 0 of each category is the look the character starts with.
/// </summary>
public static class Outfits
{
    // Items per category, enough for every uid the unlock tables grant.
    private static readonly int[] HeroCounts = [15, 21, 21, 21];
    /// <summary>
    /// The first three counts must not exceed the hero's: from item 1 on, Ilme uses his board_,
    /// phones_ and hat_ regions, which are painted only up to his counts. The last one counts her
    /// own dresses.
    /// </summary>
    private static readonly int[] IlmeCounts = [15, 21, 21, 4];
    private static readonly string[] CategoryTerms = ["CUSTO_CAT_SKATE", "CUSTO_CAT_HEADPHONES", "CUSTO_CAT_HAT", "CUSTO_CAT_OUTFIT"];
    private static readonly string[] CategoryWords = ["SKATE", "HEADPHONES", "HAT", "OUTFIT"];
    private static readonly HatKind[] Hats = [HatKind.Cap, HatKind.Beanie, HatKind.TopHat, HatKind.Crown, HatKind.Helmet, HatKind.Bow, HatKind.Horns, HatKind.Goggles, HatKind.Antenna];

    /// <summary>
    /// Each step turns the hue by 137.5 degrees and wraps at 360, so neighbouring items differ
    /// clearly: 1 gives 137.5, 2 gives 275 and 3 gives 412.5 - 360 = 52.5.
    /// </summary>
    private static SKColor Hue(int i, float s = 75, float v = 92) => SKColor.FromHsv(i * 137.5f % 360f, s, v);

    public static void Write(string folder)
    {
        var atlas = new AtlasPacker();
        var hero = Cast.Hero;
        var ilme = Cast.Ilme;
        for (var i = 0; i < HeroCounts[0]; i++)
            atlas.Add($"board_{i}", Scaled(i == 0 ? Painter.Board(170, 30, hero.Board, hero.BoardTrim, 0) : Painter.Board(170, 30, Hue(i), Hue(i + 5, 30, 100), i)));
        for (var i = 0; i < HeroCounts[1]; i++)
            atlas.Add($"phones_{i}", i == 0 ? Painter.Phones(96, 46, hero.Phones!.Value) : Painter.Phones(96, 46, Hue(i + 2), i));
        // The nine shapes repeat while the colour moves on: hats 9 and 18 are caps again, with
        // hues 40 and 197.5.
        for (var i = 0; i < HeroCounts[2]; i++)
            atlas.Add($"hat_{i}", i == 0 ? Painter.Hat(78, 46, hero.Hat, hero.HatColor) : Painter.Hat(78, 46, Hats[i % Hats.Length], Hue(i + 7)));
        // Ilme starts in her own board, headphones and bow.
        atlas.Add("ilme_board_0", Painter.Board(170, 30, ilme.Board, ilme.BoardTrim, 0));
        atlas.Add("ilme_phones_0", Painter.Phones(96, 46, ilme.Phones!.Value));
        atlas.Add("ilme_hat_0", Painter.Hat(78, 46, ilme.Hat, ilme.HatColor));
        // Follows the sizes in Humanoid.Paint, so a swapped shirt matches the painted torso: 62 by
        // 74 here, and 52 by 82 for the dress below.
        var torso = ((int)(62 * hero.Width), 74);
        for (var i = 0; i < HeroCounts[3]; i++)
        {
            var shirt = i == 0 ? hero.Shirt : Hue(i + 11, 65, 85);
            var trim = i == 0 ? hero.Trim : Hue(i + 3, 25, 100);
            atlas.Add($"shirt_{i}", Painter.Torso(torso.Item1, torso.Item2, hero, shirt, trim, i == 0 ? hero.Pattern : i % 7));
            atlas.Add($"sleeve_{i}", Painter.Limb(18, 40, shirt));
        }
        var dress = ((int)(62 * ilme.Width), 82);
        for (var i = 0; i < IlmeCounts[3]; i++)
        {
            var c = i == 0 ? ilme.Shirt : Hue(i + 17, 55, 95);
            atlas.Add($"ilme_dress_{i}", Painter.Torso(dress.Item1, dress.Item2, ilme, c, i == 0 ? ilme.Trim : Hue(i + 1, 20, 100), i == 0 ? ilme.Pattern : (i + 2) % 7));
            atlas.Add($"ilme_sleeve_{i}", Painter.Limb(18, 40, c));
        }
        atlas.Write(folder, "outfits");
        // WriteAllText replaces an existing file but does not create the folder, which has to
        // exist by now.
        File.WriteAllText(Path.Combine(folder, "catalogue_vetto.json"), Catalogue("brenk_custom", "VETTO", HeroCounts, false).ToJsonString());
        File.WriteAllText(Path.Combine(folder, "catalogue_ilme.json"), Catalogue("ilme_custom", "ILME", IlmeCounts, true).ToJsonString());
    }

    // The board picture is painted at the same size as the characters' boards.
    private static SKBitmap Scaled(SKBitmap b) => b;

    private static JsonObject Catalogue(string prefix, string who, int[] counts, bool isIlme)
    {
        var cats = new JsonArray();
        for (var c = 0; c < 4; c++)
        {
            var items = new JsonArray();
            for (var i = 0; i < counts[c]; i++)
            {
                var region = c switch
                {
                    0 => $"board_{i}",
                    1 => $"phones_{i}",
                    2 => $"hat_{i}",
                    _ => isIlme ? $"ilme_dress_{i}" : $"shirt_{i}",
                };
                // Her item 0 has pictures of its own, such as ilme_board_0, while her item 1 stays
                // board_1 and shares the hero's picture.
                if (isIlme && i == 0 && c < 3) region = "ilme_" + region;
                var sleeve = c == 3 ? (isIlme ? $"ilme_sleeve_{i}" : $"sleeve_{i}") : null;
                // Data is called afresh for each key that needs it, because a JSON node can have
                // only one parent; assigning the same object twice would throw.
                items.Add(new JsonObject
                {
                    ["itemName"] = $"CUSTO_{CategoryWords[c]}_{i}",
                    ["uid"] = $"{prefix}{c}_{i}",
                    ["alreadyUnlock"] = i == 0,
                    ["special"] = false,
                    ["trackingName"] = $"{who.ToLowerInvariant()}_{CategoryWords[c].ToLowerInvariant()}_{i}",
                    ["description"] = $"CUSTO_DESC_{CategoryWords[c]}",
                    ["shopSprite"] = region,
                    ["menuData"] = Data(c, region, sleeve, ""),
                    ["ingameSoloData"] = Data(c, region, sleeve, ""),
                    // Riding with her partner, Ilme's parts carry her prefix and the board is his.
                    ["ingameData"] = isIlme ? (c == 0 ? new JsonObject { ["atlas"] = "outfits", ["attachments"] = new JsonArray(), ["slotData"] = new JsonArray() } : Data(c, region, sleeve, "ilme_")) : Data(c, region, sleeve, ""),
                });
            }
            cats.Add(new JsonObject
            {
                ["name"] = CategoryTerms[c],
                ["savePrefix"] = prefix,
                ["sprite"] = (isIlme && c < 3 ? "ilme_" : "") + (c switch { 0 => "board_0", 1 => "phones_0", 2 => "hat_0", _ => isIlme ? "ilme_dress_0" : "shirt_0" }),
                ["items"] = items,
                ["dummy"] = new JsonArray(),
            });
        }
        return new JsonObject { ["categories"] = cats };
    }

    private static JsonObject Data(int category, string region, string? sleeve, string p)
    {
        var attachments = new JsonArray();
        var slotData = new JsonArray();
        // Appends to both arrays at once, so entry n of slotData belongs to entry n of
        // attachments. The prefix goes on the slot and the attachment, which are named after the
        // rider, but not on the region, which is a name in the outfits atlas.
        void Target(string slot, string attachment, string r)
        {
            attachments.Add(new JsonObject { ["slot"] = p + slot, ["attachment"] = p + attachment });
            slotData.Add(new JsonObject { ["region"] = r, ["color"] = "ffffffff" });
        }
        switch (category)
        {
            case 0: Target("board", "board", region); break;
            case 1: Target("phones", "phones", region); break;
            case 2: Target("hat", "hat", region); break;
            default:
                // Shirt and sleeves change together, and both arms take the one sleeve region.
                // Sleeve is not null here because Catalogue sets it for category 3, the only one
                // that reaches this case.
                Target("torso", "torso", region);
                Target("arm_l", "arm_upper", sleeve!);
                Target("arm_r", "arm_upper", sleeve!);
                break;
        }
        return new JsonObject { ["atlas"] = "outfits", ["attachments"] = attachments, ["slotData"] = slotData };
    }
}
