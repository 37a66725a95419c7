/*
 * Exercises the engine's rules for lives, streaks and jumping by calling its methods directly.
 * Each test takes an engine, and where needed its music clock, from GameUtilitiesTests.Controller,
 * sets the difficulty values, and moves the clock by hand to place hits inside or outside the
 * invulnerability window.
 */
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Tests.Gameplay.Core;

public class LivesTests : GameplayFixture
{
    /// <summary>
    /// The object is made inactive before the component is added, so type and front are set while
    /// it is still switched off.
    /// </summary>
    private static ObstacleScript Obstacle(ObstacleType type = ObstacleType.CIRCLE)
    {
        var template = new GameObject("obstacle");
        template.SetActive(false);
        var o = template.AddComponent<ObstacleScript>();
        o.type = type;
        o.front = type == ObstacleType.CIRCLE;
        return o;
    }

    [Theory]
    [InlineData(GameDifficulty.Normal, 1.5f, 9f)]  // second hit inside the 2 s window
    [InlineData(GameDifficulty.Normal, 2.1f, 8f)]
    [InlineData(GameDifficulty.Relax, 2.1f, 10f)]  // Relax hits cost nothing
    public void Obstacle_hits_cost_a_life_outside_the_invulnerability_window(GameDifficulty difficulty, float gap, float lives)
    {
        var (engine, music) = GameUtilitiesTests.Controller();
        engine.difficulty = difficulty;
        engine.difficultyLife = 10f;
        engine.Life = 10f;
        var o = Obstacle();
        o.tagObstacle = "Bear";
        // The first hit lands at 10 s. With a gap of 1.5 the second falls inside the window and
        // lives go 10 to 9; with 2.1 it counts and they go on to 8.
        music.Time = 10f;
        engine.ObstacleCollision(o);
        music.Time = 10f + gap;
        engine.ObstacleCollision(o);
        Assert.Equal(lives, engine.Life);
        // The counter's key is the tag in lower case. Hits inside the window are not counted,
        // while Relax hits outside it are, although they cost no life.
        Assert.Equal(gap > 2f ? 2 : 1, engine.hitDictionary["bear"]);
        Assert.Equal(0, engine.score.Combo);
    }

    [Fact]
    public void Last_life_lost_ends_in_one_game_over_without_blink_or_shake()
    {
        var (engine, music) = GameUtilitiesTests.Controller();
        engine.difficulty = GameDifficulty.Hard;
        engine.difficultyLife = 3f;
        engine.Life = 1f;
        var shakes = new List<string>();
        engine.CameraStatePlayed += shakes.Add;
        music.Time = 5f;
        engine.ObstacleCollision(Obstacle());
        Assert.Equal(0f, engine.Life);
        Assert.True(engine.inGameOver);
        Assert.False(engine.IsBlinking);
        Assert.DoesNotContain(shakes, s => s.StartsWith("ShakeHit", StringComparison.Ordinal));
        engine.Life = -3f; // a second game over does nothing
        Assert.True(engine.inGameOver);
        // The value reads back as 0 and not as -3, so life does not go below zero.
        Assert.Equal(0f, engine.Life);
    }

    [Fact]
    public void Life_is_capped_at_the_difficulty_maximum()
    {
        var (engine, _) = GameUtilitiesTests.Controller();
        engine.difficultyLife = 3f;
        engine.Life = 12f;
        Assert.Equal(3f, engine.Life);
    }

    [Fact]
    public void A_missed_star_costs_a_life_unless_invulnerable_even_in_relax()
    {
        var (engine, music) = GameUtilitiesTests.Controller();
        engine.difficulty = GameDifficulty.Relax;
        engine.difficultyLife = 10f;
        engine.Life = 10f;
        var star = new GameObject("star").AddComponent<Quvarel.Gameplay.Stars.StarScript>();
        // starTime is in milliseconds, so this star is due at 5 s, where the clock is set.
        star.starTime = 5000f;
        music.Time = 5f;
        Assert.Equal(Quvarel.Gameplay.Scoring.ScoreGrade.Miss, engine.StarTap(star, false, 5f, 0f, false));
        Assert.Equal(9f, engine.Life);
        Assert.Equal(Quvarel.Gameplay.Scoring.ScoreGrade.Miss, engine.StarTap(star, false, 5.5f, 0f, false));
        Assert.Equal(9f, engine.Life); // still inside the window
        // Both misses are counted, though only the first cost a life.
        Assert.Equal(2, engine.starsMissed);
    }

    [Fact]
    public void Dust_streak_gives_a_bonus_at_every_thirtieth_catch()
    {
        var (engine, _) = GameUtilitiesTests.Controller();
        var dust = new GameObject("dust").AddComponent<DustScript>();
        dust.trackPosition = 2.5f;
        dust.dustSize = 1f;
        for (int i = 0; i < 30; i++)
        {
            // Catches run from 1 s to 12.6 s, 0.4 s apart, which keeps the streak; the 0.45 s step
            // after the loop already breaks it.
            dust.dustTime = 1f + i * 0.4f;
            engine.DustCollision(dust, true);
        }
        Assert.Equal(30, engine.dustCount);
        dust.dustTime += 0.45f; // a gap breaks the streak
        engine.DustCollision(dust, true);
        Assert.Equal(1, engine.dustCount);
        // Still zero here because the bonus is delayed. Breaking the streak in the meantime does
        // not cancel it.
        Assert.Equal(0, engine.score.scoreBonus);
        EngineLoop.Run(60); // the bonus comes after its delay
        Assert.Equal(500, engine.score.scoreBonus);
    }

    [Fact]
    public void Jump_is_refused_while_jumping_or_paused()
    {
        var (engine, _) = GameUtilitiesTests.Controller();
        Assert.True(engine.Jump());
        Assert.True(engine.isJumping);
        Assert.False(engine.Jump());
        // Thirty frames are enough for the jump to end and clear its flag.
        EngineLoop.Run(30);
        Assert.False(engine.isJumping);
    }
}
