/*
 * Pins down how KitMetadata reads its JSON text and what it gives when something is missing. An
 * absent key yields the getter's default, while an array that is present but too short is filled
 * up with zeros. Keys are case-sensitive, and text that cannot be parsed is treated like no
 * metadata at all.
 */
using System.Numerics;
using Quvarel.Content;

namespace Quvarel.Tests.Content.Kits;

public sealed class KitMetadataTests
{
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"road":{"Center":{"Tiling":[3,3]}}}""")]
    public void Without_metadata_or_with_wrongly_cased_keys_every_getter_gives_its_default(string text)
    {
        // The third input has a valid tiling under "road" instead of "Road", so getting (1, 7.5)
        // and not (3, 3) proves that the case matters.
        var m = new KitMetadata(text);
        foreach (var type in Enum.GetValues<KitObjectType>())
        {
            Assert.Equal(8, m.GetCount(type, "Obstacle"));
            var e = m.GetMetadata(type, 0);
            Assert.Equal(new Vector2(1f, 7.5f), e.Tiling);
            Assert.Equal(1f, e.SpeedFactor);
            Assert.Equal(0f, e.Speed);
            Assert.Equal(Vector3.One, e.Scale);
            Assert.Equal(Vector3.Zero, e.Offset);
            Assert.True(e.Flippable);
        }
        Assert.Equal(KitMetadata.DefaultCurvature, m.GetCurvature());
        Assert.Equal(new float[10], m.GetRoadCurve(true));
        Assert.Equal("Scrolling_fond_2048x2048", m.GetBackground("Animation", "Scrolling_fond_2048x2048"));
    }

    [Fact]
    public void Present_keys_are_read_and_short_arrays_give_zero_for_what_they_lack()
    {
        var m = new KitMetadata("""
        {"Road":{"Left":{"Curve":[0,1,2,3,4,5,6,7,8,9,10],"Tiling":[2]},"Right":{"Curve":[1,2,3,4,5]},"Curvature":[0.001]},
         "Obstacles":{"SmallCount":3,"Elem12":{"Scale":[2,3],"Flippable":false,"Speed":4}},
         "Background":{"AnimationClose":"Clouds"}}
        """);
        // A road curve is the ten differences between eleven neighbouring values, so the left
        // side's 0 to 10 gives ten ones.
        Assert.Equal(Enumerable.Repeat(1f, 10), m.GetRoadCurve(true));
        // The right side has only the values 1 to 5 and the rest count as 0: four steps of 1, then
        // 0 - 5 = -5, then zeros.
        Assert.Equal(new float[] { 1, 1, 1, 1, -5, 0, 0, 0, 0, 0 }, m.GetRoadCurve(false));
        Assert.Equal(new Vector2(2f, 0f), new MetadataElement(m.GetNode(KitObjectType.Road, "Left")).Tiling);
        // The default curvature is not mixed in: once the key exists, the two missing components
        // are 0.
        Assert.Equal(new Vector3(0.001f, 0f, 0f), m.GetCurvature());
        Assert.Equal(3, m.GetCount(KitObjectType.Obstacle, "Small"));
        // Only SmallCount is present, so the large count falls back to 8.
        Assert.Equal(8, m.GetCount(KitObjectType.Obstacle, "Large"));
        var e = m.GetMetadata(KitObjectType.Obstacle, 12);
        Assert.Equal(new Vector3(2f, 3f, 0f), e.Scale);
        Assert.False(e.Flippable);
        Assert.Equal(4f, e.Speed);
        Assert.Equal(new Vector3(2f, 3f, 0f), KitMetadata.GetScale(e.node));
        Assert.Equal("Clouds", m.GetBackground("AnimationClose", "Empty"));
        Assert.Equal("Empty", m.GetBackground("AnimationFar", "Empty"));
    }

    [Fact]
    public void A_broken_text_counts_as_no_metadata() => Assert.False(new KitMetadata("{\"Road\":[").HasMetadata);
}
