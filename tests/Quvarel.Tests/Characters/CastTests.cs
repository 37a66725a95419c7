using System.Reflection;
using Quvarel.Content.Characters;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;
using Quvarel.Story;
using Quvarel.Tests.Gameplay;

namespace Quvarel.Tests.Characters;

/// <summary>The painted cast against the animators that play it: every name they ask for exists, with its events.</summary>
public sealed class CastTests : VisualFixture
{
    private static readonly HashSet<string> NotAnimations =
        ["currentAnim", "jumpEventStart", "jumpEventEnd", "jumpString", "hitString", "fasterString", "blinkString", "fallString"];

    /// <summary>Animation names an animator's fields and banks name.</summary>
    private static IEnumerable<string> NamesOf(BaseAnimator a)
    {
        foreach (var f in a.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (NotAnimations.Contains(f.Name)) continue;
            switch (f.GetValue(a))
            {
                case string s when s.Length > 0: yield return s; break;
                case string[] list: foreach (var s in list) yield return s; break;
                case List<string> list when f.Name != "preventBlinkAnims" && !f.Name.StartsWith("preventBlink", StringComparison.Ordinal): foreach (var s in list) yield return s; break;
            }
        }
        foreach (var b in a.animBanks) foreach (var e in b.animations) yield return e.animName;
        foreach (var c in a.additionalChannels) yield return c.animName;
    }

    public static TheoryData<string> Characters => new(CharacterListAsset.Instance.charList.Select(c => c.internalName));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_of_the_list_has_a_painted_skeleton_with_every_move_its_animator_plays(string name)
    {
        var problems = new List<string>();
        void Note(LogEntry e) { if (e.Kind != LogKind.Message) problems.Add(e.Text); }
        Debug.EntryLogged += Note;
        CharacterAnimator a;
        try { a = CharacterSetup.Create(name, null); }
        finally { Debug.EntryLogged -= Note; }
        var s = a.skeletonAnimation!;
        Assert.NotNull(s.Skeleton);
        Assert.Equal(CharacterSetup.SkeletonName(name), s.Data!.Name);
        var missing = NamesOf(a).Distinct().Where(n => !s.HasAnimation(n)).ToList();
        Assert.Empty(missing);
        foreach (var ritual in new[] { "ritual_start", "ritual_loop", "ritual_end" }) Assert.True(s.HasAnimation(ritual), ritual);
        // The airborne window: take-off at 0.1 s and landing at 0.5 s of a 0.6 s jump.
        var jump = name is "bear" or "vuvovovez" ? ("jump", "jumpEventStart", "Jump_end") : ("jump_a", "Jump start", "Jump End");
        var events = s.Data.FindAnimation(jump.Item1)!.Events!.Events;
        Assert.Equal([(0.1f, jump.Item2), (0.5f, jump.Item3)], events.Select(e => (MathF.Round(e.Time, 3), e.Name)));
        Assert.Equal(0.6f, s.Duration(jump.Item1), 3);
        Assert.Empty(problems);
    }

    [Fact]
    public void The_chasers_and_the_room_character_have_their_moves()
    {
        var grell = CharacterSetup.CreateGrell(null);
        Assert.DoesNotContain(NamesOf(grell), n => !grell.skeleton!.HasAnimation(n));
        foreach (var t in new[] { "Bear", "VuvovOvez" })
        {
            var bear = CharacterSetup.CreateBearChaser(t, null);
            Assert.DoesNotContain(NamesOf(bear), n => !bear.skeletonAnimation!.HasAnimation(n));
            Assert.Contains(bear.skeletonAnimation!.Data!.FindAnimation("smash")!.Events!.Events, e => e.Name == "Jump_End");
        }
        var hero = CharacterSetup.CreateInterface("vetto", RectTransform(), 300f).skeletonAnimation!;
        var room = new BrenkRoomAnim();
        foreach (var n in new[] { room.idleAnimationUp, room.idleAnimationDown, room.sleepAnimation, room.wakeAnimation, room.layDownAnimation,
                     room.armUpAnimation, room.armDownAnimation, room.blinkAnimation, room.handMoveAnimation })
            Assert.True(hero.HasAnimation(n), n);
    }

    [Fact]
    public void No_two_characters_share_a_look()
    {
        var looks = CharacterListAsset.Instance.charList
            .Select(c => CharacterSetup.Create(c.internalName, null).skeletonAnimation!)
            .Select(s => string.Join(",", s.Skeleton!.DrawOrder.ToArray().Where(x => x.Attachment != null).Select(x => x.Attachment!.Region!.Page!.Name + x.Attachment.Region.Name)))
            .ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    private static Quvarel.Platform.Ui.RectTransform RectTransform() => Quvarel.Platform.Ui.RectTransform.Create("Holder");
}
