/*
 * Checks the skeleton below the playback layer: world transforms, timelines applied at a given
 * time and strength, skins, the mesh and the reader's refusals. Animations are applied directly,
 * without an AnimationState, so a test chooses the exact time and blend. World positions and
 * meshes depend on UpdateWorldTransform, which has to run after local values change and before
 * results are read. The last tests feed in broken files and compare the reasons, first as
 * exceptions from Read, then as a log line from Load.
 */
using System.Numerics;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Tests.Text;

namespace Quvarel.Platform.Tests.Animation.Skeletal;

public sealed class SkeletonRuntimeTests
{
    private readonly SkeletonData _data = SkeletonFixture.Data();

    [Fact]
    public void World_transforms_follow_parents_unless_a_bone_refuses_their_rotation()
    {
        var s = new Skeleton(_data) { X = 100f };
        s.UpdateWorldTransform();
        var head = s.FindBone("head")!;
        // The torso points up (90°), so the head 30 along it sits 30 above the hip.
        Assert.Equal(100f, head.WorldX, 3);
        Assert.Equal(70f, head.WorldY, 3);
        Assert.Equal(90f, head.WorldRotationX, 3);
        var cap = s.FindBone("cap")!;
        // The cap refuses its parent's rotation but not its position: its offset of 12 is still
        // turned upwards with the head, 70 + 12 = 82.
        Assert.Equal(0f, cap.WorldRotationX, 3);
        Assert.Equal(82f, cap.WorldY, 3);
        // A negative scale mirrors the skeleton about its own X, so a hip 10 to the right lands at
        // 100 - 10 = 90.
        s.ScaleX = -1f;
        s.FindBone("hip")!.X = 10f;
        s.UpdateWorldTransform();
        Assert.Equal(90f, s.FindBone("hip")!.WorldX, 3);
    }

    [Fact]
    public void Keys_interpolate_with_their_curves_and_rotation_takes_the_short_way()
    {
        var s = new Skeleton(_data);
        var torso = s.FindBone("torso")!;
        // Arguments are skeleton, time and strength. 0.25 s lies half way between the keys 0 and
        // 10, so 5 is added to the setup angle of 90.
        _data.FindAnimation("idle")!.Apply(s, 0.25f, 1f);
        Assert.Equal(95f, torso.Rotation, 3);
        _data.FindAnimation("jump")!.Apply(s, 0.15f, 1f);
        Assert.Equal(40f + 25f, s.FindBone("hip")!.Y, 3); // eased: half way in time is half way in height
        // 0.075 s is a quarter of the way to the key at 0.3 s. A straight line would give 12.5 of
        // the 50, and the ease curve has to be below that.
        _data.FindAnimation("jump")!.Apply(s, 0.075f, 1f);
        Assert.True(s.FindBone("hip")!.Y < 40f + 12.5f);
        torso.Rotation = 90f + 350f;
        // The short way from 440 is +50, and half of that gives 465. The check reduces to 0..360
        // because a whole turn more or less is the same pose.
        _data.FindAnimation("lean")!.Apply(s, 0f, 0.5f);
        // From 440 (= 80) half way to 130 is 105, not the long way round.
        Assert.Equal(105f, ((torso.Rotation % 360f) + 360f) % 360f, 3);
    }

    [Fact]
    public void Slot_keys_switch_attachments_tint_and_reorder()
    {
        var s = new Skeleton(_data);
        var eyes = s.FindSlot("eyes")!;
        _data.FindAnimation("blink")!.Apply(s, 0.05f, 1f);
        Assert.Equal("eyes_shut", eyes.Attachment!.Name);
        // Attachments switch at their key and hold until the next: eyes_shut from 0, eyes from
        // 0.15 s. The colour does blend, and its alpha reaches 0 at 0.2 s.
        _data.FindAnimation("blink")!.Apply(s, 0.2f, 1f);
        Assert.Equal("eyes", eyes.Attachment!.Name);
        Assert.Equal(0f, eyes.Color.A, 3);
        _data.FindAnimation("swap")!.Apply(s, 0f, 1f);
        Assert.Equal("eyes", s.DrawOrder[0].Data.Name);
        // The setup pose brings back draw order and slot colour as well as bones.
        s.SetToSetupPose();
        Assert.Equal("board", s.DrawOrder[0].Data.Name);
        Assert.Equal(1f, eyes.Color.A);
    }

