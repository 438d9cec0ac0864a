/*
 * Checks how transforms turn local position, rotation and scale into world values and back through
 * a chain of parents, and how the hierarchy reacts to reparenting, reordering and cycles. The
 * objects are mostly bare GameObjects, since placement works without a world; only the sibling
 * order test creates one, because it also orders an object that has no parent. Placements are
 * compared through Near to absorb float rounding, while the version test compares exactly, as it
 * is about whether a set counts as a change at all.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// The tolerance is an absolute distance, needed because rotations by angles such as 90 degrees
    /// are not exact in floats. When the vectors hold Euler angles, it is in degrees.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True((expected - actual).Length() < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then position: (1, 0, 0) doubles to (2, 0, 0), turns
        // 90 degrees to (0, 2, 0) and moves by (10, 0, 0) to (10, 2, 0).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 0, 90), child.Transform.EulerAngles);
    }

    [Fact]
    public void A_world_position_set_under_a_parent_that_moved_or_turned_since_lands_where_asked()
    {
        // The parent's inverse is kept between sets: each change of any ancestor must refresh it.
        var grand = new GameObject("g");
        // Three levels are needed so that a change can come from an ancestor that is not the
        // direct parent.
        var parent = new GameObject("p");
        parent.Transform.SetParent(grand.Transform, worldPositionStays: false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var target = new Vector3(3, 4, 0);
        // This first set makes the parent's inverse be worked out, so that the later sets have an
        // old one to go wrong with.
        child.Transform.Position = target;
        Near(target, child.Transform.Position);

        // Only the grandparent moves. With the old inverse the child would get local (3, 4, 0) and
        // land at (-2, 5, 0).
        grand.Transform.Position = new Vector3(-5, 1, 0);
        child.Transform.Position = target;
        Near(target, child.Transform.Position);

        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        child.Transform.Position = target;
        Near(target, child.Transform.Position);

        var other = new GameObject("o");
        other.Transform.Position = new Vector3(100, 0, 0);
        // Keeping the local values shifts the parent in the world by the new ancestor's offset, so
        // changing the parent link must refresh the inverse just as moving does.
        parent.Transform.SetParent(other.Transform, worldPositionStays: false);
        child.Transform.Position = target;
        Near(target, child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one()
    {
        var platform = new GameObject("platform");
        platform.Transform.Position = new Vector3(5, 3, 0);
        var rider = new GameObject("rider");
        rider.Transform.Position = new Vector3(6, 4, 0);
        // By default the world placement stays, so the local position becomes (6, 4, 0) minus (5,
        // 3, 0), which is (1, 1, 0).
        rider.Transform.SetParent(platform.Transform);
        Near(new Vector3(6, 4, 0), rider.Transform.Position);
        Near(new Vector3(1, 1, 0), rider.Transform.LocalPosition);
        platform.Transform.Translate(new Vector3(2, 0, 0));
        Near(new Vector3(8, 4, 0), rider.Transform.Position);
        // A null parent detaches the rider, and its local position becomes its world position, (8,
        // 4, 0). The last step below builds on that value: kept as local under x = 100, it gives
        // 108.
        rider.Transform.SetParent(null);
        Near(new Vector3(8, 4, 0), rider.Transform.Position);

        var other = new GameObject("other");
        other.Transform.Position = new Vector3(100, 0, 0);
        rider.Transform.SetParent(other.Transform, worldPositionStays: false);
        Near(new Vector3(108, 4, 0), rider.Transform.Position);
    }

    [Fact]
    public void Translate_moves_along_the_objects_own_axes()
    {
        var go = new GameObject("g");
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // After the 90 degree turn the object's own x axis points along world y, so this moves it
        // up; TranslateWorld below ignores the rotation and moves it along world x.
        go.Transform.Translate(new Vector3(1, 0, 0));
        Near(new Vector3(0, 1, 0), go.Transform.Position);
        go.Transform.TranslateWorld(new Vector3(1, 0, 0));
        Near(new Vector3(1, 1, 0), go.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(10, 20, 30)]
    [InlineData(0, 180, 0)]
    [InlineData(45, 0, 270)]
    public void Euler_angles_survive_a_round_trip_through_the_world_rotation(float x, float y, float z)
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.EulerAngles = new Vector3(x, y, z);
        // Angles are turned back into a quaternion because different triples can name one
        // rotation: (0, 180, 0) and (180, 0, 180) are the same turn.
        var back = Transform.EulerToQuaternion(child.Transform.EulerAngles);
        var expected = Transform.EulerToQuaternion(new Vector3(x, y, z));
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between the two, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(back, expected)) > 0.9999f);
    }

    [Fact]
    public void Sibling_index_reads_and_writes_the_order_of_children()
    {
        using var world = new World();
        var root = world.CreateObject("root");
        var a = world.CreateObject("a", root.Transform);
        var b = world.CreateObject("b", root.Transform);
        var c = world.CreateObject("c", root.Transform);
        // Moving c to the front shifts the others back, from a, b, c to c, a, b; sending a to the
        // end then gives c, b, a.
        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.Name));
        Assert.Equal(2, b.Transform.GetSiblingIndex());
        a.Transform.SetAsLastSibling();
        Assert.Same(a.Transform, root.Transform.GetChild(2));
        var r2 = world.CreateObject("r2");
        // Without a parent the index counts among the root objects, where r2 was created after
        // root.
        r2.Transform.SetSiblingIndex(0);
        Assert.Equal(0, r2.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendants_child()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // Allowing this would close a loop in which each is the other's ancestor, and a walk up
        // the parents would have no end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Setting_what_a_transform_already_holds_is_no_move_but_a_changed_zero_sign_or_rotation_is()
    {
        var child = new GameObject("c");
        var go = new GameObject("t");
        child.Transform.SetParent(go.Transform, worldPositionStays: false);
        var t = go.Transform;
        t.LocalPosition = new Vector3(1, 2, 0);
        t.LocalScale = new Vector3(2, 2, 1);
        t.LocalEulerAngles = new Vector3(0, 0, 30);
        // Both versions are taken after the setup, so any later difference comes from the sets
        // below. The child is watched because a real move of the parent must change its version
        // too.
        var version = t.Version;
        var childVersion = child.Transform.Version;

        t.LocalPosition = new Vector3(1, 2, 0);
        t.Position = t.Position;
        t.LocalScale = new Vector3(2, 2, 1);
        t.LocalEulerAngles = new Vector3(0, 0, 30);
        Assert.Equal(version, t.Version);
        Assert.Equal(childVersion, child.Transform.Version);

        // 0f == -0f is true in C#, so a plain equality check would take this for no change; the
        // test demands a finer comparison.
        t.LocalPosition = new Vector3(1, 2, -0f);
        Assert.NotEqual(version, t.Version);
        Assert.NotEqual(childVersion, child.Transform.Version);

        // A rotation set as a quaternion is only approximated by its angles: setting those angles makes it theirs.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        t.LocalRotation = q;
        var angles = t.LocalEulerAngles;
        // Taken again because setting LocalRotation already counted as a change.
        version = t.Version;
        t.LocalEulerAngles = angles;
        Assert.NotEqual(version, t.Version);
        Assert.Equal(Transform.EulerToQuaternion(angles), t.LocalRotation);
    }
}
