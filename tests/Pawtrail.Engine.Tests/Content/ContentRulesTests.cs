/*
 * Covers the checks made on content beyond parsing its values: known sprite, sound and scene
 * names, and rules that a game adds with AddRule. Named builds an in-memory library that knows a
 * few names, a test adds its rules, and only then does SceneFails build the scene and return the
 * ContentException with all its errors. Rules get a ContentCheck holding the built objects and
 * report against an object, a component or a field, which the library turns back into a file, line
 * and path. Exact positions are compared, so moving a line in the YAML means changing the expected
 * numbers.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

/// <summary>A component with a sound named by a plain string, as a clip table row names what callers ask for, and a scene to go to.</summary>
public sealed class Voiced : Component
{
    /// <summary>
    /// The attribute makes a plain string subject to the SoundNames check. An empty name passes:
    /// the last Voiced in the first test leaves it out and gets an error for its scene only.
    /// </summary>
    [SoundName] public string sound = "";
    public float loud;
    /// <summary>
    /// Checked against the scenes of the library itself, so Named has no list to set for it.
    /// </summary>
    [SceneName] public string next = "";
}

public sealed class ContentRulesTests
{
    /// <summary>
    /// Shared by the tests and only read. The name boy/idle-1 is missing from it, which is what
    /// makes the second frame of the clip fail.
    /// </summary>
    private static readonly HashSet<string> s_sprites = ["fx/spark", "fx/ring", "boy/idle-0"];

    private static ContentLibrary Named(params (string File, string Yaml)[] files)
    {
        var lib = Library(files);
        // Setting these lists turns the name checks on; a library straight from Library has none
        // and accepts any sprite or sound name.
        lib.SpriteNames = s_sprites;
        lib.SoundNames = new HashSet<string> { "Bark", "Bell" };
        return lib;
    }

    [Fact]
    public void Sprite_sound_and_scene_names_are_checked_where_they_are_written_each_frame_of_a_clip_too()
    {
        // The raw strings lose the indentation of their closing quotes, so positions count from
        // the YAML's own margin. In 6:40, "fx/sprak" follows six spaces and the 33 characters of
        // "- {type: SpriteRenderer, Sprite: ". The empty sprite name one line earlier is no error.
        var lib = Named(
            ("scenes/Main.yaml", """
                objects:
                  - name: A
                    components:
                      - {type: SpriteRenderer, Sprite: fx/spark}
                      - {type: SpriteRenderer, Sprite: ""}
                      - {type: SpriteRenderer, Sprite: fx/sprak}
                      - {type: Voiced, sound: Bel}
                      - {type: Voiced, sound: Bark, next: Main}
                      - {type: Voiced, next: Mian}
                """),
            ("data/Anim.yaml", """
                type: AnimatorController
                States:
                  - Name: Idle
                    Clip: {Frames: [boy/idle-0, boy/idle-1]}
                """));
        var errors = SceneFails(lib).Errors;
        Assert.Equal(["scenes/Main.yaml:6:40: objects[0](A)/components[2](SpriteRenderer).Sprite: there is no sprite named 'fx/sprak' (did you mean 'fx/spark'?)",
                      "scenes/Main.yaml:7:31: objects[0](A)/components[3](Voiced).sound: there is no sound named 'Bel' (did you mean 'Bell'?)",
                      "scenes/Main.yaml:9:30: objects[0](A)/components[5](Voiced).next: there is no scene named 'Mian' (did you mean 'Main'?)"],
                     errors.Select(e => e.ToString()));
        var frame = Assert.Single(Assert.Throws<ContentException>(() => lib.Asset<Pawtrail.Engine.Animation.AnimatorController>("Anim")).Errors);
        Assert.Equal((4, "States[0].Clip.Frames[1]"), (frame.Line, frame.Path));
    }

    [Fact]
    public void Without_a_list_of_names_any_name_goes()
    {
        var lib = Library(("scenes/Main.yaml", "objects:\n  - components: [{type: SpriteRenderer, Sprite: nothing/like-it}, {type: Voiced, sound: Meow}]\n"));
        LoadScene(lib).Dispose();
    }

    // A rule of the kind a game adds: a Voiced object must also carry a SpriteRenderer, and be loud.
    private static void VoicedNeedsASprite(ContentCheck check)
    {
        // Objects holds children as well as roots: the rule reaches Inside, which sits below the
        // root of a placed template.
        foreach (var go in check.Objects)
        {
            if (go.GetComponent<Voiced>() is not { } v) continue;
            // The two checks are independent, so one object can give two errors, as Plain does
            // with no sprite and a loudness of 0.
            if (go.GetComponent<SpriteRenderer>() is null) check.Error(go, "a voiced object needs a sprite");
            if (v.loud <= 0) check.Error(v, nameof(Voiced.loud), "must be loud");
        }
    }

    [Fact]
    public void A_rule_puts_each_problem_at_the_object_component_or_field_that_authored_it_placed_clones_at_their_placement()
    {
        // Both templates satisfy the rule by themselves, so each expected error comes from the
        // scene. Bell fails only through the loud: -1 of its placement, and the error therefore
        // points at that value under set, not into Bell.yaml.
        var lib = Named(
            ("templates/Bell.yaml", """
                object:
                  name: Bell
                  components:
                    - {type: SpriteRenderer}
                    - {type: Voiced, loud: 1}
                  children:
                    - name: Clapper
                """),
            ("templates/Mute.yaml", """
                object:
                  name: Mute
                  components: [{type: SpriteRenderer}]
                  children:
                    - name: Inside
                      components: [{type: SpriteRenderer}, {type: Voiced, loud: 1}]
                """),
            ("scenes/Main.yaml", """
                objects:
                  - name: Plain
                    components:
                      - type: Voiced
                        loud: 0
                  - template: Bell
                    set: {Voiced: {loud: -1}}
                  - name: Holder
                    children:
                      - template: Mute
                        name: Muted
                """));
        lib.AddRule(VoicedNeedsASprite);
        // What the scene around a clone asks of it, that the template alone could not know.
        lib.AddRule(check =>
        {
            // Without the IsTemplate test this would also fail Mute.yaml on its own. Inside isn't
            // written in the scene file, so its error takes the line of the placement, 10:9, and
            // the path goes on from there by object name: Muted, then Inside, then Voiced.
            foreach (var go in check.Objects)
                if (go.Name == "Inside" && !check.IsTemplate) check.Error(go.GetComponent<Voiced>()!, "inside a clone");
        });

        var errors = SceneFails(lib).Errors.Select(e => e.ToString()).ToList();

        Assert.Equal([
            "scenes/Main.yaml:2:5: objects[0](Plain): a voiced object needs a sprite",
            "scenes/Main.yaml:5:15: objects[0](Plain)/components[0](Voiced).loud: must be loud",
            "scenes/Main.yaml:7:26: objects[1](Bell).set.Voiced.loud: must be loud",
            "scenes/Main.yaml:10:9: objects[2](Holder)/children[0](Muted)/Inside/Voiced: inside a clone",
        ], errors);
    }

    [Fact]
    public void An_object_or_component_with_a_wrong_value_of_its_own_is_not_judged_by_the_rules_until_that_is_right()
    {
        // Wrong has no sprite either, yet only its unreadable number is reported: its component
        // never reached the rule. Right is still judged in the same load, so one bad object
        // doesn't hide problems in the others.
        var lib = Named(("scenes/Main.yaml", """
            objects:
              - name: Wrong
                components: [{type: Voiced, loud: very}]
              - name: Right
                components: [{type: Voiced, loud: 0}, {type: SpriteRenderer}]
            """));
        lib.AddRule(VoicedNeedsASprite);
        var errors = SceneFails(lib).Errors;
        Assert.Equal([(3, "expected a number, got 'very'"), (5, "must be loud")], errors.Select(e => (e.Line, e.Message)));
    }

    [Fact]
    public void A_rule_sees_each_file_once_its_errors_fail_the_load_with_the_others_and_a_rule_that_throws_is_an_error_too()
    {
        // Records each call of the rule. T is placed twice but checked once as a template, before
        // the scene, which is then checked once with its three roots.
        var seen = new List<(string File, bool Template, int Roots)>();
        var lib = Named(
            ("templates/T.yaml", "object: {name: T}\n"),
            ("scenes/Main.yaml", "objects:\n  - template: T\n  - template: T\n  - {name: X, components: [{type: Kinds, speed: fast}]}\n"));
        lib.AddRule(check => seen.Add((check.File, check.IsTemplate, check.Roots.Count)));
        lib.AddRule(check =>
        {
            // Throws for the scene only, so that T passes and the failure lands among the scene's
            // own errors.
            if (!check.IsTemplate) throw new InvalidOperationException("boom");
        });

        var errors = SceneFails(lib).Errors;

        Assert.Equal([("templates/T.yaml", true, 1), ("scenes/Main.yaml", false, 3)], seen);
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e is { Line: 0 } && e.Message == "a content rule failed: InvalidOperationException: boom");
        Assert.Contains(errors, e => e is { Line: 4 } && e.Path.EndsWith(".speed", StringComparison.Ordinal));
    }
}
