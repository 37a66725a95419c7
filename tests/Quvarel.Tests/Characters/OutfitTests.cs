/*
 * Checks that saved outfit choices end up as the right pictures on the riders' skeletons. Most
 * tests write choices into PlayerPrefsSerializer, create a character through CharacterSetup, step
 * the engine one frame and then read which atlas region a slot wears. The choices have to be saved
 * before the character is created, because that first frame already dresses it. Other tests skip
 * the save and hand pairs straight to CustomizationUtilities or
 * SkinCustomization.BuildAttachments, while Level builds the player and loader that the gameplay
 * pass works on.
 */
using Quvarel.Content.Characters.Customization;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Characters;

/// <summary>Outfit items turned into custom skins on the painted skeletons.</summary>
public sealed class OutfitTests : VisualFixture
{
    /// <summary>
    /// Gives the name of the atlas picture drawn in the slot, which changes with the outfit while
    /// the slot name stays the same. A missing slot or an empty one throws here instead of
    /// returning null, so use it just for slots expected to be filled.
    /// </summary>
    private static string Region(SkeletonAnimation s, string slot) => s.Skeleton!.FindSlot(slot)!.Attachment!.Region!.Name;

    private static SkeletonAnimation Rider(string name)
    {
        var a = CharacterSetup.Create(name, null);
        // The skeleton is read after one frame of a thirtieth of a second, which gives the
        // customization components their turn to build the skin.
        EngineLoop.Step(1f / 30f);
        return a.skeletonAnimation!;
    }

    [Fact]
    public void A_fresh_save_dresses_both_riders_in_the_first_item_of_every_category()
    {
        var s = Rider("vettoilme");
        Assert.Equal("board_0", Region(s, "board"));
        Assert.Equal("phones_0", Region(s, "phones"));
        Assert.Equal("hat_0", Region(s, "hat"));
        Assert.Equal("shirt_0", Region(s, "torso"));
        Assert.Equal("ilme_dress_0", Region(s, "ilme_torso"));
        Assert.Equal("ilme_phones_0", Region(s, "ilme_phones"));
        Assert.Equal("ilme_hat_0", Region(s, "ilme_hat"));
    }

    [Fact]
    public void Saved_choices_of_both_catalogues_combine_into_one_skin_that_keeps_the_replaced_quads()
    {
        // The digit in the key is the category and the value is the item's index in it:
        // brenk_custom3 = 5 gives shirt_5 on the torso and sleeve_5 on the arm, so one choice can
        // dress several slots.
        PlayerPrefsSerializer.SetInt("brenk_custom0", 3);
        PlayerPrefsSerializer.SetInt("brenk_custom3", 5);
        PlayerPrefsSerializer.SetInt("ilme_custom2", 4);
        PlayerPrefsSerializer.SetInt("ilme_custom3", 2);
        var s = Rider("vettoilme");
        Assert.Equal("board_3", Region(s, "board"));
        Assert.Equal("shirt_5", Region(s, "torso"));
        Assert.Equal("sleeve_5", Region(s, "arm_l"));
        Assert.Equal("hat_4", Region(s, "ilme_hat"));
        Assert.Equal("ilme_dress_2", Region(s, "ilme_torso"));
        // No choice was saved for the headphones, so they stay at item 0 while their neighbours
        // change.
        Assert.Equal("phones_0", Region(s, "phones"));
        var slot = s.Skeleton!.FindSlot("ilme_torso")!;
        // The default skin still holds the painted attachment. Equal corner offsets show that the
        // new picture was fitted into the painted quad and did not bring its own size or place.
        var painted = s.Skeleton.Data.DefaultSkin.GetAttachment(slot.Data.Index, "ilme_torso")!;
        Assert.Equal(painted.Offset, slot.Attachment!.Offset);
        Assert.Equal("custom", s.Skeleton.Skin!.Name);

        // Riding alone, Ilme wears her items on her own (unprefixed) slots.
        var solo = Rider("ilme");
        // The same saved values as above now land on torso and hat, since the ilme_ slot names are
        // used when both riders share a skeleton.
        Assert.Equal("ilme_dress_2", Region(solo, "torso"));
        Assert.Equal("hat_4", Region(solo, "hat"));
    }

