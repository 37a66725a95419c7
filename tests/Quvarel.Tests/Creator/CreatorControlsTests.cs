/*
 * Opens the creator scene, works its popups with simulated drags and taps, and compares what a
 * control shows with what the document or the settings hold. The controls store at different
 * moments: the value popup, the road shape and the genre write at once, while the initial speed
 * waits for SettingsOk. Within a test the steps build on each other, so a value left by one step
 * is the starting point of the next. Frames are run after opening a popup and while saving or
 * loading, before the result is read.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Creator.Editor;
using Quvarel.Level;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Creator;

/// <summary>The creator's value controls driven with the pointer: sliders, the colour picker, the road shape.</summary>
public class CreatorControlsTests : CreatorFixture
{
    [Fact]
    public void Dragging_the_value_sliders_sets_speed_tilt_and_initial_speed_the_colour_picker_sets_the_colour_and_borders_are_buttons()
    {
        OpenCreator();
        var doc = Editor.Document;

        var speed = doc.AddOther(3, 2000, Other.TypeCustom.speed, 20, false);
        Editor.valuePopup!.Open(speed);
        Frames(1);
        Assert.True(Shown(CreatorScene.Names.ValueSlider));
        Assert.False(Shown(CreatorScene.Names.ColourSlider(0)));
        // Nine tenths of the way along 10 to 50 is 10 + 0.9 * 40 = 46; the range leaves room for
        // the pointer not landing exactly.
        DragScreen(Along(CreatorScene.Names.ValueSlider, 0.3f), Along(CreatorScene.Names.ValueSlider, 0.9f));
        Assert.InRange(speed.value, 42, 50); // 10..50 dragged towards the right end
        DragScreen(Along(CreatorScene.Names.ValueSlider, 0.9f), Along(CreatorScene.Names.ValueSlider, -0.5f));
        Assert.Equal(10, speed.value); // held at the minimum past the left end
        Editor.valuePopup.Close();

        // A tilt dragged to the left half is negative and is stored as its turn from 360.
        var tilt = doc.AddOther(3, 3000, Other.TypeCustom.tilt, 0, false);
        Editor.valuePopup.Open(tilt);
        Frames(1);
        Assert.Equal(0, Get<Slider>(CreatorScene.Names.ValueSlider).Value);
        // The slider has its zero in the middle, so the drag starts on the handle at 0.5 and ends
        // on the negative side. A tilt of -90, for instance, is kept as 270.
        DragScreen(Along(CreatorScene.Names.ValueSlider, 0.5f), Along(CreatorScene.Names.ValueSlider, 0.25f));
        Assert.InRange(tilt.value, 180, 359);
        Editor.valuePopup.Close();

        // Colour: the brightness slider at its end and the saturation at zero make white; the hex field sets the rest.
        var colour = doc.AddOther(3, 4000, Other.TypeCustom.color, 255_000_000, false);
        Editor.valuePopup.Open(colour);
        Frames(1);
        Assert.True(Shown(CreatorScene.Names.ColourSlider(0)));
        Assert.False(Shown(CreatorScene.Names.ValueSlider));
        Assert.Equal(0, Get<Slider>(CreatorScene.Names.ColourSlider(0)).Value);
        Assert.Equal(255, Get<Slider>(CreatorScene.Names.ColourSlider(1)).Value);
        DragScreen(Along(CreatorScene.Names.ColourSlider(1), 0.8f), Along(CreatorScene.Names.ColourSlider(1), -0.5f));
        Assert.Equal(255_255_255, colour.value);
        // With the brightness at zero all three channels are 0, so the packed number is 0 too.
        DragScreen(Along(CreatorScene.Names.ColourSlider(2), 0.9f), Along(CreatorScene.Names.ColourSlider(2), -0.5f));
        Assert.Equal(0, colour.value);

        Editor.valuePopup.HexConfirmed("#00ff7f");
        // The hue slider counts degrees: for 0, 255, 127 the hue is 60 * (2 + 127 / 255), about
        // 149.9.
        Assert.InRange(Get<Slider>(CreatorScene.Names.ColourSlider(0)).Value, 149, 150);
        Assert.Equal(255, Get<Slider>(CreatorScene.Names.ColourSlider(2)).Value);
        var (r, g, b) = ValuePopup.Unpack(colour.value);
        Assert.Equal(0, r);
        // Green and blue get a margin because the typed colour passes through hue, saturation and
        // brightness before it is stored.
        Assert.InRange(g, 254, 255);
        Assert.InRange(b, 125, 128);
        // The field is compared with the stored channels and not with the typed text, so it has to
        // follow the rounding.
        Assert.Equal("#" + r.ToString("X2") + g.ToString("X2") + b.ToString("X2"), Get<InputField>(CreatorScene.Names.ColourHex).Value);
        var before = colour.value;
        Editor.valuePopup.HexConfirmed("zz"); // unreadable: nothing changes
        Assert.Equal(before, colour.value);
        Editor.valuePopup.Close();

        // A border event offers its four states as buttons.
        var border = doc.AddOther(1, 5000, Other.TypeCustom.border, 0, false);
        Editor.valuePopup.Open(border);
        Frames(1);
        Assert.True(Shown(CreatorScene.Names.BorderButton(2)));
        Assert.False(Shown("ValueMore"));
        Tap(CreatorScene.Names.BorderButton(2));
        // The event keeps its state as a number, so the enum value is cast before the comparison.
        Assert.Equal((double)Other.StateBorder.right, border.value);
        Tap(CreatorScene.Names.BorderButton(3));
        Assert.Equal((double)Other.StateBorder.none, border.value);
        Editor.valuePopup.Close();

        // The settings' initial speed is a slider too, written into the track's first speed item.
        Editor.settingsPopUp!.Show();
        Frames(1);
        // Holds the document's own item, so the later asserts see what SettingsOk writes into it.
        var first = doc.GetFirstSpeed()!;
        Assert.Equal((float)first.value, Get<Slider>(CreatorScene.Names.SpeedSlider).Value);
        var was = first.value;
        // The drag ends beyond the right end, where the slider stays at its maximum of 50.
        DragScreen(Along(CreatorScene.Names.SpeedSlider, 0.2f), Along(CreatorScene.Names.SpeedSlider, 1.5f));
        Assert.Equal("50", Editor.settingsPopUp.speedText!.Value);
        Assert.Equal(was, first.value); // shown, not kept until confirmed
        Tap("SettingsOk");
        Assert.Equal(ValuePopup.SpeedMax, first.value);
        Assert.Equal((int)ValuePopup.SpeedMax, Editor.Settings.initialSpeed);

        // Cancelled, the settings keep nothing of what was shown.
        Editor.settingsPopUp.Show();
        Frames(1);
        DragScreen(Along(CreatorScene.Names.SpeedSlider, 0.8f), Along(CreatorScene.Names.SpeedSlider, -0.5f));
        // Shows that the drag did move the slider; without this, an unchanged speed after
        // SettingsCancel would prove nothing.
        Assert.NotEqual("50", Editor.settingsPopUp.speedText!.Value);
        Tap("SettingsCancel");
        Assert.False(Shown(CreatorScene.Names.SettingsPopup));
        Assert.Equal(ValuePopup.SpeedMax, first.value);
    }

    [Fact]
    public void The_road_shape_sliders_are_dragged_point_by_point_and_load_points_presets_and_steps()
    {
        OpenCreator();
        Editor.settingsPopUp!.Show();
        Frames(1);
        var shape = Editor.settingsPopUp.shapeSelect!;
        Assert.All(Editor.Settings.getRoadShape(), v => Assert.Equal(0f, v));
        // These sliders are vertical, so the third argument is the one that changes. Point 0 is
        // dragged past the top and held at 1; point 10 goes halfway from the middle to the bottom,
        // about -0.5.
        DragScreen(Along(CreatorScene.Names.ShapeSlider(0), 0.5f, 0.5f), Along(CreatorScene.Names.ShapeSlider(0), 0.5f, 1.5f));
        DragScreen(Along(CreatorScene.Names.ShapeSlider(10), 0.5f, 0.5f), Along(CreatorScene.Names.ShapeSlider(10), 0.5f, 0.25f));
        var drawn = Editor.Settings.getRoadShape();
        Assert.Equal(1f, drawn[0]);
        Assert.InRange(drawn[10], -0.7f, -0.3f);
        // The end of the range is exclusive, so this covers points 1 to 9, which lie between the
        // two dragged ones and must not move with them.
        Assert.All(drawn[1..10], v => Assert.Equal(0f, v));
        Assert.True(Editor.HasUnsavedChanges);

        Tap("ShapeNext");
        Assert.Equal(CreatorSettings.Preset(2), Editor.Settings.getRoadShape());
        // The preset has to reach the sliders as well as the settings, or the next drag would
        // start from an outdated shape.
        Assert.Equal(0.5f, Get<Slider>(CreatorScene.Names.ShapeSlider(0)).Value);

        // Ten values are read as steps and summed into eleven points starting at 0: five steps of
        // 0.1 climb to 0.5 at point 5, and five of -0.1 lead back to 0.
        float[] steps = [0.1f, 0.1f, 0.1f, 0.1f, 0.1f, -0.1f, -0.1f, -0.1f, -0.1f, -0.1f];
        shape.LoadRoadShape(steps);
        shape.SaveShape();
        float[] expected = [0, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], Editor.Settings.getRoadShape()[i], 4);
        shape.LoadRoadShape(new float[12]); // neither points nor steps: nothing changes
        shape.SaveShape();
        // Point 5 still has its 0.5, so the array of twelve was ignored and saving wrote the
        // earlier shape again.
        Assert.Equal(0.5f, Editor.Settings.getRoadShape()[5], 4);

        Tap("ShapeFlat");
        Assert.All(Editor.Settings.getRoadShape(), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_genre_is_chosen_from_its_drop_down_saved_with_the_track_and_shown_again()
    {
        OpenCreator();
        Tap(CreatorScene.Names.Settings);
        Assert.True(Shown(CreatorScene.Names.SettingsPopup));
        // Keeps the caption of the closed drop-down, which is read again below once a genre has
        // been chosen.
        var closed = Find(CreatorScene.Names.GenreDropDown).GetComponentInChildren<Text>()!;
        Assert.Equal(GenreDropDown.Label(0), closed.Value);
        Assert.False(Shown(CreatorScene.Names.GenreList));

        // Open, the back key and a press beside the list close it and leave the settings up.
        Tap(CreatorScene.Names.GenreDropDown);
        Assert.True(Shown(CreatorScene.Names.GenreChoice(7)));
        Back();
        Frames(1);
        Assert.False(Shown(CreatorScene.Names.GenreList));
        Assert.True(Shown(CreatorScene.Names.SettingsPopup));
        Tap(CreatorScene.Names.GenreDropDown);
        // Presses near the left edge of the settings popup, outside the list but inside the popup,
        // so only the list closes and the genre stays 0.
        TapAt(Along(CreatorScene.Names.SettingsPopup, 0.1f, 0.5f));
        Assert.False(Shown(CreatorScene.Names.GenreList));
        Assert.Equal(0, Editor.Settings.genre);

        Tap(CreatorScene.Names.GenreDropDown);
        Tap(CreatorScene.Names.GenreChoice(2));
        Assert.False(Shown(CreatorScene.Names.GenreList));
        // The choice has to reach three places at once: the settings, the caption and the scene
        // hand-over data, where it is kept as text.
        Assert.Equal((2, GenreDropDown.Label(2), "2"), (Editor.Settings.genre, closed.Value, Quvarel.Core.Scenes.LoadSceneHelper.Instance.GetData("Genre", "")));
        Tap("SettingsOk");
        Tap(CreatorScene.Names.Save);
        // Saving takes several frames, so this waits for at most 60 and lets the assert below
        // report a save that never finishes.
        for (var i = 0; i < 60 && !Editor.saveFinished; i++) Frames(1);
        Assert.True(Editor.saveFinished);
        var stored = Quvarel.Core.Scenes.LoadSceneHelper.Instance.GetData(Quvarel.Core.Scenes.HandOverKeys.Sequence, "");
        // Nothing was placed on this track, so the parser has to be told to accept a level without
        // content.
        var parser = new SequenceParser { AllowEmptyLevel = true };
        Assert.True(parser.readSEQ(CreatorUIV2.Data(stored)));
        Assert.Equal("2", parser.getHeaderData()["Genre"]);

        // A stored track opens with its own genre named and lit, whatever the last track left behind.
        var data = Quvarel.Platform.Storage.AppPaths.DataPath;
        // The stored track needs a real sound file, because the loop below waits until the editor
        // has a clip. The samples are written as a single-channel 16-bit WAV file.
        var clip = Songs.ClickTrack(120, 8, "pad");
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        File.WriteAllBytes(Path.Combine(data, "l5.wav"), WavWriter.Encode16(samples, 1, clip.Frequency));
        var track = new SequenceParser();
        // Genre 3 differs from the 2 chosen above, so a value left over from the first track would
        // fail the check.
        track.setHeaderData(new Dictionary<string, string> { ["Title"] = "Rock one", ["m4a"] = "file://@DATA@/l5.wav", ["Genre"] = "3" });
        track.setListOfEvents([new Event { typeOfEvent = EventType.SPEED, time = 0, speed = 20 }, new Event { typeOfEvent = EventType.OBSTACLE, time = 1000, typeOfObstacle = ObstacleType.SQUARE, zone = 2 }]);
        Assert.True(track.writeToFile(Path.Combine(data, "l5.nseq")));
        // The hand-over entry must be set before the scene is loaded, since it tells the creator
        // which track to open.
        Quvarel.Core.Scenes.LoadSceneHelper.Instance.Add(Quvarel.Core.Scenes.HandOverKeys.Sequence, "@DATA@/l5.nseq");
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        // Waits for a new editor that has stopped loading and holds a clip, for at most 300
        // frames; the assert below then shows the editor's own error text.
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        Assert.True(Editor.Clip != null, Editor.customErrorPopUpTxt?.Value);
        Tap(CreatorScene.Names.Settings);
        Assert.Equal(GenreDropDown.Label(3), Find(CreatorScene.Names.GenreDropDown).GetComponentInChildren<Text>()!.Value);
        Tap(CreatorScene.Names.GenreDropDown);
        Assert.Equal(Get<Image>(CreatorScene.Names.GenreChoice(3)).Color, Editor.settingsPopUp!.genreSelect!.selectedColor);
        Assert.Equal(Get<Image>(CreatorScene.Names.GenreChoice(0)).Color, Editor.settingsPopUp.genreSelect.baseColor);
    }

    [Fact]
    public void The_creator_offers_the_kits_the_catalogue_allows()
    {
        var catalogue = ListKitBundle.Parse("""{ "allowedKits": [4, 9, 21], "kits": [ { "bundleName": "kit05b", "kitNumber": 9, "displayName": "Night Rain" } ] }""");
        catalogue.Config = () => null;
        // The override is static and would outlast this test, so everything that follows runs in a
        // try whose finally block clears it.
        CreatorKits.Override = catalogue;
        try
        {
            Assert.Equal([4, 9, 21], CreatorKits.AllowedKits);
            Assert.True(CreatorKits.IsKitAllowed(21));
            Assert.False(CreatorKits.IsKitAllowed(1));
            // The fixed seed makes the 30 draws the same in each run.
            var random = new Random(3);
            Assert.All(Enumerable.Range(0, 30), _ => Assert.Contains(CreatorKits.Random(random), new[] { 4, 9, 21 }));

            // A new track is seeded with an allowed kit. The settings step through every kit: an allowed one becomes
            // the track's at once, a locked one shows its price and leaves the track's kit until it is bought.
            OpenCreator();
            var kit = Editor.Document.GetFirstKit()!;
            Assert.Contains((int)kit.value, new[] { 4, 9, 21 });
            // The seeded kit is a random one of the three, so it is set to 4 to give the steps
            // below a known start.
            kit.value = 4;
            var settings = Editor.settingsPopUp!;
            settings.Show();
            Frames(1);
            Assert.False(Shown(CreatorScene.Names.BuyKit));
            settings.StepKit(1);
            Assert.Equal(5, settings.chosenKit);
            Assert.Equal(4, kit.value);
            Assert.True(Shown(CreatorScene.Names.BuyKit));
            settings.BuyChosenKit(); // what the priced button runs once paid
            // Buying records kit 5 in the save, and the allowed kits then include it although the
            // catalogue lists only 4, 9 and 21.
            Assert.Contains(5, Quvarel.Core.Save.SaveUtilities.BoughtKits);
            Assert.Contains(5, CreatorKits.AllowedKits);
            Assert.False(Shown(CreatorScene.Names.BuyKit));
            Tap("SettingsOk");
            Assert.Equal(5, kit.value);
            settings.Show();
            // Steps from 5 to 9, the one kit with a display name in the catalogue above.
            settings.StepKit(4);
            Assert.Equal("Night Rain", settings.kitText!.Value);
            Tap("SettingsOk");
            Assert.Equal(9, kit.value);
            settings.Show();
            // 9 - 9 is 0, one below the first kit, so the choice wraps round to the last.
            settings.StepKit(-9); // round to the last kit, 57, which is locked
            Assert.Equal(CreatorKits.LastKit, settings.chosenKit);
            Tap("SettingsOk"); // a locked kit is not taken
            Assert.Equal(9, kit.value);
            settings.Show();
            Assert.Equal(9, settings.chosenKit); // reopening shows the track's kit again
            settings.StepKit(1);
            Tap("SettingsCancel");
            Assert.Equal(9, kit.value);

            // The shipped catalogue is what the creator reads when nothing replaces it.
            CreatorKits.Override = null;
            Assert.Equal(ListKitBundle.Instance.AllowedKits, CreatorKits.AllowedKits);
            Assert.NotEmpty(CreatorKits.AllowedKits);
        }
        finally
        {
            CreatorKits.Override = null;
        }
    }

    [Theory]
    [InlineData(255, 0, 0, 0f, 1f, 1f)]
    [InlineData(255, 255, 255, 0f, 0f, 1f)]
    [InlineData(0, 255, 127, 0.41634f, 1f, 1f)]
    [InlineData(0, 0, 0, 0f, 0f, 0f)]
    public void Colours_go_to_hue_saturation_value_and_back(int r, int g, int b, float h, float s, float v)
    {
        // Hue is a fraction of a full turn: for 0, 255, 127 it is (2 + 127 / 255) / 6, or 0.41634.
        // White and black have no hue and are given 0, and black also gets a saturation of 0.
        var hsv = ValuePopup.RgbToHsv(r, g, b);
        Assert.Equal(h, hsv.h, 3);
        Assert.Equal(s, hsv.s, 3);
        Assert.Equal(v, hsv.v, 3);
        var c = ValuePopup.HsvToColor(hsv.h, hsv.s, hsv.v);
        // The channels come back as floats from 0 to 1, so they are rounded to the nearest of 255
        // steps; cutting them off could lose one.
        Assert.Equal(r, (int)MathF.Round(c.R * 255));
        Assert.Equal(g, (int)MathF.Round(c.G * 255));
        Assert.Equal(b, (int)MathF.Round(c.B * 255));
        // HexaFormat drops the leading # and turns the letters into capitals.
        Assert.Equal("00FF7F", ValuePopup.HexaFormat("#00ff7f"));
    }
}
