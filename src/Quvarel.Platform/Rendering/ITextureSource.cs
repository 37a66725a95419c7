namespace Quvarel.Platform.Rendering;

/// <summary>Where named textures come from (a folder of generated pictures, a kit's bundle); null when it has no such texture.</summary>
public interface ITextureSource
{
    Texture2D? GetTexture(string name);
}
