/*
 * Checks the transform hierarchy: how local and world poses convert, how children are ordered and
 * found, and how a hierarchy is cloned. Poses are compared through Near or a quaternion dot
 * product, because rotation maths leaves small float errors. The cloning test relies on the Link
 * component at the end, which holds references into and out of the copied hierarchy and counts its
 * Awake calls.
 */
using System.Numerics;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

public class TransformTests : EngineFixture
{
    /// <summary>
    /// Compares by distance, so the error on all three axes together must stay below eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_parent_rotation_scale_and_position()
    {
        var p = new GameObject("p").Transform;
        p.Position = new Vector3(10, 0, 0);
        p.LocalEulerAngles = new Vector3(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c").Transform;
        c.SetParent(p, false);
        c.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns +Z into +X; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), c.Position);
        Near(new Vector3(2, 2, 2), c.LossyScale);
        // Runs the same steps backwards: 12 - 10 leaves 2 on X, undoing the yaw gives 2 on Z, and
        // dividing by the scale gives 1.
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.Position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool keep)
    {
        var p = new GameObject("p").Transform;
        p.Position = new Vector3(5, 1, 0);
        p.LocalEulerAngles = new Vector3(0, 0, 45);
        // The mirrored X axis together with the 45 degree roll makes this a hard case, as a
        // reflection cannot be expressed by a rotation alone.
        p.LocalScale = new Vector3(-1, 1, 1);
        var c = new GameObject("c").Transform;
        c.Position = new Vector3(1, 2, 3);
        c.LocalEulerAngles = new Vector3(10, 20, 30);
        var worldRot = c.Rotation;
        c.SetParent(p, keep);
        if (keep)
        {
            Near(new Vector3(1, 2, 3), c.Position);
            // A quaternion and its negative describe the same rotation, hence Abs. The dot product
            // is the cosine of half the angle between them, so 0.9999 allows about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(worldRot, c.Rotation)) > 0.9999f);
        }
        else Near(new Vector3(1, 2, 3), c.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 170, 5)]
    [InlineData(89.9f, 10, 0)]
    [InlineData(0, 270, 180)]
    public void Euler_angles_round_trip_to_the_same_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(new Vector3(x, y, z));
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Compares rotations and not angles, because different angle triples can stand for the
        // same rotation and ToEuler may return another one than it was given.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Negative_scale_mirrors_children()
    {
        var p = new GameObject("p").Transform;
        p.LocalScale = new Vector3(-1, 1, 1);
        var c = new GameObject("c").Transform;
        c.SetParent(p, false);
        c.LocalPosition = new Vector3(3, 0, 0);
        Near(new Vector3(-3, 0, 0), c.Position);
    }

    [Fact]
    public void Sibling_order_find_by_path_and_cycles()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root, null).Transform;
        var b = new GameObject("b", root, null).Transform;
        var deep = new GameObject("deep", b, null).Transform;
        Assert.Equal(1, b.GetSiblingIndex());
        // Before this a is at 0 and b at 1; moving b to the front pushes a to 1.
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("a/deep"));
        // The chain is root, b, deep, so putting root under deep would close a loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void Instantiate_copies_hierarchy_and_remaps_references_inside_the_copy()
    {
        var template = new GameObject("item");
        // Done before Link is added, so Awake does not run on the template; the copy inherits the
        // inactive state and wakes only on SetActive(true).
        template.SetActive(false);
        var label = new GameObject("label", template.Transform, null);
        var link = template.AddComponent<Link>();
        link.Target = label;
        // Covers references held in a list, one to a child and one to the template's own root.
        link.Others = new List<GameObject> { label, template };
        link.Outside = new GameObject("outside");

        var copy = GameObject.Instantiate(template);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.False(copy.ActiveSelf);
        Assert.NotSame(link, copyLink);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyLink.Target);
        Assert.Equal("item(Clone)", copy.Name);
        Assert.Same(copy.Transform.GetChild(0), copy.Transform.Find("label")); // paths inside the copy still work
        // Index 1 held the template itself, so in the copy it must point at the copy's root.
        Assert.Same(copy, copyLink.Others[1]);
        Assert.NotSame(link.Others, copyLink.Others);
        // The outside object is not part of the cloned hierarchy, so both links share it.
        Assert.Same(link.Outside, copyLink.Outside);
        Assert.Equal(0, copyLink.Awakes);
        copy.SetActive(true);
        Assert.Equal(1, copyLink.Awakes);
        Assert.Equal(0, link.Awakes);
    }

    /// <summary>
    /// Its fields cover a direct reference, a list of references and one that leaves the hierarchy.
    /// </summary>
    private sealed class Link : Behaviour
    {
        public GameObject? Target;
        public List<GameObject> Others = new();
        public GameObject? Outside;
        public int Awakes;
        protected internal override void Awake() => Awakes++;
    }
}
