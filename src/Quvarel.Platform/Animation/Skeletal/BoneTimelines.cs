/*
 * Each timeline here moves one bone's local transform from its present value toward a target made
 * of the setup pose and the sampled key. Alpha sets how far: 0 leaves the bone as it is, 1 lands
 * on the target, so whatever was applied before shows through at values between. Only local values
 * change, so Skeleton.UpdateWorldTransform has to run afterwards for the pose to reach drawing.
 */
namespace Quvarel.Platform.Animation.Skeletal;

/// <summary>Turns a bone by degrees added to its setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, int frameCount) : Timeline(frameCount, 1)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (f, p) = Locate(time);
        var target = bone.Data.Rotation + Value(f, p, 0);
        var delta = target - bone.Rotation;
        // Whole turns are taken off so the blend goes the short way round: from 170 to a target of
        // -170, delta is -340, rounds to -1 turn and becomes 20.
        delta -= 360f * MathF.Round(delta / 360f);
        bone.Rotation += delta * alpha;
    }
}

/// <summary>Moves a bone by an offset added to its setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, int frameCount) : Timeline(frameCount, 2)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (f, p) = Locate(time);
        bone.X += (bone.Data.X + Value(f, p, 0) - bone.X) * alpha;
        bone.Y += (bone.Data.Y + Value(f, p, 1) - bone.Y) * alpha;
    }
}

/// <summary>Scales a bone by factors times its setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, int frameCount) : Timeline(frameCount, 2)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.Bones[BoneIndex];
        var (f, p) = Locate(time);
        bone.ScaleX += (bone.Data.ScaleX * Value(f, p, 0) - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * Value(f, p, 1) - bone.ScaleY) * alpha;
    }
}
