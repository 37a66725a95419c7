using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters;

/// <summary>Plays a preview's animations, one looping track each, as soon as the preview starts.</summary>
public sealed class CharPreview : Behaviour
{
    public string[] anims = [];
    public SkeletonAnimation? skeletonAnimation;

    protected override void Start()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        for (var i = 0; i < anims.Length; i++) SetAnimation(i, anims[i], true);
    }

    public void SetAnimation(int track, string name, bool loop) => skeletonAnimation?.SetAnimation(track, name, loop);

    public void QueueAnimation(int track, string name, bool loop, float delay) => skeletonAnimation?.AddAnimation(track, name, loop, delay);
}
