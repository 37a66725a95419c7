/*
 * Creates characters through CharacterSetup and checks that their skeletons hold the animations,
 * events and distinct art expected of them. NamesOf gathers the animation names an animator
 * mentions, and the tests look them up on its skeleton. Another test replaces cast files with
 * pipes and device links and expects a prompt refusal. Debug.EntryLogged and CastLibrary.Folder
 * are static, so a test that changes them restores them in a finally block.
 */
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
    /// <summary>
    /// Fields that NamesOf skips by name. A public string field whose value is not an animation has
    /// to be listed here, or its value is reported as a missing animation.
    /// </summary>
    private static readonly HashSet<string> NotAnimations =
        ["currentAnim", "jumpEventStart", "jumpEventEnd", "jumpString", "hitString", "fasterString", "blinkString", "fallString"];

    /// <summary>Animation names an animator's fields and banks name.</summary>
    private static IEnumerable<string> NamesOf(BaseAnimator a)
    {
        // Reflection returns inherited public fields as well, but neither static nor private ones.
        foreach (var f in a.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (NotAnimations.Contains(f.Name)) continue;
            // A null field matches none of the type patterns and an empty string is filtered out,
            // so an unset name is not demanded of the skeleton.
            switch (f.GetValue(a))
            {
                case string s when s.Length > 0: yield return s; break;
                case string[] list: foreach (var s in list) yield return s; break;
                case List<string> list when f.Name != "preventBlinkAnims" && !f.Name.StartsWith("preventBlink", StringComparison.Ordinal): foreach (var s in list) yield return s; break;
            }
        }
        // Banks and channels keep their names inside objects, which the switch on field types
        // above does not reach.
        foreach (var b in a.animBanks) foreach (var e in b.animations) yield return e.animName;
        foreach (var c in a.additionalChannels) yield return c.animName;
    }

    public static TheoryData<string> Characters => new(CharacterListAsset.Instance.charList.Select(c => c.internalName));

    [Theory]
    [MemberData(nameof(Characters))]
    public void Every_character_of_the_list_has_a_painted_skeleton_with_every_move_its_animator_plays(string name)
    {
        // Gathers whatever is logged above plain messages while the character is created. It is
        // asserted empty only at the end, so a missing animation is reported by name first.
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
        // The times are rounded to three decimals so that they compare equal to the literals, and
        // the whole list is compared, so an extra event fails as well.
        var events = s.Data.FindAnimation(jump.Item1)!.Events!.Events;
        Assert.Equal([(0.1f, jump.Item2), (0.5f, jump.Item3)], events.Select(e => (MathF.Round(e.Time, 3), e.Name)));
        Assert.Equal(0.6f, s.Duration(jump.Item1), 3);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Runs the read on another thread, so a read that blocks fails the test after ten seconds
    /// instead of hanging the run.
    /// </summary>
    private static bool Quickly(Func<bool> read, string what)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " blocked");
        return task.Result;
    }

    [Fact]
    public void A_fifo_or_a_device_link_in_place_of_a_cast_file_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        var original = CastLibrary.Folder;
        var folder = Directory.CreateTempSubdirectory("quvarel-cast-").FullName;
        var errors = new List<string>();
        void Note(LogEntry e) { if (e.Kind == LogKind.Error) errors.Add(e.Text); }
        Debug.EntryLogged += Note;
        try
        {
            // Works on a copy, so the real cast files are never moved or replaced.
            foreach (var f in new[] { "bear.skel.json", "bear.atlas.json", "bear.png", "outfits.atlas.json", "outfits.png", "catalogue_vetto.json" })
                File.Copy(Path.Combine(original, f), Path.Combine(folder, f));
            (string File, Func<bool> Refused)[] readers =
            [
                ("bear.skel.json", () => CastLibrary.Skeleton("bear") == null),
                ("bear.atlas.json", () => CastLibrary.Skeleton("bear") == null),
                ("outfits.atlas.json", () => CastLibrary.Atlas("outfits") == null),
                ("catalogue_vetto.json", () => Quvarel.Content.Characters.Customization.CustomizationGlobal.Load(CastLibrary.FilePath("catalogue_vetto.json")).categories.All(c => c.Items.Count == 0)),
            ];
            // The two traps fail a careless reader differently: opening a pipe that has no writer
            // blocks, and /dev/zero never reaches its end.
            foreach (var (file, refused) in readers)
                foreach (var trap in new[] { "fifo", "/dev/zero" })
                {
                    var path = Path.Combine(folder, file);
                    var keep = path + ".real";
                    File.Move(path, keep);
                    if (trap == "fifo") Assert.True(Quvarel.TestSupport.SpecialFiles.MakeFifo(path));
                    else File.CreateSymbolicLink(path, trap);
                    CastLibrary.Folder = folder;
                    // Emptied for each trap, so that the message found below belongs to this read
                    // and not to an earlier one.
                    errors.Clear();
                    Assert.True(Quickly(refused, file + " as a " + trap), file + " as a " + trap + " was read");
                    Assert.Contains(errors, e => e.Contains("not a regular file", StringComparison.Ordinal));
                    // Deletes the pipe or the link itself, not the device behind it. The path must
                    // be free before the real file is moved back.
                    File.Delete(path);
                    File.Move(keep, path);
                }
            // The character list beside the cast, the same way.
            var list = Path.Combine(folder, "characters.json");
            foreach (var trap in new[] { "fifo", "/dev/zero" })
            {
                if (trap == "fifo") Assert.True(Quvarel.TestSupport.SpecialFiles.MakeFifo(list));
                else File.CreateSymbolicLink(list, trap);
                // A refused character list does not come back empty: it holds the single entry
                // vettoilme.
                Assert.True(Quickly(() => CharacterListAsset.Load(list).charList.Single().internalName == "vettoilme", "character list as a " + trap));
                File.Delete(list);
            }
            // The same folder, whole again, reads.
            CastLibrary.Folder = folder;
            // Shows that the refusals came from the traps and not from something missing in the
            // copied folder.
            Assert.NotNull(CastLibrary.Skeleton("bear"));
        }
        finally
        {
            Debug.EntryLogged -= Note;
            CastLibrary.Folder = original;
            Directory.Delete(folder, true);
        }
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
            // The event name is matched by exact case: "Jump_End" here, while the bear's own jump
            // uses "Jump_end".
            Assert.Contains(bear.skeletonAnimation!.Data!.FindAnimation("smash")!.Events!.Events, e => e.Name == "Jump_End");
        }
        var hero = CharacterSetup.CreateInterface("vetto", RectTransform(), 300f).skeletonAnimation!;
        // Constructed on its own, without a character, so the names checked are the ones a new
        // instance starts with.
        var room = new BrenkRoomAnim();
        foreach (var n in new[] { room.idleAnimationUp, room.idleAnimationDown, room.sleepAnimation, room.wakeAnimation, room.layDownAnimation,
                     room.armUpAnimation, room.armDownAnimation, room.blinkAnimation, room.handMoveAnimation })
            Assert.True(hero.HasAnimation(n), n);
    }

    [Fact]
    public void No_two_characters_share_a_look()
    {
        // A look is the page and region names of the visible attachments, joined in draw order.
        // Slots without an attachment are left out, and positions do not count, so two characters
        // using the same parts in the same order would clash.
        var looks = CharacterListAsset.Instance.charList
            .Select(c => CharacterSetup.Create(c.internalName, null).skeletonAnimation!)
            .Select(s => string.Join(",", s.Skeleton!.DrawOrder.ToArray().Where(x => x.Attachment != null).Select(x => x.Attachment!.Region!.Page!.Name + x.Attachment.Region.Name)))
            .ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
    }

    /// <summary>
    /// Inside this class the simple name RectTransform can mean this method, so the type is written
    /// out in full.
    /// </summary>
    private static Quvarel.Platform.Ui.RectTransform RectTransform() => Quvarel.Platform.Ui.RectTransform.Create("Holder");
}
