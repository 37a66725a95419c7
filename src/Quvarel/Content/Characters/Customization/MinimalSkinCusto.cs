using Quvarel.Core;
using Quvarel.Core.Services;
using Quvarel.Gameplay.Animators;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;

namespace Quvarel.Content.Characters.Customization;

/// <summary>Wears the skin the application holds, when it holds one, as soon as the character starts.</summary>
public sealed class MinimalSkinCusto : Behaviour
{
    public SkeletonAnimation? skeleton;

    protected override void Start() => ReloadSkin();

    public void ReloadSkin()
    {
        var held = GlobalScript.Instance?.skin;
        if (held != null) SetSkin(held, skeleton);
    }

    public static void SetSkin(Skin skin, SkeletonAnimation? renderer)
    {
        if (renderer?.Skeleton == null)
        {
            Logger.LogWarning("invalid skeleton");
            return;
        }
        renderer.Skeleton.SetSkin(skin);
    }
}
