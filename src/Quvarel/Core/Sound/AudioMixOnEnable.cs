using Quvarel.Platform.Audio;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Sound;

/// <summary>Moves the mixer to one snapshot while its object is active and to another when it goes away.</summary>
public sealed class AudioMixOnEnable : Behaviour
{
    public AudioMixerSnapshot? snapshotEnable;
    public AudioMixerSnapshot? snapshotDisable;
    public float transitionIn = 1f;
    public float transitionOut = 1f;

    protected override void OnEnable() => snapshotEnable?.TransitionTo(transitionIn);
    protected override void OnDisable() => snapshotDisable?.TransitionTo(transitionOut);
    protected override void OnDestroy() => snapshotDisable?.TransitionTo(transitionOut);
}
