using System.Numerics;
using Pawtrail.Engine.Physics;

namespace Pawtrail.Game.Tests.Level;

/// <summary>Meadow's ground as its pieces lay it out, against the colliders the chapter was first tuned on.</summary>
public sealed class MeadowGroundTests
{
    [Fact]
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
            (6, -3, 24, 2, 0),
            (21.758f, -0.799f, 9.827f, 1, 25),
            (29, 0.73f, 6, 2, 0),
            (36.242f, -0.799f, 9.827f, 1, -25),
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
