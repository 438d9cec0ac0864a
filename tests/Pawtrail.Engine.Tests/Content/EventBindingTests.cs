/*
 * Checks the method calls that content can attach to an event: which are accepted, how they run,
 * and which are refused. Most tests put YAML calls under the onHit field of a SceneLinked
 * component, load the scene through the shared test kit, then either invoke the binding or read
 * the load errors. The last test adds calls to an EventBinding directly and expects bad ones to be
 * refused there too. Clicker is the component being called, and it records what it received in
 * presses and heard.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Services;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

public class EventBindingTests
{
    private static string Scene(string calls) => $$"""
        objects:
          - name: Panel
            id: panel
            components:
              - type: Clicker
              - type: SceneLinked
                onHit:
        {{string.Join("\n", calls.Split('\n').Select(l => "          " + l))}}
          - name: Plain
            id: plain
        """;

    [Fact]
    public void Authored_calls_run_in_order_with_their_arguments()
    {
        var yaml = Scene("""
            - {component: Clicker, method: Press}
            - {target: {ref: panel}, component: Clicker, method: Say, arg: hello}
            - {component: Clicker, method: Say, arg: 3}
            - {component: Clicker, method: Add, arg: -4}
            - {component: Clicker, method: Scale, arg: 2}
            - {component: Clicker, method: Scale, arg: 0.5}
            - {component: Clicker, method: Toggle, arg: true}
            - {component: Clicker, method: Say, arg: "true"}
            """);
        using var world = LoadScene(Library(("scenes/Main.yaml", yaml)));
        var panel = Find(world, "Panel");
        var binding = panel.GetComponent<SceneLinked>()!.onHit;
        // Calls without a target go to the object that owns the binding, here Panel. The parameter
        // type decides how an argument is read: 3 reaches Say as the text "3", while 2 reaches
        // Scale as a float. Press adds to presses and not to heard, so eight calls leave seven
        // entries.
        binding.Invoke();
        var clicker = panel.GetComponent<Clicker>()!;
        Assert.Equal(1, clicker.presses);
        Assert.Equal(["s:hello", "s:3", "i:-4", "f:2", "f:0.5", "b:True", "s:true"], clicker.heard);
        Assert.Equal(("Clicker", "Say", (object?)"hello"), (binding.Calls[1].ComponentType.Name, binding.Calls[1].Method, binding.Calls[1].Argument));
    }

    /// <summary>
    /// Each row holds one call and a piece of the message it must cause. Names must belong to
    /// component types, so String is unknown although .NET has such a type, and ToString is refused
    /// although C# objects have it. Arguments must fit the parameter: 1.5 is no int, 1 is no bool,
    /// and 1e39 is past the largest float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { "- {component: Clicker, method: Secret}", "Clicker.Secret is not public" },
        { "- {component: Clicker, method: Inside}", "Clicker.Inside is not public" },
        { "- {component: Clicker, method: Touch}", "Clicker.Touch is not public" },
        { "- {component: Clicker, method: Jump}", "Clicker has no public method 'Jump'" },
        { "- {component: Clicker, method: StopAllRoutines}", "Clicker has no public method 'StopAllRoutines'" },
        { "- {component: Clicker, method: ToString}", "Clicker has no public method 'ToString'" },
        { "- {component: Clickr, method: Press}", "unknown component type 'Clickr' (did you mean 'Clicker'?)" },
        { "- {component: String, method: Press}", "unknown component type 'String'" },
        { "- {component: Clicker, method: Both, arg: 1}", "takes no argument like '1'" },
        { "- {component: Clicker, method: Things, arg: 1}", "takes no argument like '1'" },
        { "- {component: Clicker, method: Add, arg: many}", "Clicker.Add takes no argument like 'many'" },
        { "- {component: Clicker, method: Add, arg: 1.5}", "takes no argument like '1.5'" },
        { "- {component: Clicker, method: Scale, arg: .nan}", "Clicker.Scale takes no argument like '.nan'" },
        { "- {component: Clicker, method: Scale, arg: -.inf}", "Clicker.Scale takes no argument like '-.inf'" },
        { "- {component: Clicker, method: Scale, arg: 1e39}", "Clicker.Scale takes no argument like '1e39'" },
        { "- {component: Clicker, method: Toggle, arg: 1}", "takes no argument like '1'" },
        { "- {component: Clicker, method: Say}", "Clicker.Say needs an argument" },
        { "- {component: Clicker, method: Press, arg: 1}", "takes no argument like '1'" },
        { "- {component: Clicker}", "a call needs 'method: <Name>'" },
        { "- {method: Press}", "a call needs 'component: <ComponentName>'" },
        { "- {component: Clicker, method: Press, when: now}", "unknown key 'when' of a call" },
        { "- {target: {ref: nobody}, component: Clicker, method: Press}", "no object or component has id 'nobody'" },
        { "- {target: {ref: plain}, component: Clicker, method: Press}", "'Plain' has no Clicker to call" },
        { "- {target: {scene: Panel}, component: Clicker, method: Press}", "{scene: path} is for templates" },
        { "- {target: {asset: Boy}, component: Clicker, method: Press}", "a call's target is {ref: id}" },
        { "- {component: Clicker, method: Say, arg: [1]}", "an argument is a string, number or true/false" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void Calls_that_content_may_not_make_are_refused_at_load(string call, string fragment)
    {
        // One bad call gives one error, with no follow-up errors. Only the start of the path is
        // compared, which leaves room for an error that points deeper into the call, such as at
        // its target.
        var error = Assert.Single(SceneFails(Library(("scenes/Main.yaml", Scene(call)))).Errors);
        Assert.Equal(8, error.Line);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("objects[0](Panel)/components[1](SceneLinked).onHit[0]", error.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void Destroyed_targets_are_skipped_and_a_missing_component_is_logged()
    {
        var yaml = """
            objects:
              - name: Button
                components:
                  - type: SceneLinked
                    onHit:
                      - {target: {ref: a}, component: Clicker, method: Press}
                      - {target: {ref: b}, component: Clicker, method: Press}
              - {name: A, id: a, components: [{type: Clicker}]}
              - {name: B, id: b, components: [{type: Clicker}]}
            """;
        using var world = LoadScene(Library(("scenes/Main.yaml", yaml)));
        var binding = Find(world, "Button").GetComponent<SceneLinked>()!.onHit;
        var a = Find(world, "A");
        var b = Find(world, "B");
        // Taken before the destroy, since A can't be looked up by name afterwards, while the C#
        // object can still be read.
        var aClicker = a.GetComponent<Clicker>()!;
        world.Destroy(a);
        world.Destroy(b.GetComponent<Clicker>());
        // The step runs before the call so that removals put off to the end of a frame are done by
        // then.
        world.Step(0.02f);

        binding.Invoke();
        Assert.Equal(0, aClicker.presses);
        // A single error means the destroyed A was passed over in silence. B still exists but lost
        // its Clicker, and that is what gets logged.
        var error = Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Event call Clicker.Press: 'B' has no Clicker.", error.Text);
    }

    [Fact]
    public void Calls_added_from_code_are_checked_by_the_same_rules()
    {
        // The three refused calls must leave nothing behind, so Count is 1 after the one good Add.
        var binding = new EventBinding();
        Assert.Throws<ArgumentException>(() => binding.Add(null, typeof(Clicker), "Secret"));
        Assert.Throws<ArgumentException>(() => binding.Add(null, typeof(Clicker), "Add", "x"));
        Assert.Throws<ArgumentException>(() => binding.Add(null, typeof(string), "Press"));
        binding.Add(null, typeof(Clicker), "Add", 5);
        Assert.Equal(1, binding.Count);
        binding.Invoke(); // no target: nothing to call, nothing thrown
    }
}
