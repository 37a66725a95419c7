using Quvarel.Creator.Editor;
using Quvarel.Level;

namespace Quvarel.Tests.Creator;

/// <summary>What the generator put into the creator's document, read as one time-ordered list.</summary>
internal static class DocumentItems
{
    /// <summary>Every item by time; a hold star counts once, by its start.</summary>
    public static IReadOnlyList<Item> Items(this CreatorDocument d) =>
        d.obstacles.Cast<Item>().Concat(d.stars.Where(s => s.otherStar is null || s.master)).Concat(d.stardust)
            .Concat(d.landscapes).Concat(d.others).Concat(d.mashableStars.Where(m => m.master))
            .OrderBy(i => i.timecode).ToList();

    public static IEnumerable<T> OfKind<T>(this CreatorDocument d) where T : Item => d.Items().OfType<T>();
}
