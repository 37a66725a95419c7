/*
 * Drives pausing, retrying and resuming through simulated pointer taps, and judges the picture by
 * the draw records of a renderer that only lists what was drawn. The test lets a level start,
 * pauses it, and checks the blur and what is drawn over it. It then retries and later resumes, and
 * after each the blur must be back at zero.
 */
using System.Numerics;
using Quvarel.Content;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Currency = Quvarel.Content.CurrencyManager.Currency;

namespace Quvarel.Tests.Gameplay.Core;

/// <summary>The pause menu as the player reaches it: the pause button and the menu's buttons tapped on screen.</summary>
public sealed class PauseAndRetryTests : GameplayFixture
{
    public PauseAndRetryTests() => BootWithBalances((Currency.MusicNote, 5));

    /// <summary>
    /// Taps the middle of the rectangle, found as the midpoint of two opposite corners. The layout
    /// is updated first so that the corners are current, and press and release each get their own
    /// frame so that input handling sees both states.
    /// </summary>
    internal static void Tap(RectTransform rect)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        var at = new Vector2(centre.X, centre.Y);
        Input.SetPointer(4, at, true);
        EngineLoop.Run(1);
        Input.SetPointer(4, at, false);
        EngineLoop.Run(1);
    }

    private static IReadOnlyList<DrawRecord> Frame()
    {
        var renderer = new NullRenderer();
        RenderPipeline.RenderFrame(renderer);
        return renderer.Records;
    }

    /// <summary>
    /// Takes the strongest alpha among the blur records; a frame without blur counts as 0, where a
    /// bare Max would throw on an empty list.
    /// </summary>
    private static float Blur(IReadOnlyList<DrawRecord> frame) =>
        frame.Where(r => r.Kind == DrawKind.ScreenBlur).Select(r => r.Color.A).DefaultIfEmpty(0f).Max();

    [Fact]
    public void The_pause_blurs_the_level_and_a_retry_from_its_menu_plays_the_new_run_sharp_and_bright()
    {
        HandOverLevel(20f);
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        RunUntil(() => !engine.isInCountdown, 200);
        EngineLoop.Run(20);
        Assert.Equal(0f, Blur(Frame()));

        var hud = GameObject.Find("GameplayCanvas")!.Transform;
        Tap((RectTransform)hud.Find("PauseButton")!);
        Assert.True(engine.Paused);
        EngineLoop.Run(15);
        // The level lies blurred and dimmed under the menu, which is drawn after the blur.
        var paused = Frame();
        Assert.True(Blur(paused) > 0.3f);
        // Records stand in drawing order, so a record of another kind after this index is drawn
        // over the blur.
        var blurAt = paused.ToList().FindIndex(r => r.Kind == DrawKind.ScreenBlur);
        Assert.Contains(paused.Skip(blurAt), r => r.Kind != DrawKind.ScreenBlur);

        Tap((RectTransform)engine.menuUI!.Transform.Find("Retry")!);
        RunUntil(() => engine.retryCount == 1, 300);
        RunUntilPlaying(engine);
        // Waits for normal time scale as well as the end of the countdown, so the frames that
        // follow run at full game speed.
        RunUntil(() => !engine.isInCountdown && Time.TimeScale == 1f, 200);
        EngineLoop.Run(45);
        Assert.False(engine.Paused);
        Assert.False(engine.menuUI.ActiveSelf);
        Assert.Equal(0f, engine.pauseShade);
        Assert.Equal(0f, Blur(Frame()));

        // A pause and a resume later the blur goes as it came.
        Tap((RectTransform)hud.Find("PauseButton")!);
        EngineLoop.Run(10);
        Tap((RectTransform)engine.menuUI.Transform.Find("Resume")!);
        RunUntil(() => !engine.Paused, 200);
        EngineLoop.Run(5);
        Assert.Equal(0f, Blur(Frame()));
    }
}
