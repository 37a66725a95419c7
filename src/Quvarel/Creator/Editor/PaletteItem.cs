/*
 * Defines the buttons the palette offers in each editing mode and the name of each mode. A mode is
 * a plain number that indexes Modes and selects an arm in both ModeName and ForMode, so the three
 * must keep the same order. The palette view relies on that numbering too: it treats mode 2 as
 * stardust and shows its recording tools there.
 */
using Quvarel.Level;

namespace Quvarel.Creator.Editor;

/// <summary>One palette button: what a tap on the timeline places.</summary>
public sealed record PaletteItem(string Id, string Label, TypeItem Kind, TypeObstacle Shape = TypeObstacle.none, int Size = 1, int ObstacleId = 0,
    Other.TypeCustom Custom = Other.TypeCustom.none, double Value = 0)
{
    /// <summary>The editing modes and their buttons.</summary>
    public static readonly string[] Modes = ["obstacles", "stars", "stardust", "decor", "events", "devtools"];

    /// <summary>The drop-down text of each mode.</summary>
    public static string ModeName(int mode) => mode switch
    {
        0 => CreatorTexts.T("EDITOR_OBSACLES", "Obstacles"),
        1 => CreatorTexts.T("EDITOR_STARS", "Stars"),
        2 => CreatorTexts.T("EDITOR_DUST", "Stardust"),
        3 => CreatorTexts.T("EDITOR_LANDSCAPES", "Landscapes"),
        4 => CreatorTexts.T("EDITOR_CUSTOMS", "Custom events"),
        _ => "Dev Tools",
    };

    /// <summary>
    /// An item's place in the list is the button it fills, so reordering an arm moves buttons. Each
    /// call builds new records, but records compare by value: the item chosen from one call still
    /// equals its counterpart from the next, which keeps the chosen button lit. Two entries of a
    /// mode must therefore differ in at least one field, as the orbs do by id. Orb ids must stay 11
    /// to 13, since the palette view subtracts 11 to look up whether one is placed. Mode 4 and any
    /// number without its own arm get the custom events.
    /// </summary>
    public static IReadOnlyList<PaletteItem> ForMode(int mode) => mode switch
    {
        0 =>
        [
            new("circle", "O", TypeItem.obstacle, TypeObstacle.circle),
            new("circle2", "OO", TypeItem.obstacle, TypeObstacle.circle, 2),
            new("wall", "=====", TypeItem.obstacle, TypeObstacle.circle, 5),
            new("square", "[]", TypeItem.obstacle, TypeObstacle.square),
            new("square2", "[][]", TypeItem.obstacle, TypeObstacle.square, 2),
            new("triangle", "/\\", TypeItem.obstacle, TypeObstacle.triangle, 3),
            new("orb11", "*1", TypeItem.obstacle, TypeObstacle.circle, 1, 11),
            new("orb12", "*2", TypeItem.obstacle, TypeObstacle.circle, 1, 12),
            new("orb13", "*3", TypeItem.obstacle, TypeObstacle.circle, 1, 13),
        ],
        1 =>
        [
            new("star", "+", TypeItem.star),
            new("hold", "+-", TypeItem.star, Value: 0.5),
            new("mash", "+++", TypeItem.mashableStar, Value: 1000),
        ],
        2 => [new("dust", ".", TypeItem.stardust)],
        3 =>
        [
            new("prop", "o", TypeItem.landscape, TypeObstacle.circle),
            new("block", "#", TypeItem.landscape, TypeObstacle.square),
            new("spire", "^", TypeItem.landscape, TypeObstacle.triangle),
            new("dip", "v", TypeItem.landscape, TypeObstacle.triangleDown),
            new("giant", "G", TypeItem.landscape, TypeObstacle.bigElement, ObstacleId: 1),
        ],
        5 =>
        [
            // Events the level reads that the custom palette leaves out.
            new("angle", "ANG", TypeItem.other, Custom: Other.TypeCustom.angle, Value: 10),
            new("curve", "CRV", TypeItem.other, Custom: Other.TypeCustom.curve, Value: 0),
        ],
        _ =>
        [
            new("speed", "SPD", TypeItem.other, Custom: Other.TypeCustom.speed, Value: 10),
            new("kit", "KIT", TypeItem.other, Custom: Other.TypeCustom.kit, Value: 2),
            new("border", "|  |", TypeItem.other, Custom: Other.TypeCustom.border, Value: 1),
            new("tilt", "TLT", TypeItem.other, Custom: Other.TypeCustom.tilt, Value: 0),
            new("shake", "SHK", TypeItem.other, Custom: Other.TypeCustom.shake),
            new("color", "RGB", TypeItem.other, Custom: Other.TypeCustom.color, Value: 255_128_000),
            new("preset", "PRE", TypeItem.other, Custom: Other.TypeCustom.preset, Value: 1),
            new("animation", "ANI", TypeItem.other, Custom: Other.TypeCustom.animation, Value: 1),
            new("tuto", "TUT", TypeItem.other, Custom: Other.TypeCustom.tuto, Value: 1),
        ],
    };
}
