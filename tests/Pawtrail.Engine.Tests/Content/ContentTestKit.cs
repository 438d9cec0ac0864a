/*
 * Gives the content tests their common steps: build a library from YAML held in strings, load a
 * scene into a new world or expect it to fail, and find an object by path. LoadScene goes through
 * Install and the scene manager as a game would, while SceneFails calls CreateRoots directly to
 * get at the exception.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Content;

internal static class ContentTestKit
{
    /// <summary>
    /// Shared by the tests. Engine components such as SpriteRenderer resolve through it too, though
    /// only the test assembly is named.
    /// </summary>
    public static readonly ComponentTypes Types = new(typeof(Kinds).Assembly);

    public static ContentLibrary Library(params (string File, string Yaml)[] files)
        => ContentLibrary.FromFiles(files.ToDictionary(f => f.File, f => f.Yaml), Types);

    /// <summary>Loads scenes/<paramref name="scene"/> into a world, as the game does.</summary>
    public static World LoadScene(ContentLibrary lib, string scene = "Main")
    {
        var world = new World();
        lib.Install(world);
        // LoadNow returns false on bad content instead of throwing, so the log lines serve as the
        // failure message. The caller owns the returned world and disposes it.
        Assert.True(world.Scenes.LoadNow(scene), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    public static ContentException SceneFails(ContentLibrary lib, string scene = "Main")
    {
        using var world = new World();
        var source = lib.FindScene(scene);
        Assert.NotNull(source);
        return Assert.Throws<ContentException>(() => source.CreateRoots(world));
    }

    public static GameObject Find(World world, string path)
    {
        foreach (var r in world.Scenes.Active.Roots)
        {
            // "Boy/Hat/Feather" matches a root named Boy and then looks up "Hat/Feather" below it.
            // A root with the right name but no such child is passed over, so a later root of that
            // name can still match.
            var slash = path.IndexOf('/', StringComparison.Ordinal);
            var first = slash < 0 ? path : path[..slash];
            if (r.Name != first) continue;
            if (slash < 0) return r;
            if (r.Transform.Find(path[(slash + 1)..]) is { } t) return t.GameObject;
        }
        throw new InvalidOperationException($"no '{path}' in the scene");
    }
}
