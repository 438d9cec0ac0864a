/*
 * Checks that a scene whose CallTheDog lacks one of its two references is refused when its objects
 * are created, with the error placed at the component's line. Scene builds a content library from
 * a small YAML text and installs the game's content rules on it; each test then creates the roots
 * in a world of its own.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Tests.Dog;

public sealed class FetchContentTests
{
    /// <summary>
    /// callFields is spliced in straight after the type name, so it must begin with a comma. In a
    /// raw string with two dollar signs, single braces are plain YAML and double ones interpolate.
    /// </summary>
    private static ContentLibrary Scene(string callFields)
    {
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", $$"""
            objects:
              - name: Dog
                components:
                  - {type: DogCatchingCtrl, id: fetch}
              - name: Ball
                tag: Ball
                components:
                  - {type: Rigidbody2D, id: body}
                  - {type: CircleCollider2D, Radius: 0.15}
                  - {type: CallTheDog{{callFields}}}
            """));
        // This world serves only to supply the sprite library that the rules take, and is gone
        // before the scene is created.
        using var world = new World();
        GameArt.Install(world);
        GameContentRules.Install(lib, world.Services.Get<SpriteLibrary>());
        return lib;
    }

    [Theory]
    [InlineData(", rigid2D: {ref: body}", "catchCtrl")]
    [InlineData(", catchCtrl: {ref: fetch}", "rigid2D")]
    public void A_ball_call_without_its_body_or_the_dogs_fetch_is_refused_at_its_line(string given, string missing)
    {
        var lib = Scene(given);
        using var world = new World();
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(world)).Errors);
        Assert.Equal("scenes/Main.yaml", error.File);
        // CallTheDog is on the tenth line of the YAML text in Scene; adding a line above it there
        // shifts this number.
        Assert.Equal(10, error.Line);
        Assert.Contains(missing, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_ball_call_with_both_loads()
    {
        var lib = Scene(", rigid2D: {ref: body}, catchCtrl: {ref: fetch}");
        using var world = new World();
        var roots = lib.FindScene("Main")!.CreateRoots(world);
        var call = roots[1].GetComponent<CallTheDog>()!;
        Assert.Same(roots[0].GetComponent<DogCatchingCtrl>(), call.catchCtrl);
    }
}
