/*
 * Checks that overlapping widgets of the community hub pass a tap to the one on top, and that the
 * notice for an empty list follows the online filter. Geometry from the widgets' world corners
 * finds a point that lies on both a country entry and a track row, the event system's raycast says
 * which is hit, and a raw pointer tap there shows the effect.
 */
using System.Numerics;
using Quvarel.Core.Scenes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;

namespace Quvarel.Tests.Community;

/// <summary>What lies above what on the community hub, tapped as a player taps.</summary>
public sealed class HubLayeringTests : HubFixture
{
    private static Vector2 Centre(Transform t)
    {
        // Corners 0 and 2 are diagonal opposites, so their mean is the middle: (100, 50) and (300,
        // 90) give (200, 70).
        var c = ((RectTransform)t).GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    private static bool Covers(Transform t, Vector2 p)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        // Edges count as inside. The test expects corner 0 to hold the smaller coordinates and
        // corner 2 the larger.
        return p.X >= c[0].X && p.X <= c[2].X && p.Y >= c[0].Y && p.Y <= c[2].Y;
    }

    private static void TapAt(Vector2 p)
    {
        // Press and release each get a frame of their own, at a bare point, so that the game
        // decides which widget receives them.
        Input.SetPointer(0, p, true);
        Frames(1);
        Input.SetPointer(0, p, false);
        Frames(1);
    }

    [Fact]
    public void The_country_list_takes_the_tap_where_it_lies_over_a_track_row_and_the_empty_notice_follows_the_filter()
    {
        for (var n = 1; n <= 3; n++) MakeOwnTrack(n, "Ride " + n);
        var hub = OpenHub();
        if (Shown(CharacterSelectionScene.Names.Ok)) Tap(CharacterSelectionScene.Names.Ok);
        Assert.True(Covers(Find(CreatorMenusScene.Names.TabMine).Transform, CentreOf(CreatorMenusScene.Names.TabMine)));
        Assert.Equal(CreatorMenusScene.Names.TabMine, EventSystem.Raycast(CentreOf(CreatorMenusScene.Names.TabMine), refresh: true).GameObject?.Name);
        Tap(CreatorMenusScene.Names.TabMine);
        Until(() => hub.tracksLists!.rectPlaytracks.Count == 3 && !hub.tracksLists.loadingGO!.ActiveSelf);
        var rows = hub.tracksLists!.rectPlaytracks;

        Tap("CountryButton");
        Assert.True(hub.listCountries!.ActiveInHierarchy);
        var country = Find("Country DZ").Transform;
        var at = Centre(country);
        var under = rows.FirstOrDefault(r => Covers(r.Transform, at));
        // Guards the test itself: without a row beneath the entry, the raycast and the tap would
        // prove nothing about layering.
        Assert.True(under != null, "a track row lies under the country");
        Assert.Equal("Country DZ", EventSystem.Raycast(at, refresh: true).GameObject?.Name);
        TapAt(at);
        Assert.Equal("DZ", LoadSceneHelper.Instance.GetData<object?>(HandOverKeys.CountryCodeDisplay, null)?.ToString());
        Assert.False(hub.listCountries.ActiveSelf);
        // A tap that fell through to the row would have opened the track's detail.
        Assert.False(Shown(CreatorMenusScene.Names.Detail));

        // Our tracks have no online music: that filter empties the list and says so; off again, the rows are
        // back and the notice is gone.
        Tap("FilterOnline");
        Assert.DoesNotContain(rows, r => r.GameObject.ActiveSelf);
        Assert.True(Shown(CreatorMenusScene.Names.NoTrack));
        Tap("FilterOnline");
        Assert.All(rows, r => Assert.True(r.GameObject.ActiveSelf));
        Assert.False(Shown(CreatorMenusScene.Names.NoTrack));
    }
}
