using System.Collections;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters;

/// <summary>
/// Plays a preview's animations, one looping track each, as soon as the preview starts; with a blink named it also
/// blinks now and then on the track after them, so the preview looks alive.
/// </summary>
public sealed class CharPreview : Behaviour
{
    public string[] anims = [];
    public string blink = "";
    public SkeletonAnimation? skeletonAnimation;

    protected override void Start()
    {
        skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        for (var i = 0; i < anims.Length; i++) SetAnimation(i, anims[i], true);
        if (blink.Length > 0) StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        while (true)
        {
            yield return new WaitForSeconds(2.5f + Random.Shared.NextSingle() * 2.5f);
            SetAnimation(anims.Length, blink, false);
        }
    }

    public void SetAnimation(int track, string name, bool loop) => skeletonAnimation?.SetAnimation(track, name, loop);

    public void QueueAnimation(int track, string name, bool loop, float delay) => skeletonAnimation?.AddAnimation(track, name, loop, delay);
}
