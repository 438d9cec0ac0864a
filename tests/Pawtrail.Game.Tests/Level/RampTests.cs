using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>A slab authored by the ends of its top surface, looked at before the first frame runs.</summary>
public sealed class RampTests
{
    private static string Slab(string ramp) =>
        $"objects:\n  - name: Slab\n    components:\n      - {{type: Ramp, {ramp}}}\n      - type: BoxCollider2D\n      - type: ShapeRenderer\n";

    [Theory]
    [InlineData(0f, -2f, 4f, 1f, 1f)]      // climbing
    [InlineData(4f, 1f, 0f, -2f, 1f)]      // the same, its ends the other way round
    [InlineData(-3f, 0.5f, 3f, -1.5f, 0.5f)] // going down
    public void Its_top_surface_runs_from_end_to_end_with_the_slab_under_it(float fx, float fy, float tx, float ty, float thickness)
    {
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", Slab($"from: [{fx}, {fy}], to: [{tx}, {ty}], thickness: {thickness}")));
        using var world = new World();
        GameSetup.Install(world, lib);
        lib.Install(world);
        Assert.True(world.Scenes.LoadNow("Main"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        var slab = world.AllObjects().Single(o => o.Name == "Slab");
        var run = Vector2.Distance(new(fx, fy), new(tx, ty));
        // Kept to a ten-thousandth of a unit.
        foreach (var size in new[] { slab.GetComponent<BoxCollider2D>()!.Size, slab.GetComponent<ShapeRenderer>()!.Size })
        {
            Assert.Equal(run, size.X, 1e-4f);
            Assert.Equal(thickness, size.Y);
        }
        // Straight down onto the slab between its ends lands on the line through them.
        var (left, right) = fx < tx ? (new Vector2(fx, fy), new Vector2(tx, ty)) : (new Vector2(tx, ty), new Vector2(fx, fy));
        for (var i = 1; i < 10; i++)
        {
            var at = Vector2.Lerp(left, right, i / 10f);
            var hit = world.Physics.Raycast(new Vector2(at.X, 20), -Vector2.UnitY);
            Assert.Same(slab.GetComponent<BoxCollider2D>(), hit.Collider);
            Assert.Equal(at.Y, hit.Point.Y, 3);
        }
        // And it is as deep as asked: straight up from under it meets its bottom a thickness lower, square to the slope.
        var middle = (left + right) / 2;
        var up = world.Physics.Raycast(new Vector2(middle.X, -20), Vector2.UnitY);
        var cos = (right.X - left.X) / run;
        Assert.Equal(middle.Y - thickness / cos, up.Point.Y, 3);
    }

    [Theory]
    [InlineData("from: [1, 1], to: [1, 1]", "to", "two ends must be apart")]
    [InlineData("from: [0, 0], to: [4, 1], thickness: 0", "thickness", "thickness must be more than 0")]
    public void A_ramp_that_cannot_be_laid_is_refused_at_its_field(string ramp, string field, string problem)
    {
        var lib = GameContentKit.Library(null, ("templates/Slab.yaml", $"object:\n  name: Slab\n  components:\n    - {{type: Ramp, {ramp}}}\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Slab"));
        Assert.Contains(ex.Errors, e => e.Line == 4 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }
}