    [Fact]
    public void The_pair_shown_in_an_interface_keeps_his_items_on_him_and_hers_on_her()
    {
        PlayerPrefsSerializer.SetInt("ilme_custom2", 4);
        var a = CharacterSetup.CreateInterface("vettoilme", Quvarel.Platform.Ui.RectTransform.Create("Holder"));
        EngineLoop.Step(1f / 30f);
        var s = a.skeletonAnimation!;
        // Her hat is the one saved choice. If the two catalogues were mixed up, hat_4 would show
        // here instead of his default hat_0.
        Assert.Equal("hat_0", Region(s, "hat"));
        Assert.Equal("shirt_0", Region(s, "torso"));
        Assert.Equal("hat_4", Region(s, "ilme_hat"));
    }

    [Fact]
    public void Empty_regions_change_nothing_and_keep_the_places_of_the_following_entries()
    {
        // Regions and attachments are paired by position. shirt_2 goes to torso, the empty second
        // entry uses up arm_l without making a pair, sleeve_2 goes to arm_r, and sleeve_9 has no
        // fourth attachment to go to, so two pairs remain.
        var data = new CustomizationData
        {
            atlas = "outfits",
            attachments = [new() { slot = "torso", attachment = "torso" }, new() { slot = "arm_l", attachment = "arm_upper" }, new() { slot = "arm_r", attachment = "arm_upper" }],
            slotData = [new() { region = "shirt_2" }, new() { region = "" }, new() { region = "sleeve_2" }, new() { region = "sleeve_9" }],
        };
        var pairs = new List<SkinPair>();
        CustomizationUtilities.AddCustomizationData(data, pairs);
        Assert.Equal([("shirt_2", "torso"), ("sleeve_2", "arm_r")], pairs.Select(p => (p.Source, p.TargetSlot)));
        // Null data adds nothing and leaves the pairs already in the list alone.
        CustomizationUtilities.AddCustomizationData(null, pairs);
        Assert.Equal(2, pairs.Count);
    }

    [Fact]
    public void Choices_beyond_the_catalogue_and_missing_pictures_are_skipped()
    {
        PlayerPrefsSerializer.SetInt("brenk_custom1", 999);
        var s = Rider("vetto");
        // Index 999 has no item, so the slot shows its painted picture, phones, and does not fall
        // back to phones_0.
        Assert.Equal("phones", Region(s, "phones"));
        var skin = s.GameObject.GetComponent<SkinCustomization>()!;
        // The first pair names a region the atlas lacks and the second a slot the skeleton lacks.
        // Both are passed over without an exception, and the board is left with its painted
        // picture.
        skin.BuildAttachments([new SkinPair("no_such_region", "board", "board", "outfits", Quvarel.Platform.Rendering.Color.White),
            new SkinPair("board_2", "no_such_slot", "board", "outfits", Quvarel.Platform.Rendering.Color.White)], "vetto");
        Assert.Equal("board", Region(s, "board"));
        Assert.Equal(15, CustomizationGlobal.Hero.categories[0].Items.Count);
        // Item ids count from zero, so the last of the fifteen ends in 14.
        Assert.Equal("brenk_custom0_14", CustomizationGlobal.Hero.GetItem("brenk_custom0_14")!.uid);
        Assert.Null(CustomizationGlobal.Hero.GetItem("ilme_custom0_1"));
    }

    private static (GameplayCustomization Pass, SkeletonAnimation Player) Level(string character, string? prefix = null)
    {
        var asset = Quvarel.Content.Characters.CharacterListAsset.Instance.charList.First(c => c.internalName == character);
        // With a prefix given, a new asset replaces the listed one, so the pass sees just the name
        // and the prefix set here.
        if (prefix != null) asset = new Quvarel.Content.Characters.CharacterAsset { internalName = character, customizationPrefix = prefix };
        var player = new GameObject("PlayerCharacter");
        Quvarel.Gameplay.Core.GameUtilities.playerObject = player;
        var animator = CharacterSetup.Create(character, player.Transform);
        var pass = new GameObject("Loader").AddComponent<GameplayCustomization>();
        // The asset is assigned after the component is added but before the engine steps, so the
        // pass finds it in its first frame.
        pass.playerChar = asset;
        EngineLoop.Step(1f / 30f);
        return (pass, animator.skeletonAnimation!);
    }

