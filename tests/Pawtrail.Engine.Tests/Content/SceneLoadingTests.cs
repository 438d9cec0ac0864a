/*
 * Checks the way from scene YAML to live objects: hierarchy, placement, field values, references,
 * curves, and what happens when a load fails. Most tests share GoodScene, load it into a new World
 * through the test kit, and compare the objects found by path with the values in the text. Others
 * go through the library itself, calling CreateRoots, Install or LoadNow, to see what repeated,
 * failed and named loads do to the world.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;
using Color = Pawtrail.Engine.Rendering.Color;

namespace Pawtrail.Engine.Tests.Content;

public class SceneLoadingTests
{
    /// <summary>
    /// Several tests read their expected values from this text, so a change here has to be carried
    /// into them. Ids are used before they are declared: Boy refers to hat and dog further down,
    /// and Feather's Refs refers to itself before its own id line. Loading therefore can't depend
    /// on the order of the document.
    /// </summary>
    private const string GoodScene = """
        objects:
          - name: Boy
            id: boy
            tag: Player
            layer: 13
            position: [1.5, -2]
            rotation: 90
            scale: [-1, 2]
            components:
              - type: Kinds
                id: boyKinds
                count: -7
                small: 255
                big: 9000000000
                unsigned: 4000000000
                speed: 2.5
                precise: 0.125
                flag: true
                label: "a: quoted label"
                facing: Left
                senses: [Sight, Sound]
                v2: [1, 2]
                v3: [3, 4]
                v4: [1, 2, 3, 4]
                tint: "#ff800080"
                curve: {keys: [[0, 0], [1, 2]]}
                floats: [0.5, 1e2, -3e-2]
                ints: [1, 2, 3]
                names: [a, "b c"]
                info: {hp: 9, offset: [0.5, 1], home: {ref: dog}}
                link: {target: {ref: hat}, weight: 0.5}
                infos:
                  - {kind: Reap}
                  - {hp: 1, facing: Right}
                maybe: 4
                _hidden: 12
                Power: 3.5
              - type: Other
                enabled: false
            children:
              - name: Hat
                id: hat
                position: [0, 1, -1]
                rotation: [10, 20, 30]
                scale: 0.5
                active: false
                children:
                  - name: Feather
                    components:
                      - type: Refs
                        obj: {ref: boy}
                        xform: {ref: dog}
                        kinds: {ref: boy}
                        self: {ref: featherRefs}
                        many: [{ref: boyKinds}, {ref: boy}]
                        id: featherRefs
          - name: Dog
            id: dog
            components:
              - type: Kinds
                tint: [0, 0.5, 1]
                curve: {linear: [0, 1, 2, 0]}
                label: ~
        """;

    [Fact]
    public void A_good_scene_builds_its_hierarchy_with_placement_flags_and_components()
    {
        using var world = LoadScene(Library(("scenes/Main.yaml", GoodScene)));
        Assert.Equal("Main", world.Scenes.ActiveName);
        Assert.Equal(["Boy", "Dog"], world.Scenes.Active.Roots.Select(r => r.Name));

        var boy = Find(world, "Boy");
        Assert.Equal(("Player", 13), (boy.Tag, boy.Layer));
        // Short forms fill in the missing axes: two numbers of a position leave Z at 0, a single
        // rotation turns around Z, and two numbers of a scale leave Z at 1. Hat's single scale of
        // 0.5 goes to all three axes.
        Assert.Equal(new Vector3(1.5f, -2, 0), boy.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 90), boy.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(-1, 2, 1), boy.Transform.LocalScale);
        Assert.False(boy.GetComponent<Other>()!.Enabled);

        var hat = Find(world, "Boy/Hat");
        Assert.False(hat.ActiveSelf);
        // Feather is not switched off itself; it is inactive because its parent Hat is.
        Assert.False(Find(world, "Boy/Hat/Feather").ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 1, -1), hat.Transform.LocalPosition);
        // Three angles together may come back with small rounding, so they are compared within a
        // distance of 0.001.
        Assert.Equal(new Vector3(10, 20, 30), hat.Transform.LocalEulerAngles, new VectorNear(1e-3f));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), hat.Transform.LocalScale);

        var dog = Find(world, "Dog");
        // Dog gives no placement, tag or layer in the file, so these are the defaults.
        Assert.Equal(("Untagged", 0, true, Vector3.One), (dog.Tag, dog.Layer, dog.ActiveSelf, dog.Transform.LocalScale));
    }

    [Fact]
    public void Every_value_kind_binds_to_its_member()
    {
        using var world = LoadScene(Library(("scenes/Main.yaml", GoodScene)));
        var k = Find(world, "Boy").GetComponent<Kinds>()!;
        // The values are picked to show a type that is too narrow: 255 is the top of a byte,
        // 9000000000 doesn't fit 32 bits, and 4000000000 fits a uint but not an int.
        Assert.Equal((-7, (byte)255, 9000000000L, 4000000000u), (k.count, k.small, k.big, k.unsigned));
        Assert.Equal((2.5f, 0.125, true, "a: quoted label"), (k.speed, k.precise, k.flag, k.label));
        Assert.Equal(Facing.Left, k.facing);
        Assert.Equal(Senses.Sight | Senses.Sound, k.senses);
        Assert.Equal(new Vector2(1, 2), k.v2);
        Assert.Equal(new Vector3(3, 4, 0), k.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.v4);
        // The hex digits are read as red, green, blue, alpha: ff is 255 and gives 1, 80 is 128 and
        // gives 128 / 255, 00 gives 0. Dog's tint below has three numbers and no alpha, which
        // becomes 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 128 / 255f), k.tint);
        Assert.Equal([0.5f, 100f, -0.03f], k.floats);
        Assert.Equal([1, 2, 3], k.ints);
        Assert.Equal(["a", "b c"], k.names);
        Assert.Equal(4, k.maybe);
        Assert.Equal((12, 3.5f), (k.Hidden, k.Power));

        // Plain data keeps its defaults for keys the file leaves out.
        Assert.Equal((9, "Sharp", new Vector2(0.5f, 1), Facing.Left), (k.info.hp, k.info.kind, k.info.offset, k.info.facing));
        Assert.Same(Find(world, "Dog"), k.info.home);
        Assert.Same(Find(world, "Boy/Hat"), k.link.target);
        Assert.Equal(0.5f, k.link.weight);
        // The first item gives only kind and the second only hp and facing, so each shows the
        // defaults of the rest: hp 3, facing Left, kind Sharp.
        Assert.Equal([("Reap", 3, Facing.Left), ("Sharp", 1, Facing.Right)], k.infos.Select(i => (i.kind, i.hp, i.facing)));

        var d = Find(world, "Dog").GetComponent<Kinds>()!;
        Assert.Equal(new Color(0, 0.5f, 1, 1), d.tint);
        Assert.Null(d.label);
        // The linear form runs from value 1 at time 0 to value 0 at time 2, so halfway, at time 1,
        // it is 0.5.
        Assert.Equal(0.5f, d.curve!.Evaluate(1), 5);
    }

    [Fact]
    public void References_point_to_the_loaded_scenes_objects_and_components()
    {
        using var world = LoadScene(Library(("scenes/Main.yaml", GoodScene)));
        var boy = Find(world, "Boy");
        var refs = Find(world, "Boy/Hat/Feather").GetComponent<Refs>()!;
        Assert.Same(boy, refs.obj);
        // The type of the field decides what a reference becomes. An object's id gives the object
        // itself, its Transform, or its component of the wanted type.
        Assert.Same(Find(world, "Dog").Transform, refs.xform);
        Assert.Same(boy.GetComponent<Kinds>(), refs.kinds);
        Assert.Same(refs, refs.self);
        var kinds = boy.GetComponent<Kinds>()!;
        // The first entry names the component's own id and the second the object's id, and both
        // lead to the same Kinds.
        Assert.Equal([kinds, kinds], refs.many);
    }

    [Fact]
    public void Each_load_of_a_scene_gets_fresh_objects_with_references_among_themselves()
    {
        var lib = Library(("scenes/Main.yaml", GoodScene));
        using var world = new World();
        // CreateRoots is called directly, without a scene load, so that both sets of objects live
        // side by side in one world and can be compared.
        var first = lib.FindScene("Main")!.CreateRoots(world);
        var second = lib.FindScene("Main")!.CreateRoots(world);
        Assert.NotSame(first[0], second[0]);
        // The references must stay within the second set. A link to the first set would look right
        // by name and still be wrong, hence the comparison by instance.
        var feather = second[0].Transform.Find("Hat/Feather")!.GameObject.GetComponent<Refs>()!;
        Assert.Same(second[0], feather.obj);
        Assert.Same(second[1].Transform, feather.xform);
        Assert.All(second, r => Assert.Null(r.Transform.Parent));
        // A value changed in one load doesn't leak into the next.
        first[0].GetComponent<Kinds>()!.ints.Add(99);
        Assert.Equal([1, 2, 3], lib.FindScene("Main")!.CreateRoots(world)[0].GetComponent<Kinds>()!.ints);
    }

    /// <summary>
    /// Each row gives a curve, a time and the value expected there. For keys (0,0), (1,1), (2,4) at
    /// 1.5, the middle slope is 2 and the end slope is that of the last segment, 3; the cubic gives
    /// (1 + 4) / 2 + (2 - 3) / 8 = 2.375. With flat tangents at 0.25 it gives 3 * 0.0625 - 2 *
    /// 0.015625 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData("{keys: [[0, 0], [1, 2]]}", 0.25f, 0.5f)]              // two keys: a straight line
    [InlineData("{keys: [[0, 1], [4, -3]]}", 3f, -2f)]
    [InlineData("{linear: [0, 1, 2, 0]}", 0.5f, 0.75f)]
    [InlineData("{keys: [[0, 0], [1, 1], [2, 0]]}", 1f, 1f)]           // passes through its keys
    [InlineData("{keys: [[0, 0], [1, 1], [2, 4]]}", 1.5f, 2.375f)]     // middle slope (4 - 0) / 2
    [InlineData("{keys: [[0, 0, 0, 0], [1, 1, 0, 0]]}", 0.5f, 0.5f)]   // authored flat tangents: smoothstep
    [InlineData("{keys: [[0, 0, 0, 0], [1, 1, 0, 0]]}", 0.25f, 0.15625f)]
    [InlineData("{keys: [[0, 5]]}", 3f, 5f)]
    [InlineData("{keys: [[0, 0], [1, 2]]}", 7f, 2f)]                   // clamped past the last key
    public void Curves_evaluate_as_authored(string curve, float t, float expected)
    {
        var yaml = $"objects:\n  - components:\n      - type: Kinds\n        curve: {curve}\n";
        using var world = LoadScene(Library(("scenes/Main.yaml", yaml)));
        // The object has no name in the file and is found under the default, GameObject.
        var unnamed = Find(world, "GameObject");
        Assert.Equal(expected, unnamed.GetComponent<Kinds>()!.curve!.Evaluate(t), 4);
    }

    [Fact]
    public void Members_named_like_a_components_own_keys_go_under_fields()
    {
        // Typed has members called type and id, which at the component's own level mean its type
        // and its reference id. Under fields they reach the members instead, so the id "typed"
        // outside and "inner" inside don't collide.
        const string yaml = """
            objects:
              - components:
                  - type: Typed
                    id: typed
                    speed: 2
                    fields: {type: Left, id: inner}
            """;
        using var world = LoadScene(Library(("scenes/Main.yaml", yaml)));
        var t = Find(world, "GameObject").GetComponent<Typed>()!;
        Assert.Equal((Facing.Left, "inner", 2), (t.type, t.id, t.speed));

        // The changed text sets speed both directly and under fields. This is an error and not a
        // matter of which one wins.
        var twice = SceneFails(Library(("scenes/Main.yaml", yaml.Replace("id: inner}", "id: inner, speed: 3}", StringComparison.Ordinal))));
        Assert.Contains("'speed' is set twice", Assert.Single(twice.Errors).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_scene_load_leaves_the_running_scene_and_logs_why()
    {
        var lib = Library(
            ("scenes/Main.yaml", "objects:\n  - name: Keeper\n"),
            ("scenes/Broken.yaml", "objects:\n  - name: Half\n    components:\n      - type: Kinds\n        speed: fast\n"));
        using var world = LoadScene(lib);
        var keeper = Find(world, "Keeper");

        Assert.False(world.Scenes.LoadNow("Broken"));
        Assert.Equal("Main", world.Scenes.ActiveName);
        // The world must be untouched after the failure: the same Keeper instance, no half-built
        // object named Half beside it, and Main still active.
        Assert.Same(keeper, Assert.Single(world.Scenes.Active.Roots));
        Assert.False(keeper.IsDestroyed);
        // Counted before the next failing load, so the single error can only come from Broken.
        var line = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("scenes/Broken.yaml:5:16: objects[0](Half)/components[0](Kinds).speed: expected a number", line.Text, StringComparison.Ordinal);

        Assert.False(world.Scenes.LoadNow("Nowhere"));
        Assert.Equal("Main", world.Scenes.ActiveName);
    }

    [Fact]
    public void Installing_the_library_sets_the_clock_and_lets_scenes_load_by_name()
    {
        var lib = Library(
            ("project.yaml", "startScene: Main\nfixedTimeStep: 0.025\nmaxDeltaTime: 0.25\ntags: [Player]\n"),
            ("scenes/Main.yaml", "objects:\n  - {name: Boy, tag: Player}\n"),
            ("scenes/Other.yaml", "objects: []\n"));
        using var world = new World();
        lib.Install(world);
        Assert.Equal((0.025f, 0.25f), (world.Time.FixedDeltaTime, world.Time.MaximumDeltaTime));
        Assert.Equal("Main", lib.Project.startScene);
        Assert.Same(lib, world.Services.Find<ContentLibrary>());
        // Load takes the scene by name and the step after it brings it in, while LoadNow below
        // switches within the call and returns whether it worked.
        world.Scenes.Load(lib.Project.startScene);
        world.Step(0.02f);
        Assert.Equal("Main", world.Scenes.ActiveName);
        Assert.True(world.Scenes.LoadNow("Other"));
        // An empty objects list is a valid scene, not a failed load.
        Assert.Empty(world.Scenes.Active.Roots);
        Assert.Null(lib.FindScene("Ghost"));
    }

    [Fact]
    public void Loaded_components_go_through_the_lifecycle_like_any_others()
    {
        using var world = LoadScene(Library(("scenes/Main.yaml", GoodScene)));
        var boy = Find(world, "Boy");
        Assert.True(boy.GetComponent<Kinds>()!.IsActiveAndEnabled);
        // Other is switched off in the file by enabled: false, while its object Boy is active.
        Assert.False(boy.GetComponent<Other>()!.IsActiveAndEnabled);
        Assert.Same(boy.GetComponent<Kinds>(), world.FindObjectOfType<Kinds>());
    }

    /// <summary>
    /// Compares vectors by distance, for values that went through rounding.
    /// </summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes, and two close vectors can differ in
        /// any digit, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
