using Quvarel.Core.Widgets;

namespace Quvarel.Community.Tracks;

/// <summary>The pooled row of the infinite scroll; holds one entry.</summary>
public sealed class TrackScrollElement : ScrollElement
{
    public TrackLists? list;
    public Playtrack? pt;

    public override void Init(int number)
    {
        if (list != null && pt != null) list.InitNumber(number, pt);
    }
}
