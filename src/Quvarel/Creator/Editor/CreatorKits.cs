namespace Quvarel.Creator.Editor;

/// <summary>
/// The visual kits the creator offers. Until the kit catalogue arrives these are the built-in kits the level
/// runtime draws; the creator asks only through here.
/// </summary>
public static class CreatorKits
{
    public static IReadOnlyList<int> AllowedKits { get; set; } = [1, 2, 3, 4, 5];

    public static int Random(Random random) => AllowedKits.Count == 0 ? 1 : AllowedKits[random.Next(AllowedKits.Count)];
}
