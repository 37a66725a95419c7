using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Rendering;

namespace Quvarel.Bench.Animation;

/// <summary>
/// Twenty skeletons of 40 bones, each with a picture per bone, playing a keyed animation on one track and a blink
/// with a mix on a second: one frame advances every state, poses every skeleton and builds and draws its world
/// quads to the null renderer. Goal: under 0.5 ms a frame, and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBench
{
    public const int Skeletons = 20;
    public const int Bones = 40;

    private readonly NullRenderer _renderer = new();
    private readonly List<(Skeleton Skeleton, AnimationState State, SkeletonMesh Mesh, Matrix4x4 World)> _cast = new();

    /// <summary>A chain of limbs: each bone turns, moves and scales with keys, and shows a region of one page.</summary>
    public static SkeletonData MakeData()
    {
        var atlas = new TextureAtlas("bench");
        var page = atlas.AddPage(Texture2D.Solid(Color.White, 64));
        var data = new SkeletonData("bench") { DefaultMix = 0.2f, Atlas = atlas };
        BoneData? parent = null;
        var timelines = new List<Timeline>();
        for (var i = 0; i < Bones; i++)
        {
            var bone = data.AddBone("b" + i, i == 0 ? null : data.Bones[i < 4 ? i - 1 : i / 2]);
            bone.X = i == 0 ? 0 : 10;
            bone.Y = i % 3;
            parent = bone;
            var slot = data.AddSlot("s" + i, bone);
            slot.AttachmentName = "a" + i;
            var region = atlas.AddRegion("r" + i, page, i % 8 * 8, i / 8 * 8, 8, 8, 64, 64);
            var a = new RegionAttachment("a" + i, region) { Width = 12, Height = 20, X = 5 };
            a.UpdateOffset();
            data.DefaultSkin.SetAttachment(slot.Index, "a" + i, a);
            var rotate = new RotateTimeline(bone.Index, 3);
            rotate.SetFrame(0, 0f, CurveType.Ease, [0f]);
            rotate.SetFrame(1, 0.5f, CurveType.Linear, [20f + i]);
            rotate.SetFrame(2, 1f, CurveType.Linear, [0f]);
            timelines.Add(rotate);
            var move = new TranslateTimeline(bone.Index, 2);
            move.SetFrame(0, 0f, CurveType.Linear, [0f, 0f]);
            move.SetFrame(1, 1f, CurveType.Linear, [2f, 1f]);
            timelines.Add(move);
        }
        var swap = new AttachmentTimeline(5, 2);
        swap.SetFrame(0, 0f, "a5");
        swap.SetFrame(1, 0.1f, null);
        data.AddAnimation(new SkeletalAnimation("move", 1f, timelines));
        data.AddAnimation(new SkeletalAnimation("move_b", 1.3f, timelines.Take(Bones)));
        data.AddAnimation(new SkeletalAnimation("blink", 0.2f, [swap]));
        _ = parent;
        return data;
    }

    [GlobalSetup]
    public void Setup()
    {
        var data = MakeData();
        for (var i = 0; i < Skeletons; i++)
        {
            var s = new Skeleton(data);
            var st = new AnimationState(data);
            st.SetAnimation(0, "move", true);
            st.SetAnimation(1, "blink", true);
            data.SetMix(data.FindAnimation("move")!, data.FindAnimation("move_b")!, 1e9f);
            _cast.Add((s, st, new SkeletonMesh(), Matrix4x4.CreateTranslation(i, 0, 5)));
        }
        for (var f = 0; f < 120; f++) Frame();
        // Mid-mix from one animation into another on every skeleton, so blending is part of the measure.
        foreach (var c in _cast) c.State.SetAnimation(0, "move_b", true);
        _cast[0].State.Data.SetMix(data.FindAnimation("move_b")!, data.FindAnimation("move_b")!, 1e9f);
    }

    [Benchmark]
    public void Frame()
    {
        foreach (var (skeleton, state, mesh, world) in _cast)
        {
            state.Update(1f / 30f);
            state.Apply(skeleton);
            skeleton.UpdateWorldTransform();
            mesh.Build3D(skeleton, world, 0.01f, Color.White);
            mesh.Draw3D(_renderer);
        }
    }
}
