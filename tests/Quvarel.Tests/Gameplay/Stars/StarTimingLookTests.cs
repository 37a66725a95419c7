using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Scoring;
using Quvarel.Gameplay.Stars;
using Quvarel.Level;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Tests.Gameplay.Core;

namespace Quvarel.Tests.Gameplay.Stars;

public sealed class StarTimingLookTests : GameplayFixture
{
    /// <summary>How much of a part shows: its own opacity under the star's.</summary>
    private static float Alpha(StarScript s, string part) => s.Transform.Find(part)!.GetComponent<Image>()!.Color.A * s.canvasGroup!.Alpha;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_star_lights_up_at_its_time_and_a_tap_on_the_light_is_perfect(bool hold)
    {
        HandOverLevel(8f, extra: list =>
        {
            list.RemoveAll(e => e.typeOfEvent == EventType.STAR);
            list.Add(new Event { typeOfEvent = EventType.STAR, time = 4000, zone = 8, id = hold ? 800 : 0 });
        });
        var engine = OpenGameplay();
        RunUntilPlaying(engine);
        ScoreGrade? grade = null;
        engine.GradeShown += (g, _) => grade ??= g;

        StarScript? star = null;
        RunUntil(() => (star = GameUtilities.starsContainer!.GameObject.GetComponentsInChildren<StarScript>().FirstOrDefault()) != null, 200);
        float due = star!.starTime / 1000f;
        float ringBefore = float.NaN;
        // Every frame of the approach: the face stays dim and the glow dark; the ring closes in.
        while (Alpha(star, "Face") < 0.99f)
        {
            Assert.True(GameUtilities.GetCurrentAudioTime() < due, "the star was still dim at its time");
            Assert.True(Alpha(star, "Face") <= StarTemplates.DimLight + 0.01f);
            Assert.Equal(0f, Alpha(star, "Glow"), 2);
            ringBefore = star.Transform.Find("Ring")!.LocalScale.X;
            EngineLoop.Run(1);
        }
        // The first lit frame is the first one at or past the star's time, with the ring closed on it.
        float lit = GameUtilities.GetCurrentAudioTime();
        Assert.InRange(lit, due, due + 1f / 30f + 0.001f);
        Assert.True(ringBefore > 1.02f);
        Assert.Equal(1f, star.Transform.Find("Ring")!.LocalScale.X, 2);

        // The player taps the star when it lights up.
        var c = ((RectTransform)star.Transform).GetWorldCorners();
        var centre = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        Input.SetPointer(0, centre, true);
        EngineLoop.Run(1);
        Input.SetPointer(0, centre, false);
        EngineLoop.Run(1);
        Assert.Equal(ScoreGrade.Perfect, grade);
    }
}