    [Fact]
    public void The_level_pass_puts_the_worn_items_on_the_player_and_then_the_outfits_let_go_of_their_catalogues()
    {
        PlayerPrefsSerializer.SetInt("brenk_custom2", 6);
        PlayerPrefsSerializer.SetInt("brenk_custom3", 4);
        var (pass, s) = Level("vetto");
        Assert.Null(pass.playerChar);
        // Board, headphones, hat, then the outfit's torso and both sleeves.
        Assert.Equal(["board", "phones", "hat", "torso", "arm_l", "arm_r"], pass.slotPairs.Select(p => p.slotName));
        // Three single items plus the three parts of the outfit make six pairs, and each one found
        // its slot.
        Assert.Equal(6, pass.regionAttacher!.Applied);
        Assert.Equal("hat_6", Region(s, "hat"));
        Assert.Equal("sleeve_4", Region(s, "arm_r"));
        var slot = s.Skeleton!.FindSlot("hat")!;
        Assert.Equal(s.Skeleton.Data.DefaultSkin.GetAttachment(slot.Data.Index, "hat")!.Offset, slot.Attachment!.Offset);
        // The catalogues are checked on both sides of a second frame: still held after the first,
        // released after the next. The hat check that follows shows that the worn skin does not
        // depend on them any more.
        Assert.All(s.GameObject.GetComponents<BrenkCustomization>(), c => Assert.NotNull(c.globalCustomization));
        EngineLoop.Step(1f / 30f);
        Assert.All(s.GameObject.GetComponents<BrenkCustomization>(), c => Assert.Null(c.globalCustomization));
        Assert.Equal("hat_6", Region(s, "hat"));
    }

    [Theory]
    [InlineData("vettoilme", "none")]
    [InlineData("robot", null)]
    [InlineData("porvek", null)]
    public void Characters_without_a_catalogue_or_with_the_none_prefix_get_no_level_pass(string character, string? prefix)
    {
        var (pass, _) = Level(character, prefix);
        Assert.Empty(pass.slotPairs);
        // A pass that made no attacher counts as zero, the same as one whose attacher applied
        // nothing.
        Assert.Equal(0, pass.regionAttacher?.Applied ?? 0);
    }

    [Fact]
    public void Skins_open_one_loader_per_run_of_one_atlas_place_loose_pictures_at_the_bone_and_need_a_skeleton()
    {
        var s = Rider("vetto");
        var skin = s.GameObject.GetComponent<SkinCustomization>()!;
        var white = Quvarel.Platform.Rendering.Color.White;
        // Two pairs from outfits, one from vetto and one from outfits again form three runs, hence
        // three loaders; returning to an earlier atlas opens a new one. Two pairs target phones,
        // and the later one, phones_2, wins over head.
        skin.BuildAttachments([new SkinPair("board_1", "board", "board", "outfits", white), new SkinPair("hat_1", "hat", "hat", "outfits", white),
            new SkinPair("head", "phones", "phones", "vetto", white), new SkinPair("phones_2", "phones", "phones", "outfits", white)]);
        Assert.Equal(3, skin.LoadersOpened);
        Assert.Equal("phones_2", Region(s, "phones"));

        // Without keepPosition the painted place is ignored. The attachment sits at the bone with
        // no rotation, and its opposite corners mirror each other, which means the quad is centred
        // there.
        skin.keepPosition = false;
        skin.BuildAttachments([new SkinPair("hat_2", "hat", "hat", "outfits", white)]);
        var loose = s.Skeleton!.FindSlot("hat")!.Attachment!;
        Assert.Equal((0f, 0f, 0f), (loose.X, loose.Y, loose.Rotation));
        Assert.Equal(-loose.Offset[4], loose.Offset[0], 3);
        Assert.Equal(-loose.Offset[5], loose.Offset[1], 3);

        using var log = new Quvarel.Tests.Level.LogCapture();
        var bare = new GameObject("Bare");
        var empty = bare.AddComponent<SkinCustomization>();
        // This renderer was given no skeleton data, so the build logs a warning and leaves a
        // custom skin that exists but has no entries.
        empty.skeletonRenderer = bare.AddComponent<SkeletonAnimation>();
        empty.BuildAttachments([new SkinPair("hat_2", "hat", "hat", "outfits", white)]);
        Assert.Equal(0, empty.customSkin!.Count);
        Assert.True(log.Has(LogKind.Warning, "invalid skeleton"));
    }

    [Fact]
    public void A_held_skin_is_worn_when_the_application_holds_one()
    {
        var s = Rider("porvek");
        var held = new Quvarel.Platform.Animation.Skeletal.Skin("held");
        var global = new GameObject("GlobalScript").AddComponent<Quvarel.Core.Services.GlobalScript>();
        EngineLoop.Step(1f / 30f);
        // The skin is held before MinimalSkinCusto is added, so the component finds it in its
        // first frame. The skeleton must then wear that very instance, not an equal copy.
        global.skin = held;
        var custo = s.GameObject.AddComponent<MinimalSkinCusto>();
        custo.skeleton = s;
        EngineLoop.Step(1f / 30f);
        Assert.Same(held, s.Skeleton!.Skin);
    }
}
