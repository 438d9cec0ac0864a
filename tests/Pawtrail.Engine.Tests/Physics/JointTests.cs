/*
 * Drives FixedJoint2D through a stepped World and reads positions back, to pin when a joint holds,
 * lets go and takes hold again. Most tests get a piece from the shared helper, tie it to a static,
 * kinematic or absent body, then change the joint or its target between runs of frames. After such
 * a change at least one frame passes before the outcome is read. The lift at speed 1 covers one
 * unit in 50 frames, so 50 frames stand for one second in these tests.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using static Pawtrail.Tests.Kit.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>
    /// The box is 0.9 wide, so pieces placed one unit apart leave a gap of 0.1 and are held by
    /// their joints, not by contact. A null target ties the piece to the world.
    /// </summary>
    private static (GameObject Piece, FixedJoint2D Joint) Piece(World world, string name, float x, float y, Rigidbody2D? to)
    {
        var go = world.Obj(name, x, y);
        go.Body();
        go.Box(0.9f, 0.3f);
        var j = go.AddComponent<FixedJoint2D>();
        j.ConnectedBody = to;
        return (go, j);
    }

    [Fact]
    public void An_enabled_joint_holds_its_piece_a_disabled_one_lets_it_fall_and_enabling_holds_it_where_it_is()
    {
        using var world = new World();
        var anchor = world.Obj("Anchor", 0, 0);
        var anchorBody = anchor.Body(RigidbodyType2D.Static);
        anchor.Box(1, 1);
        var (piece, joint) = Piece(world, "Piece", 1, 0, anchorBody);
        world.Frames(50);
        Assert.Equal(new Vector2(1, 0), piece.Pos());
        Assert.True(joint.IsMade);

        joint.Enabled = false;
        world.Frames(25);
        var y = piece.Pos().Y;
        // Half a second of free fall at 9.81 is about 1.2 units, just enough to pass the limit of
        // -1.
        Assert.True(y < -1, $"the loose piece falls, y = {y}");

        joint.Enabled = true;
        // The joint needs a frame to take hold again; only then is the position sampled as the one
        // it must keep.
        world.Frames(1);
        var held = piece.Pos();
        world.Frames(50);
        Assert.Equal(held.X, piece.Pos().X, 3);
        Assert.Equal(held.Y, piece.Pos().Y, 3);
        Assert.Equal(Vector2.Zero, piece.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_joint_without_a_connected_body_holds_its_piece_to_the_world()
    {
        using var world = new World();
        var (piece, _) = Piece(world, "Piece", 3, 2, null);
        world.Frames(50);
        Assert.Equal(new Vector2(3, 2), piece.Pos());
    }

    [Fact]
    public void A_bridge_of_ten_pieces_holds_a_heavy_load_and_breaks_where_its_joints_go()
    {
        using var world = new World();
        var start = world.Obj("Start", 0, 0);
        var startBody = start.Body(RigidbodyType2D.Static);
        var pieces = new List<(GameObject Piece, FixedJoint2D Joint)>();
        var previous = startBody;
        for (var i = 1; i <= 10; i++)
        {
            var p = Piece(world, $"Piece{i}", i, 0, previous);
            p.Piece.GetComponent<Rigidbody2D>()!.Mass = 0.5f;
            pieces.Add(p);
            previous = p.Piece.GetComponent<Rigidbody2D>()!;
        }
        var end = world.Obj("End", 11, 0);
        end.Body(RigidbodyType2D.Static);
        // This joint sits on the end post and reaches back to piece 10, so the chain hangs from
        // both ends.
        end.AddComponent<FixedJoint2D>().ConnectedBody = previous;
        // The load outweighs the ten pieces together sixteen times (80 against 5) and straddles
        // the gap between pieces 5 and 6.
        var load = world.Obj("Load", 5.5f, 1);
        load.Body(mass: 80).FixedRotation = true;
        load.Box(0.8f, 1);

        world.Frames(100);
        foreach (var (p, _) in pieces) Assert.Equal(0f, p.Pos().Y, 3);
        // The deck's top is at 0.15 and half the load's height is 0.5, so it rests at about 0.65.
        Assert.InRange(load.Pos().Y, 0.64f, 0.68f); // resting on the deck

        // The break: pieces 1 to 5 lose their joints, piece 6 is held from the start instead.
        for (var i = 0; i < 5; i++) pieces[i].Joint.Enabled = false;
        // Piece 6 was joined to piece 5; left so, piece 5 would still hang from the far half and
        // not fall.
        pieces[5].Joint.ConnectedBody = startBody;
        world.Frames(50);
        for (var i = 0; i < 5; i++) Assert.True(pieces[i].Piece.Pos().Y < -1, $"piece {i + 1} falls");
        for (var i = 5; i < 10; i++) Assert.Equal(0f, pieces[i].Piece.Pos().Y, 3);
    }

    [Fact]
    public void Changing_the_connected_body_holds_the_piece_to_the_new_one_where_it_is()
    {
        using var world = new World();
        var wall = world.Obj("Wall", 0, 0);
        var wallBody = wall.Body(RigidbodyType2D.Static);
        var lift = world.Obj("Lift", 1, -3);
        var liftBody = lift.Body(RigidbodyType2D.Kinematic);
        lift.Box(2, 0.5f);
        var (piece, joint) = Piece(world, "Piece", 1, 0, wallBody);
        world.Frames(10);
        liftBody.Velocity = new Vector2(1, 0);
        world.Frames(50);
        // The lift has been moving for a second, yet the piece stays: it follows its connected
        // body only.
        Assert.Equal(new Vector2(1, 0), piece.Pos());

        joint.ConnectedBody = liftBody; // the lift is at x = 2 by now, one to the right of the piece
        world.Frames(50);
        // The offset at the switch, -1, is kept: the lift ends at 3 and the piece at 2.
        Assert.Equal(lift.Pos().X - 1, piece.Pos().X, 2);
        Assert.Equal(0f, piece.Pos().Y, 2);
        Assert.Equal(3f, lift.Pos().X, 2);
    }

    [Fact]
    public void Two_dynamic_bodies_joined_fall_together()
    {
        using var world = new World();
        world.Obj("Ground", 0, -5).Box(20, 1);
        var a = world.Obj("A", 0, 0);
        var aBody = a.Body();
        a.Box(1, 1);
        var b = world.Obj("B", 1, 0);
        b.Body();
        b.Box(1, 1);
        b.AddComponent<FixedJoint2D>().ConnectedBody = aBody;
        world.Frames(100);
        // The ground's top is at -4.5, so a box of height 1 comes to rest at -4.
        Assert.True(a.Pos().Y < -3.9f, "they landed");
        Assert.InRange(Vector2.Distance(a.Pos(), b.Pos()), 0.95f, 1.05f);
        Assert.Equal(a.Pos().Y, b.Pos().Y, 1);
    }

    [Fact]
    public void A_joint_waits_for_a_connected_body_that_is_not_there_yet()
    {
        using var world = new World();
        var anchor = world.Obj("Anchor", 0, 0);
        var anchorBody = anchor.Body(RigidbodyType2D.Static);
        anchor.SetActive(false);
        var (piece, joint) = Piece(world, "Piece", 1, 0, anchorBody);
        world.Frames(10);
        Assert.False(joint.IsMade);
        Assert.True(piece.Pos().Y < 0);
        anchor.SetActive(true);
        world.Frames(1);
        Assert.True(joint.IsMade);
        // The hold starts from the height the piece has fallen to, not from its height when the
        // joint was added.
        var held = piece.Pos().Y;
        world.Frames(20);
        Assert.Equal(held, piece.Pos().Y, 3);
    }
}
