/*
 * Checks templates: objects read once from YAML and cloned into a world, by code or by a placement
 * in a scene. The tests follow two kinds of links. {ref: id} stays inside the clone or, in a
 * placement, may reach the scene's ids; {scene: path} is left open in the template and filled from
 * the scene a clone enters. Others cover overrides, assets that name templates, and errors for
 * missing, mistyped, circular or broken content. Most use the library from Lib, with Stage as the
 * Main scene.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// The scene that the {scene: path} links in Chapter point into. Renaming or moving Player,
    /// Buttons or Bark here breaks those links.
    /// </summary>
    private const string Stage = """
        objects:
          - name: Player
            components: [{type: Kinds}]
          - name: Canvas
            children:
              - name: Buttons
                children:
                  - name: Bark
                    components: [{type: Clicker}]
        """;

    /// <summary>
    /// Holds links of each kind that needs no scene: to its own child and root by id, to another
    /// template, and to an asset. Bulb's list is there to show whether clones share their data.
    /// </summary>
    private const string Lamp = """
        object:
          id: lamp
          components:
            - type: Refs
              obj: {ref: bulb}
              kinds: {ref: bulb}
              xform: {ref: lamp}
              prefab: {template: Spark}
              stats: {asset: Boy}
          children:
            - name: Bulb
              id: bulb
              components:
                - type: Kinds
                  ints: [1]
        """;

    /// <summary>
    /// Mixes scene paths with links to its own Gate, also within one list, so that a clone has to
    /// take some targets from the scene and some from itself.
    /// </summary>
    private const string Chapter = """
        object:
          tag: Untagged
          components:
            - type: SceneLinked
              player: {scene: Player}
              clicker: {scene: "Canvas/Buttons/Bark"}
              points: [{scene: Player}, {ref: gate}, {scene: "Canvas/Buttons"}]
              link: {target: {scene: Player}, weight: 2}
              local: {ref: gate}
              onHit:
                - {target: {scene: "Canvas/Buttons/Bark"}, component: Clicker, method: Press}
                - {target: {scene: "Canvas/Buttons/Bark"}, component: Clicker, method: Say, arg: hit}
          children:
            - name: Gate
              id: gate
        """;

    /// <summary>
    /// Templates are asked for by file name alone, so Lamp and Chapter1 are found although they lie
    /// in subfolders. A test adds its own files at the end through more.
    /// </summary>
    private static ContentLibrary Lib(params (string, string)[] more)
        => Library([("scenes/Main.yaml", Stage), ("templates/props/Lamp.yaml", Lamp), ("templates/Spark.yaml", "object: {}\n"),
            ("templates/chapters/Chapter1.yaml", Chapter), ("data/Boy.yaml", "type: TestStats\nhp: 3\n"), .. more]);

    [Fact]
    public void Clones_of_a_template_point_inside_themselves_and_share_assets_and_templates()
    {
        var lib = Lib();
        using var world = LoadScene(lib);
        var proto = lib.Template("Lamp");
        var a = world.Instantiate(proto);
        var b = world.Instantiate(proto);

        Assert.Equal("Lamp", a.Name); // a template's root is named for its file unless it says otherwise
        // Both clones are checked against their own Bulb, since a link into the prototype or into
        // the other clone would have the right name but be the wrong instance. Spark and Boy are
        // the opposite: they must be the library's one shared instance.
        foreach (var clone in new[] { a, b })
        {
            var refs = clone.GetComponent<Refs>()!;
            var bulb = clone.Transform.Find("Bulb")!.GameObject;
            Assert.Same(bulb, refs.obj);
            Assert.Same(bulb.GetComponent<Kinds>(), refs.kinds);
            Assert.Same(clone.Transform, refs.xform);
            Assert.Same(lib.Template("Spark"), refs.prefab);
            Assert.Same(lib.Asset<TestStats>("Boy"), refs.stats);
            Assert.True(refs.IsActiveAndEnabled);
        }
        a.Transform.Find("Bulb")!.GameObject.GetComponent<Kinds>()!.ints.Add(2);
        // The list was changed in clone a only, so b must still hold the single 1 from the file.
        Assert.Equal([1], b.Transform.Find("Bulb")!.GameObject.GetComponent<Kinds>()!.ints);
        Assert.Same(proto, lib.Template("Lamp"));
        // The prototype belongs to no scene and its components don't run, even after cloning.
        Assert.Null(proto.Scene);
        Assert.False(proto.GetComponent<Refs>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Scene_references_are_filled_from_the_scene_each_clone_goes_into()
    {
        var lib = Lib();
        using var world = LoadScene(lib);
        var chapter = world.Instantiate(lib.Template("Chapter1"));
        var linked = chapter.GetComponent<SceneLinked>()!;
        var player = Find(world, "Player");
        var bark = Find(world, "Canvas/Buttons/Bark");

        Assert.Same(player, linked.player);
        Assert.Same(bark.GetComponent<Clicker>(), linked.clicker);
        // The order of the list is kept although its entries come from two places: Player and
        // Buttons from the scene, Gate from the clone.
        Assert.Equal([player.Transform, chapter.Transform.Find("Gate"), Find(world, "Canvas/Buttons").Transform], linked.points);
        Assert.Equal((player, 2f), (linked.link.target, linked.link.weight));
        Assert.Same(chapter.Transform.Find("Gate")!.GameObject, linked.local);

        linked.onHit.Invoke();
        // The targets of event calls are filled from the scene too. Press raises presses and Say
        // writes to heard, so each shows one call.
        Assert.Equal(1, bark.GetComponent<Clicker>()!.presses);
        Assert.Equal(["s:hit"], bark.GetComponent<Clicker>()!.heard);

        // The prototype itself keeps nothing of any scene.
        Assert.Null(lib.Template("Chapter1").GetComponent<SceneLinked>()!.player);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scene_reference_can_reach_an_object_that_survives_scene_loads()
    {
        var lib = Lib(("scenes/Empty.yaml", "objects: []\n"));
        using var world = LoadScene(lib, "Empty");
        var keeper = world.CreateObject("Player");
        world.DontDestroyOnLoad(keeper);
        // The scene is loaded once more so that Keeper really outlives a load. The link to Player
        // must then find it outside the objects of the freshly loaded scene, which has none.
        world.Scenes.LoadNow("Empty");
        Assert.Same(keeper, world.Instantiate(lib.Template("Chapter1")).GetComponent<SceneLinked>()!.player);
    }

    [Fact]
    public void A_scene_path_finds_its_object_after_it_moved_elsewhere_when_its_name_is_the_only_one()
    {
        var lib = Lib();
        using var world = LoadScene(lib);
        // The button has left its panel (as an actor leaves a platform he rode, and stands at the root).
        var bark = Find(world, "Canvas/Buttons/Bark");
        bark.Transform.SetParent(null);
        var linked = world.Instantiate(lib.Template("Chapter1")).GetComponent<SceneLinked>()!;
        // Bark no longer stands at Canvas/Buttons/Bark, so the path itself leads nowhere. The last
        // name in the path finds it, because only one object carries that name.
        Assert.Same(bark.GetComponent<Clicker>(), linked.clicker);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);

        // With two of that name, the moved one is not guessed at.
        world.CreateObject("Bark").AddComponent<Clicker>();
        linked = world.Instantiate(lib.Template("Chapter1")).GetComponent<SceneLinked>()!;
        // Both objects named Bark have a Clicker, so either would fit the field. The link stays
        // null and is logged instead of taking one of them.
        Assert.Null(linked.clicker);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("no scene object at 'Canvas/Buttons/Bark'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_scene_object_is_logged_with_the_template_file_line_and_field_and_stays_null()
    {
        // The two links fail in different ways. Nobody doesn't exist, while Canvas exists but has
        // no Clicker of its own; the one on Bark, further down inside Canvas, is not taken in its
        // place.
        var lib = Lib(("templates/Lost.yaml", """
            object:
              components:
                - type: SceneLinked
                  player: {scene: Nobody}
                  clicker: {scene: Canvas}
            """));
        using var world = LoadScene(lib);
        var lost = world.Instantiate(lib.Template("Lost")).GetComponent<SceneLinked>()!;
        Assert.Null(lost.player);
        Assert.Null(lost.clicker);
        var errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // The missing links don't stop Instantiate; they are logged in the order of the fields.
        // The column points at the path's text: "      player: {scene: " is 22 characters long, so
        // Nobody starts at 23.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("templates/Lost.yaml:4:23: object(Lost)/components[0](SceneLinked).player: no scene object at 'Nobody'", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("templates/Lost.yaml:5:24: object(Lost)/components[0](SceneLinked).clicker: scene object 'Canvas' has no Clicker", errors[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_placed_in_a_scene_takes_its_overrides_and_finds_that_scenes_objects()
    {
        // The added text opens with an empty line because Stage ends without a line break; without
        // it the first placement would run on from Stage's last line. Its two-space indent makes
        // the placements further items of Stage's objects list.
        var lib = Lib(("scenes/Play.yaml", Stage + """

              - template: Chapter1
                name: First
                position: [10, 0]
                id: first
              - template: Chapter1
                name: Second
                active: false
                layer: 4
                scale: 2
              - name: Watcher
                components:
                  - {type: Refs, obj: {ref: first}}
            """));
        using var world = LoadScene(lib, "Play");
        var first = Find(world, "First");
        var second = Find(world, "Second");
        Assert.Equal(new Vector3(10, 0, 0), first.Transform.LocalPosition);
        Assert.Equal((false, 4, new Vector3(2, 2, 2)), (second.ActiveSelf, second.Layer, second.Transform.LocalScale));
        // An id given on a placement stands for the clone's root, so other objects of the scene
        // can refer to it.
        Assert.Same(first, Find(world, "Watcher").GetComponent<Refs>()!.obj);
        // Second is inactive, and its links must be filled all the same.
        foreach (var placed in new[] { first, second })
        {
            var linked = placed.GetComponent<SceneLinked>()!;
            Assert.Same(Find(world, "Player"), linked.player);
            Assert.Same(placed.Transform.Find("Gate")!.GameObject, linked.local);
        }
        // A second load resolves against the second load's objects.
        Assert.True(world.Scenes.LoadNow("Play"));
        Assert.Same(Find(world, "Player"), Find(world, "First").GetComponent<SceneLinked>()!.player);
    }

    [Fact]
    public void A_placement_sets_fields_of_its_own_clone_only_and_may_point_at_the_scenes_ids()
    {
        // Under set, a component is named by its type and takes only the fields to change. The id
        // player is declared in the scene and not in Dial, so the link to it can only be resolved
        // from the placement's side.
        var lib = Lib(("templates/Dial.yaml", "object:\n  components:\n    - {type: Kinds, speed: 1, label: a}\n    - type: Refs\n"),
            ("scenes/Play.yaml", """
            objects:
              - name: Player
                id: player
              - template: Dial
                name: Fast
                set:
                  Kinds: {speed: 3, fields: {v2: [1, 2]}}
                  Refs: {obj: {ref: player}, stats: {asset: Boy}}
              - template: Dial
                name: Plain
            """));
        using var world = LoadScene(lib, "Play");
        var fast = Find(world, "Fast");
        var plain = Find(world, "Plain");
        // Speed and v2 come from the placement, while label keeps the template's "a", since set
        // doesn't mention it.
        Assert.Equal((3f, "a", new Vector2(1, 2)), (fast.GetComponent<Kinds>()!.speed, fast.GetComponent<Kinds>()!.label, fast.GetComponent<Kinds>()!.v2));
        Assert.Same(Find(world, "Player"), fast.GetComponent<Refs>()!.obj);
        Assert.Equal(3, fast.GetComponent<Refs>()!.stats!.hp);
        // The other placement and the prototype keep speed 1, so the override was written to the
        // one clone and not to the shared template.
        Assert.Equal(1f, plain.GetComponent<Kinds>()!.speed);
        Assert.Null(plain.GetComponent<Refs>()!.obj);
        Assert.Equal(1f, lib.Template("Dial").GetComponent<Kinds>()!.speed);
    }

    [Fact]
    public void A_placement_sets_a_childs_place_state_and_fields_by_its_path_for_its_own_clone_only()
    {
        // A key under set can also be a child's path from the template's root. Beneath it stand
        // the child's own keys, such as active and position, next to its components by type name,
        // such as Kinds.
        var lib = Lib(("templates/Sign.yaml", "object:\n  children:\n    - name: Board\n      active: false\n      children:\n        - {name: Text, position: [1, 1], components: [{type: Kinds, speed: 1, label: a}]}\n"),
            ("scenes/Play.yaml", """
            objects:
              - template: Sign
                name: Told
                set:
                  Board: {active: true}
                  Board/Text: {position: [2, 3], Kinds: {label: b}}
              - template: Sign
                name: Plain
            """));
        using var world = LoadScene(lib, "Play");
        var told = Find(world, "Told").Transform;
        var plain = Find(world, "Plain").Transform;
        var text = told.Find("Board/Text")!;
        // Each change replaces only what it names: position and label are new, and speed is still
        // 1. Board starts out inactive in the template and is switched on for this clone alone.
        Assert.Equal((true, new Vector3(2, 3, 0), "b", 1f),
            (told.Find("Board")!.GameObject.ActiveSelf, text.LocalPosition, text.GameObject.GetComponent<Kinds>()!.label, text.GameObject.GetComponent<Kinds>()!.speed));
        var plainText = plain.Find("Board/Text")!;
        Assert.Equal((false, new Vector3(1, 1, 0), "a"),
            (plain.Find("Board")!.GameObject.ActiveSelf, plainText.LocalPosition, plainText.GameObject.GetComponent<Kinds>()!.label));
    }

    [Fact]
    public void A_template_inside_a_template_keeps_its_scene_references_for_the_outer_clone()
    {
        // Level holds Chapter1 as a child, and a template has no scene. The inner links must
        // therefore stay open until a clone of Level enters the world, instead of being filled or
        // reported while Level is built.
        var lib = Lib(("templates/Level.yaml", "object:\n  children:\n    - {template: Chapter1, name: Part}\n"));
        using var world = LoadScene(lib);
        var part = world.Instantiate(lib.Template("Level")).Transform.Find("Part")!.GameObject;
        Assert.Same(Find(world, "Player"), part.GetComponent<SceneLinked>()!.player);
        Assert.Same(part.Transform.Find("Gate")!.GameObject, part.GetComponent<SceneLinked>()!.local);
    }

    [Fact]
    public void An_asset_and_a_template_may_name_each_other()
    {
        // There are two loops here: Boy and Girl name each other, and Boy names Ch1, whose Refs
        // names Boy. Each must be reachable by the others while its own fields are still being
        // filled.
        var lib = Library(
            ("data/Boy.yaml", "type: TestStats\ncharacterName: Boy\nchapters: [{template: Ch1}]\nnext: {asset: Girl}\n"),
            ("data/Girl.yaml", "type: TestStats\nnext: {asset: Boy}\n"),
            ("templates/Ch1.yaml", "object:\n  components:\n    - {type: Refs, stats: {asset: Boy}}\n"));
        var boy = lib.Asset<TestStats>("Boy");
        Assert.Equal(("Boy", "Boy"), (boy.Name, boy.characterName));
        // Following either loop comes back to the same instance and not to a second copy of Boy.
        Assert.Same(boy, boy.chapters[0].GetComponent<Refs>()!.stats);
        Assert.Same(boy, boy.next!.next);
        Assert.Same(lib.Template("Ch1"), boy.chapters[0]);
        Assert.Empty(lib.ValidateAll());
    }

    [Fact]
    public void Asking_for_an_asset_of_the_wrong_kind_or_a_missing_one_is_a_content_error()
    {
        var lib = Lib();
        // Boy exists, and the error names both the kind it has and the kind asked for. A name that
        // doesn't exist gets the closest known one as a hint, Lamp for Lamb.
        var wrong = Assert.Throws<ContentException>(() => lib.Asset<StageData>("Boy"));
        Assert.Contains("asset 'Boy' is a TestStats, not a StageData", wrong.Message, StringComparison.Ordinal);
        var missing = Assert.Throws<ContentException>(() => lib.Template("Lamb"));
        Assert.Contains("no template named 'Lamb' (did you mean 'Lamp'?)", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Templates_may_not_contain_themselves_through_others()
    {
        // Unlike links between assets and templates, children are copied into their parent, so
        // this loop would never end. The error is placed in B.yaml, where the child A closes the
        // circle.
        var lib = Library(
            ("templates/A.yaml", "object:\n  children: [{template: B}]\n"),
            ("templates/B.yaml", "object:\n  children: [{template: A}]\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("A"));
        Assert.Contains(ex.Errors, e => e.File == "templates/B.yaml" && e.Message.Contains("template 'A' would contain itself", StringComparison.Ordinal));
        Assert.NotEmpty(lib.ValidateAll());
    }

    [Fact]
    public void A_broken_template_placed_many_times_is_read_once_and_reported_at_every_placement()
    {
        var placements = string.Concat(Enumerable.Range(0, 40).Select(i => $"  - {{template: Crate, name: C{i}}}\n"));
        // The template's one mistake is a list of 5,000 items where a single number belongs, which
        // makes reading the file again for each placement costly.
        var lib = Library(
            ("scenes/Main.yaml", "objects:\n" + placements),
            ("templates/Crate.yaml", "object:\n  components:\n    - {type: Kinds, speed: [" + string.Join(", ", Enumerable.Repeat("1", 5_000)) + "]}\n"));
        var errors = lib.ValidateAll();
        // Each of the 40 placements gets its own error in the scene, so none goes unnoticed, while
        // the cause is told once in the template's file.
        Assert.Equal(40, errors.Count(e => e.File == "scenes/Main.yaml" && e.Message.Contains("template 'Crate' has errors", StringComparison.Ordinal)));
        Assert.Single(errors, e => e.File == "templates/Crate.yaml");
        // The scene and the template count once each. Reading Crate anew for each placement would
        // give 41.
        Assert.Equal(2, lib.FilesParsed);
    }
}
