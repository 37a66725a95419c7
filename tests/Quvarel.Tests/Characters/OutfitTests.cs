using Quvarel.Content.Characters.Customization;
using Quvarel.Core.Save;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Characters;

/// <summary>Outfit items turned into custom skins on the painted skeletons.</summary>
public sealed class OutfitTests : VisualFixture
{
    private static string Region(SkeletonAnimation s, string slot) => s.Skeleton!.FindSlot(slot)!.Attachment!.Region!.Name;

    private static SkeletonAnimation Rider(string name)
    {
        var a = CharacterSetup.Create(name, null);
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
        Assert.Equal("phones_0", Region(s, "phones"));
        var slot = s.Skeleton!.FindSlot("ilme_torso")!;
        var painted = s.Skeleton.Data.DefaultSkin.GetAttachment(slot.Data.Index, "ilme_torso")!;
        Assert.Equal(painted.Offset, slot.Attachment!.Offset);
        Assert.Equal("custom", s.Skeleton.Skin!.Name);

        // Riding alone, Ilme wears her items on her own (unprefixed) slots.
        var solo = Rider("ilme");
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
        Assert.Equal("hat_0", Region(s, "hat"));
        Assert.Equal("shirt_0", Region(s, "torso"));
        Assert.Equal("hat_4", Region(s, "ilme_hat"));
    }

    [Fact]
    public void Empty_regions_change_nothing_and_keep_the_places_of_the_following_entries()
    {
        var data = new CustomizationData
        {
            atlas = "outfits",
            attachments = [new() { slot = "torso", attachment = "torso" }, new() { slot = "arm_l", attachment = "arm_upper" }, new() { slot = "arm_r", attachment = "arm_upper" }],
            slotData = [new() { region = "shirt_2" }, new() { region = "" }, new() { region = "sleeve_2" }, new() { region = "sleeve_9" }],
        };
        var pairs = new List<SkinPair>();
        CustomizationUtilities.AddCustomizationData(data, pairs);
        Assert.Equal([("shirt_2", "torso"), ("sleeve_2", "arm_r")], pairs.Select(p => (p.Source, p.TargetSlot)));
        CustomizationUtilities.AddCustomizationData(null, pairs);
        Assert.Equal(2, pairs.Count);
    }

    [Fact]
    public void Choices_beyond_the_catalogue_and_missing_pictures_are_skipped()
    {
        PlayerPrefsSerializer.SetInt("brenk_custom1", 999);
        var s = Rider("vetto");
        Assert.Equal("phones", Region(s, "phones"));
        var skin = s.GameObject.GetComponent<SkinCustomization>()!;
        skin.BuildAttachments([new SkinPair("no_such_region", "board", "board", "outfits", Quvarel.Platform.Rendering.Color.White),
            new SkinPair("board_2", "no_such_slot", "board", "outfits", Quvarel.Platform.Rendering.Color.White)], "vetto");
        Assert.Equal("board", Region(s, "board"));
        Assert.Equal(15, CustomizationGlobal.Hero.categories[0].Items.Count);
        Assert.Equal("brenk_custom0_14", CustomizationGlobal.Hero.GetItem("brenk_custom0_14")!.uid);
        Assert.Null(CustomizationGlobal.Hero.GetItem("ilme_custom0_1"));
    }
}
