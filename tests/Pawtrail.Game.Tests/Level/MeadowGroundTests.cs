using System.Numerics;
using Pawtrail.Engine.Physics;

namespace Pawtrail.Game.Tests.Level;

/// <summary>Meadow's ground as its pieces lay it out, against the colliders the chapter was first tuned on.</summary>
public sealed class MeadowGroundTests
{
    [ChapterFact("Meadow")]
    public void The_ground_colliders_are_the_ones_the_walk_was_tuned_on()
    {
        using var run = new ChapterFixture();
        run.Step(2);
        var ground = run.World.AllObjects()
            .Where(o => o.CompareTag("Background") && o.GetComponent<BoxCollider2D>() is not null)
            .Select(o => (o.Transform.Position, o.GetComponent<BoxCollider2D>()!.Size, o.Transform.LocalEulerAngles.Z, o.Layer))
            .OrderBy(g => g.Position.X)
            .ToList();
        (float X, float Y, float W, float H, float Rot)[] expected =
        [
            (3, -3, 18, 2, 0),
            // the knoll and the hollow below the start, and the bank back up out of it
            (13.701f, -1.913f, 5.257f, 1, 20),
            (18.183f, -2.382f, 5.619f, 1, -30),
            (26, -3.853f, 12, 2, 0),
            (33.817f, -2.381f, 5.619f, 1, 30),
            (38.299f, -1.913f, 5.257f, 1, -20),
            (46, -3, 12, 2, 0),
            (72, -3, 24, 2, 0),
        ];
        Assert.Equal(expected.Length, ground.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            var (p, size, rot, layer) = ground[i];
            var e = expected[i];
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(e.X, e.Y)) < 2e-3f, $"piece {i} is at {p}, not ({e.X}, {e.Y})");
            Assert.True(Vector2.Distance(size, new Vector2(e.W, e.H)) < 2e-3f, $"piece {i} is {size}, not ({e.W}, {e.H})");
            Assert.Equal(e.Rot, rot, 3);
            Assert.Equal(8, layer);
        }
    }
}
