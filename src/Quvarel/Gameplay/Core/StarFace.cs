using System.Numerics;
using Quvarel.Gameplay.Stars;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The drawn face of a star inside its cell: it grows towards its full size as the star comes due, so the player
/// sees when to tap, and dims once the star is tapped.
/// </summary>
public sealed class StarFace : Behaviour
{
    public StarScript? star;
    public Image? image;
    public float minScale = 0.35f;
    public Color normal = new(1f, 0.95f, 0.6f);
    public Color tapped = new(1f, 1f, 1f, 0.35f);

    protected override void LateUpdate()
    {
        if (star == null) return;
        float lead = GameUtilities.starOffset > 0f ? GameUtilities.starOffset : 1f;
        float left = star.starTime / 1000f - GameUtilities.GetCurrentAudioTime();
        float k = Math.Clamp(1f - left / lead, 0f, 1f);
        float s = star.tapped ? 1.2f : minScale + (1f - minScale) * k;
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (image != null) image.Color = star.tapped ? tapped : normal;
    }
}
