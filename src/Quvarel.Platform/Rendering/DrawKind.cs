namespace Quvarel.Platform.Rendering;

/// <summary>What a recorded draw was (headless runs keep these so tests can check what would be on screen).</summary>
public enum DrawKind
{
    Primitive = 0,
    Line3D = 1,
    Billboard = 2,
    Mesh = 3,
    WorldQuads = 4,
    TextureQuad = 5,
    Triangles = 6,
    Rectangle = 7,
    Line = 8,
    Circle = 9,
    Text = 10,
    ScreenBlur = 11,
}
