using Quvarel.Platform.Rendering;
using Quvarel.Platform.Storage;

namespace Quvarel.Gameplay.Effects;

/// <summary>
/// The level's effect sprites ("star", "spark", "dust", "flare", "heart", "shadow", ...), painted at set-up into
/// assets/effects by the effect painter. A missing picture falls back to a soft glow made in code.
/// </summary>
public static class EffectArt
{
    /// <summary>Where the pictures come from; a test or a bundle may put another source here.</summary>
    public static ITextureSource Source { get; set; } = new TextureFolder(Path.Combine(AppPaths.AssetsPath, "effects"));

    public static Texture2D Texture(string name) => Source.GetTexture(name) ?? GlowTexture.Shared;

    /// <summary>The painted picture as a sprite, or null when it was not painted.</summary>
    public static Sprite? Sprite(string name) => Source.GetTexture(name) is { } t ? Platform.Rendering.Sprite.Create(t) : null;
}