    [Fact]
    public void Skins_combine_at_run_time_and_fall_back_to_the_default_skin()
    {
        var s = new Skeleton(_data);
        // No skin in use has these pictures yet, so the slots stay empty without an error. The
        // same requests are honoured further down, once the outfit is set.
        s.SetAttachment("hat", "hat");
        s.SetAttachment("board", "board");
        Assert.Null(s.FindSlot("hat")!.Attachment);
        var outfit = new Skin("custom");
        outfit.AddSkin(_data.FindSkin("cap")!);
        outfit.AddSkin(_data.FindSkin("board")!);
        // An item replacing a default picture: same slot and name, another region.
        var replaced = s.GetAttachment(s.FindSlot("head")!.Data.Index, "head")!;
        var other = new RegionAttachment("head", _data.Atlas!.FindRegion("cap_red")) { Width = 18, Height = 8 };
        // Takes over the default picture's placement, so the replacement sits where the head was
        // although its region and size differ.
        other.CopyOffsetFrom(replaced);
        outfit.SetAttachment(s.FindSlot("head")!.Data.Index, "head", other);
        s.SetSkin(outfit);
        Assert.Equal("cap_red", s.FindSlot("hat")!.Attachment!.Region!.Name);
        Assert.Equal("board_long", s.FindSlot("board")!.Attachment!.Region!.Name);
        Assert.Same(other, s.FindSlot("head")!.Attachment);
        Assert.Equal(replaced.Offset, other.Offset);
        // The outfit has no torso, so the lookup falls through to the default skin.
        Assert.Equal("torso", s.FindSlot("torso")!.Attachment!.Region!.Name);
        // The cast gives the null a type, which selects the overload that takes a Skin. Without a
        // skin the default pictures are left: the hat disappears and the old head returns.
        s.SetSkin((Skin?)null);
        Assert.Null(s.FindSlot("hat")!.Attachment);
        Assert.Same(replaced, s.FindSlot("head")!.Attachment);
    }

    [Fact]
    public void The_mesh_has_one_quad_per_shown_attachment_in_draw_order()
    {
        var s = new Skeleton(_data);
        s.UpdateWorldTransform();
        var mesh = new SkeletonMesh();
        mesh.Build2D(s, new Vector2(200, 400), 2f, Color.White);
        // Torso, head and eyes; board and hat have no attachment. The torso is therefore the first
        // quad, and its two triangles are the first six vertices.
        Assert.Equal(3, mesh.QuadCount);
        // The torso picture (20×30, turned with its bone) spans x 180..220 and y 400-80..400-140 on screen.
        var torso = mesh.Vertices2D[..6].ToArray();
        Assert.Equal(180f, torso.Min(v => v.Position.X), 2);
        Assert.Equal(220f, torso.Max(v => v.Position.X), 2);
        // Screen y points down, so the torso's lower edge, 40 units up at scale 2, is the larger
        // value: 400 - 80 = 320.
        Assert.Equal(320f, torso.Max(v => v.Position.Y), 2);
        Assert.Equal(260f, torso.Min(v => v.Position.Y), 2);
        // A slot with zero alpha gets no quad. The count of 2 also shows that a build replaces the
        // previous one instead of adding to it.
        s.FindSlot("eyes")!.Color = Color.Clear;
        mesh.Build3D(s, Matrix4x4.CreateTranslation(0, 0, 5), 0.01f, Color.White);
        Assert.Equal(2, mesh.QuadCount);
        Assert.All(mesh.Quads3D.ToArray(), q => Assert.Equal(5f, q.TopLeft.Z, 4));
        Assert.Equal(2, mesh.Quads3D.Length);
    }

    /// <summary>
    /// Pairs a document with a fragment of the expected message. Apart from its one mistake a
    /// document is kept minimal and valid, so that the reader gets as far as the rule being tested.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not json", "not JSON" },
        { """{"slots": []}""", "no bones" },
        { """{"bones": [{"name": "a"}, {"name": "b", "parent": "c"}]}""", "parent \"c\"" },
        { """{"bones": [{"name": "a"}, {"name": "b"}]}""", "only the first bone" },
        { """{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "x"}]}""", "no bone \"x\"" },
        { """{"bones": [{"name": "a", "x": "far"}]}""", "\"x\" must be a finite number" },
        { """{"bones": [{"name": "a"}], "animations": {"go": {"bones": {"a": {"rotate": [{"time": 1}, {"time": 0.5}]}}}}}""", "key times go backwards" },
        { """{"bones": [{"name": "a"}], "animations": {"go": {"events": [{"time": 0, "name": "boom"}]}}}""", "no event \"boom\"" },
        { """{"bones": [{"name": "a"}], "animations": {"go": {"bones": {"a": {"spin": [{"time": 0}]}}}}}""", "unknown timeline \"spin\"" },
        { """{"bones": [{"name": "a"}], "slots": [{"name": "s", "bone": "a"}], "skins": {"default": {"s": {"s": {"region": "nowhere"}}}}}""", "no region \"nowhere\"" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Malformed_files_are_refused_with_the_reason(string json, string reason)
    {
        // The atlas is passed in directly because these documents name none; the "nowhere" row
        // needs it to look the region up.
        var e = Assert.Throws<SkeletonFormatException>(() => SkeletonJson.Read(json, "x", null, SkeletonFixture.MakeAtlas()));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Loading_a_refused_file_logs_one_clear_line_and_gives_nothing()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            var path = Path.Combine(dir.FullName, "bad.skel.json");
            // The atlas must be given as a plain file name, so a value with folders in it is
            // refused.
            File.WriteAllText(path, """{"skeleton": {"atlas": "../../etc/passwd"}, "bones": [{"name": "a"}]}""");
            using var log = new LogCapture();
            // Unlike Read, Load does not throw for a refused file: it returns null and reports the
            // reason in the log.
            Assert.Null(SkeletonJson.Load(path));
            var line = Assert.Single(log.Problems);
            Assert.Contains("bad.skel.json refused", line);
            Assert.Contains("not a plain file name", line);
        }
        finally { dir.Delete(true); }
    }
}
