using SkiaSharp;

namespace Quvarel.Tools.CastPainter;

public enum HeadKind { Human, Bear, Robot, Creature, Villain }
public enum HairStyle { None, Spiky, Ponytail, Bob, Mohawk, Bolt }
public enum HatKind { None, Cap, Beanie, TopHat, Crown, Helmet, Bow, Horns, Antenna, Goggles }

/// <summary>How one character looks: head and hair, colours of skin and clothes, proportions, accessories.</summary>
public sealed record Look
{
    public HeadKind Head { get; init; } = HeadKind.Human;
    public HairStyle Hair { get; init; } = HairStyle.Spiky;
    public HatKind Hat { get; init; } = HatKind.None;
    public SKColor Skin { get; init; } = new(0xFF, 0xD2, 0xA8);
    public SKColor HairColor { get; init; } = new(0x3A, 0x24, 0x18);
    public SKColor Eye { get; init; } = new(0x2A, 0x4A, 0x8A);
    public SKColor Shirt { get; init; } = new(0xF0, 0x80, 0x20);
    public SKColor Trim { get; init; } = SKColors.White;
    public SKColor Pants { get; init; } = new(0x30, 0x50, 0x90);
    public SKColor Shoes { get; init; } = new(0x22, 0x22, 0x22);
    public SKColor Board { get; init; } = new(0x40, 0xB0, 0xE0);
    public SKColor BoardTrim { get; init; } = new(0xFF, 0xE0, 0x40);
    public SKColor HatColor { get; init; } = new(0xD0, 0x30, 0x30);
    public SKColor? Phones { get; init; }
    public SKColor? Scarf { get; init; }
    /// <summary>Pattern painted on the shirt: 0 plain, 1 stripes, 2 dots, 3 star, 4 zigzag, 5 split.</summary>
    public int Pattern { get; init; }
    public float LegScale { get; init; } = 1f;
    public float Width { get; init; } = 1f;
    public float HeadSize { get; init; } = 1f;
    public bool Moustache { get; init; }
    public bool Coat { get; init; }
    public bool Dress { get; init; }
    /// <summary>The chest panel is a live screen (bars on bones of their own), so it is painted empty.</summary>
    public bool Screen { get; init; }
}
