/*
 * Checks the shared calculations in GameUtilities: the music clock, the shape of the road, the
 * star cells and the spawn point. These read static fields, so each test sets the ones it needs
 * and compares the results with numbers worked out by hand. Controller supplies an engine and a
 * music source for the clock tests; the road test needs neither.
 */
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Core;

public class GameUtilitiesTests : GameplayFixture
{
    /// <summary>A controller and a music source with a clip, outside any running level.</summary>
    internal static (GameplayEngine engine, AudioSource music) Controller(float clipSeconds = 200f)
    {
        // Loading an empty scene first gives the objects below a scene of their own, with no level
        // running in it.
        SceneManager.Register("bare", _ => { });
        SceneManager.LoadSceneNow("bare");
        var go = new GameObject("engine");
        var engine = go.AddComponent<GameplayEngine>();
        var music = go.AddComponent<AudioSource>();
        // One channel at 1000 samples a second: 200 s needs just 200,000 samples and still allows
        // positions to the millisecond.
        music.Clip = AudioClip.Create("music", new float[(int)(clipSeconds * 1000)], 1, 1000);
        GameUtilities.engine = engine;
        GameUtilities.audioObject = music;
        // The clock follows another rule during the countdown, so the flag is cleared to get the
        // plain one.
        engine.isInCountdown = false;
        return (engine, music);
    }

    [Fact]
    public void Music_clock_follows_the_source_less_the_offset_plus_the_loops()
    {
        Assert.Equal(0f, GameUtilities.GetCurrentAudioTime()); // no controller
        var (engine, music) = Controller();
        GameUtilities.globalSyncOffset = 0.06f;
        music.Time = 12.5f;
        // 12.5 s less the offset of 0.06 s. Two loops of 100 s then add 200 s, while the version
        // without loops leaves out the offset too and gives 12.5.
        Assert.Equal(12.44f, GameUtilities.GetCurrentAudioTime(), 3);
        GameUtilities.loopTime = 100f;
        GameUtilities.loopCount = 2;
        Assert.Equal(212.44f, GameUtilities.GetCurrentAudioTime(), 3);
        Assert.Equal(12.5f, GameUtilities.GetCurrentAudioTimeWithoutLoop(), 3);

        // During the countdown the part of the countdown sound still to play holds the clock back instead.
        engine.isInCountdown = true;
        engine.countdownSound = null; // nothing playing: the countdown is over as far as the clock goes
        // 12.5 + 200, with nothing held back. The sync offset isn't taken off in this state, hence
        // 212.5 and not 212.44.
        Assert.Equal(212.5f, GameUtilities.GetCurrentAudioTime(), 3);
    }

    [Fact]
    public void Clock_before_any_music_is_loaded_is_a_number()
    {
        Controller();
        // With no loops counted, zero times infinity would be NaN, which would spread into
        // everything computed from the clock.
        GameUtilities.loopTime = float.PositiveInfinity;
        Assert.False(float.IsNaN(GameUtilities.GetCurrentAudioTime()));
    }

    [Fact]
    public void Fake_time_runs_on_real_time_with_or_without_a_controller()
    {
        GameUtilities.fakeTime = true;
        EngineLoop.Run(3);
        Assert.Equal((float)Time.UnscaledTime, GameUtilities.GetCurrentAudioTime());
    }

    [Fact]
    public void Road_geometry_edges()
    {
        // Eleven samples rising by 0.1, so the height equals the position. 0.55 falls between the
        // samples 0.5 and 0.6 and shows that heights are interpolated.
        GameUtilities.trackShapeValues = Enumerable.Range(0, 11).Select(i => i * 0.1f).ToArray();
        Assert.Equal(1.0f, GameUtilities.GetTrackHeightAtPosition(1f, false), 4);
        Assert.Equal(0f, GameUtilities.GetTrackHeightAtPosition(0f, false), 4);
        Assert.Equal(0.55f, GameUtilities.GetTrackHeightAtPosition(0.55f, false), 4);
        GameUtilities.roadFactorL = 0.5f;
        // Before the start of the road, the flag decides between the height given by roadFactorL
        // and 0.
        Assert.Equal(0.5f, GameUtilities.GetTrackHeightAtPosition(-0.2f, true), 4);
        Assert.Equal(0f, GameUtilities.GetTrackHeightAtPosition(-0.2f, false), 4);

        GameUtilities.trackShapeDerivative = Enumerable.Range(0, 10).Select(i => (float)i).ToArray();
        // Position 1 must give the last of the ten entries, index 9, and not run past the end.
        Assert.Equal(9f, GameUtilities.GetTrackDerivativeAtPosition(1f));
        Assert.Equal(0f, GameUtilities.GetTrackDerivativeAtPosition(0f));
        // Eleven heights give ten differences of 0.1 each; rounding hides the float error.
        Assert.Equal(new float[10].Select(_ => 0.1f), GameUtilities.HeightToDerivative(GameUtilities.trackShapeValues).Select(v => MathF.Round(v, 4)));

        Cell(4, 1f, 3);
        // Slots 6 to 12 fill the row at 0.7 from x 0 to 6, and 13 to 19 the row at 0.4; the pairs
        // test both ends.
        Cell(0, 0.7f, 6);
        Cell(6, 0.7f, 12);
        Cell(0, 0.4f, 13);
        Cell(6, 0.4f, 19);

        Assert.Equal(0f, GameUtilities.GetNormalizedPlayerTrackPosition()); // no player
        SceneManager.Register("bare", _ => { });
        SceneManager.LoadSceneNow("bare");
        GameUtilities.playerObject = new GameObject("player");
        // A newly created player, never moved, counts as standing halfway across.
        Assert.Equal(0.5f, GameUtilities.GetNormalizedPlayerTrackPosition());
        Assert.Equal(2.5f, GameUtilities.GetPlayerTrackPosition());
    }

    private static void Cell(int x, float y, int slot)
    {
        var c = GameUtilities.StarToScreen(slot);
        Assert.Equal(x, c.X);
        Assert.Equal(y, c.Y, 4);
    }

    [Fact]
    public void Spawn_point_lies_ahead_by_the_remaining_time_times_the_speed()
    {
        var (_, music) = Controller();
        GameUtilities.globalSyncOffset = 0f;
        music.Time = 8f;
        var p = GameUtilities.GetSpawnCoordinates(10f, 4.5f, 0f, 1f, -20f);
        Assert.Equal(3f, p.X, 4);
        // 10 s less the 8 s on the clock leaves 2 s; at a speed of 20 that is 40 ahead. The speed
        // is passed as negative, yet the distance comes out positive.
        Assert.Equal(40f, p.Z, 4);
    }
}
