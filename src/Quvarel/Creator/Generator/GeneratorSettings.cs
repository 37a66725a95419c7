namespace Quvarel.Creator.Generator;

/// <summary>
/// What the generate popup asks for, with the popup's defaults: the star share (the ratio slider), the density
/// slider (1 densest), and which kinds of items to make.
/// </summary>
public sealed class GeneratorSettings
{
    public float starShare = 0.5f;
    public float density = 0.6f;
    public bool replace = true;
    public bool obstacles = true;
    public bool landscape = true;
    public bool kits = true;
    public bool orbs = true;
    public int baseKit = 1;
    public int otherKit = 2;
    public int? seed;

    /// <summary>The ratio slider's value as the export reads it: 0 below 0.02 and 1 above 0.98.</summary>
    public float SnappedStarShare => starShare < 0.02f ? 0 : starShare > 0.98f ? 1 : Math.Clamp(starShare, 0, 1);
}
