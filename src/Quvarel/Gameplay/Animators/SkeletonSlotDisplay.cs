using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>A picture on a skeleton that shows while this component is enabled (the robot's chest display).</summary>
public sealed class SkeletonSlotDisplay : Behaviour
{
    public SkeletonAnimation? skeleton;
    public string slot = "";
    private string? _shown;

    protected override void OnEnable() => Apply(true);
    protected override void OnDisable() => Apply(false);

    private void Apply(bool on)
    {
        var s = skeleton?.Skeleton?.FindSlot(slot);
        if (s == null) return;
        if (on) s.SetAttachmentName(_shown ?? s.Data.AttachmentName);
        else
        {
            _shown ??= s.AttachmentName;
            s.SetAttachmentName(null);
        }
    }
}
