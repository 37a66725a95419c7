/*
 * Loads the character scene once per window size and language, steps through the whole character
 * list with the next arrow, and measures the drawn layout of each character. Box turns a named
 * object into a rectangle and Overlap compares two of them; the bounds, spacing and height checks
 * rest on those rectangles. Size and language are set before the scene loads, so the screen is
 * built under them. The button modes met along the way are collected to prove that the run saw
 * three different ones.
 */
using System.Numerics;
using Quvarel.Content.Characters;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Localization;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;
using Names = Quvarel.Scenes.CharacterSelectionScene.Names;

namespace Quvarel.Tests.Characters;

/// <summary>The character screen's layout on every window shape and in every script: filled, nothing on top of another, no word cut.</summary>
public sealed class CharacterScreenLayoutTests : MenuFixture
{
    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, and sorting them per axis keeps Min below Max even
    /// for a mirrored object or one turned by a quarter.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(string name)
    {
        var c = ((RectTransform)Find(name).Transform).GetWorldCorners();
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// Boxes that touch or intrude by up to half a unit count as apart. If a ends at X 100, a b
    /// starting at 99.6 is clear, while one starting at 99 overlaps on that axis.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    [Theory]
    [InlineData(540, 960, "en")]
    [InlineData(405, 720, "de")]   // a 1280 × 720 screen: the window letterboxed to its height
    [InlineData(576, 1024, "ja")]  // a 1280 × 1024 screen
    [InlineData(540, 1170, "ar")]  // a tall phone
    [InlineData(540, 1170, "de")]
    public void Every_character_fills_the_screen_with_nothing_overlapping_and_every_word_whole(int width, int height, string language)
    {
        Screen.SetSize(width, height);
        Assert.True(LocalizationService.Instance.SetLanguage(language, save: false));
        SceneManager.LoadSceneNow(CharacterSelectionScene.Name);
        Frames(5);
        var screen = GameObject.FindObjectOfType<CharacterSelection>()!;
        // One character without a price shows the lock button.
        Global.configManager!.dataConfig.Remove("CHARACTER_CHARELECTRO_COST");
        // The scene loaded before the price was removed. Asking for the character already on show
        // rebuilds nothing, so the detour over 1 makes the return to 0 a real change.
        screen.ChangeCharacter(1);
        screen.ChangeCharacter(0);
        var seen = new HashSet<CharacterSelection.ButtonMode>();
        for (var i = 0; i < screen.charList.charList.Length; i++)
        {
            // Corners are read just below, so pending layout is flushed first; otherwise the boxes
            // could still be those of the previous character.
            Canvas.ForceUpdateCanvases();
            var who = screen.selectedChar!.internalName;
            seen.Add(screen.Mode);
            string[] parts = [Names.Back, "Stage", Names.Previous, Names.Next, Names.Preview, Names.CharName, Names.Ok, Names.Lock, Names.Buy, Names.Customize, Names.Title];
            var shown = parts.Where(Shown).Select(n => (Name: n, Box: Box(n))).ToList();
            foreach (var (name, box) in shown)
                Assert.True(box.Min.X >= -0.5f && box.Min.Y >= -0.5f && box.Max.X <= width + 0.5f && box.Max.Y <= height + 0.5f, $"{who}: {name} leaves the screen");
            // Inside the stage its parts keep apart; outside, the stage, the header and the buttons do.
            string[] inStage = [Names.Previous, Names.Next, Names.Preview, Names.CharName, Names.Title];
            foreach (var a in shown)
            foreach (var b in shown)
            {
                // The ordinal comparison keeps one order of each pair and drops a part paired with
                // itself. The second condition skips mixed pairs, since the preview lies on the
                // stage by design.
                if (string.CompareOrdinal(a.Name, b.Name) >= 0 || inStage.Contains(a.Name) != inStage.Contains(b.Name)) continue;
                Assert.False(Overlap(a.Box, b.Box), $"{who}: {a.Name} covers {b.Name}");
            }
            var stage = Box("Stage");
            foreach (var (name, box) in shown.Where(p => inStage.Contains(p.Name)))
                Assert.True(box.Min.Y >= stage.Min.Y - 0.5f && box.Max.Y <= stage.Max.Y + 0.5f, $"{who}: {name} sticks out of the stage");
            // No empty band: the stage takes most of the height and the lowest button sits near the bottom.
            Assert.True(stage.Max.Y - stage.Min.Y > 0.5f * height, $"{who}: the stage is only {stage.Max.Y - stage.Min.Y} high");
            // Y grows upwards, so the smallest Min.Y is the lowest edge. At a height of 960 it
            // must lie under 240, and the stage must be more than 480 high.
            var lowest = shown.Where(p => !inStage.Contains(p.Name) && p.Name != "Stage").Min(p => p.Box.Min.Y);
            Assert.True(lowest < 0.25f * height, $"{who}: the buttons end {lowest} above the bottom");

            foreach (var text in Find("CharacterScreen").GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0))
            {
                var layout = text.GetLayout();
                Assert.False(layout.Truncated || text.DisplayedValue.EndsWith(Text.EllipsisMark, StringComparison.Ordinal), $"{who}: \"{text.Value}\" is cut");
                Assert.True(layout.Lines.Count == 1, $"{who}: \"{text.Value}\" breaks over {layout.Lines.Count} lines");
                // Text may shrink to fit, but not below 60 percent: a size of 40 may go down to
                // 24.
                Assert.True(text.FittedFontSize >= 0.6f * text.FontSize, $"{who}: \"{text.Value}\" shrinks to {text.FittedFontSize}");
            }
            Tap(Names.Next);
        }
        Assert.Equal(3, seen.Count);
    }
}
