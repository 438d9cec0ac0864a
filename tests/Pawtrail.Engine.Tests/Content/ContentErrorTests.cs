/*
 * Pins down what an author reads when a content file is wrong: the file, the line, the path to the
 * field and the wording. Each test builds a library from YAML text held in memory, asks for a
 * scene, template, data asset or project settings, and inspects the errors of the ContentException
 * that comes back. Tables of bad input drive the single-mistake cases; the other tests cover
 * several errors in one file, faults that spread from a template to the files using it, and the
 * tag list. Line numbers count from 1 within the YAML text, so adding a line to a sample moves the
 * numbers expected of it.
 */
using Pawtrail.Engine.Content;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

public class ContentErrorTests
{
    private const string Two = """
        objects:
          - name: A
            id: a
            components:
              - type: Kinds
                id: k
          - name: B
            id: b
            components:
              - type: Refs

        """;

    /// <summary>A bad scene, the line its one error must be reported at, and a piece of the message.</summary>
    public static TheoryData<string, int, string> BadScenes => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: Nope\n", 4, "unknown component type 'Nope'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        sped: 3\n", 5, "Kinds has no field 'sped' (did you mean 'speed'?)" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        runtimeOnly: 3\n", 5, "Kinds has no field 'runtimeOnly'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        speed: fast\n", 5, "expected a number, got 'fast'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        count: \"3\"\n", 5, "expected a whole number, got the text \"3\"" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        count: 1.5\n", 5, "expected a whole number" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        small: 300\n", 5, "300 is out of range for Byte" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        flag: yes\n", 5, "expected true or false" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        facing: Lft\n", 5, "Facing has no value 'Lft' (one of: Right, Still, Left)" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        facing: left\n", 5, "Facing has no value 'left'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        facing: 1\n", 5, "Facing has no value '1'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        v2: [1, 2, 3]\n", 5, "expected [x, y], got 3 numbers" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        v3:\n          - 1\n          - up\n", 7, "expected a number, got 'up'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        tint: #ff0000\n", 5, "a bare # starts a comment" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        tint: \"#ff00\"\n", 5, "expected a colour" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        tint: [2, 0, 0]\n", 5, "colour channels are 0 to 1" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        curve: {keys: [[1, 0], [0, 1]]}\n", 5, "key times must increase" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        curve: {keys: [[0, 0, 1]]}\n", 5, "not three numbers" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        curve: [0, 1]\n", 5, "expected a curve" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        info: {hp: 2, colour: red}\n", 5, "MonsterInfo has no field 'colour'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        ints: 3\n", 5, "expected a list of Int32" },
        { "objects:\n  - name: A\n    layer: 40\n", 3, "a layer is 0 to 31, got 40" },
        { "objects:\n  - name: A\n    nmae: B\n", 3, "unknown key 'nmae' of an object (did you mean 'name'?)" },
        { "objects:\n  - name: A\n    active: maybe\n", 3, "expected true or false" },
        { "objects:\n  - name: A\n    position: [1]\n", 3, "expected a position [x, y] or [x, y, z], got 1 numbers" },
        { "objects:\n  - name: A\n    id: x\n  - name: B\n    id: x\n", 5, "duplicate id 'x' (first at line 3)" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        id: x\n      - type: Refs\n        id: x\n", 7, "duplicate id 'x'" },
        { "objects:\n  - name: A\n    components:\n      - {id: k}\n", 4, "a component needs 'type: <ComponentName>'" },
        { Two + "        obj: {ref: ghost}\n", 11, "no object or component has id 'ghost'" },
        { Two + "        obj: {ref: k}\n", 11, "id 'k' names a component (Kinds); a GameObject field needs an object's id" },
        { Two + "        xform: {ref: k}\n", 11, "a Transform field needs an object's id" },
        { Two + "        kinds: {ref: b}\n", 11, "id 'b' (B) has no Kinds" },
        { Two + "        self: {ref: k}\n", 11, "id 'k' names a Kinds; this field needs a Refs" },
        { Two + "        obj: a\n", 11, "expected a reference" },
        { Two + "        obj: {id: a}\n", 11, "got a 'id' key" },
        { Two + "        obj: {scene: Player}\n", 11, "{scene: path} is for templates; inside a scene use {ref: id}" },
        { Two + "        obj: {asset: Boy}\n", 11, "{asset: ...} names a data asset" },
        { Two + "        stats: {ref: a}\n", 11, "a TestStats field takes {asset: Name}" },
        { Two + "        stats: {asset: Ghost}\n", 11, "no data asset named 'Ghost'" },
        { Two + "        prefab: {template: Ghost}\n", 11, "no template named 'Ghost'" },
        { Two + "        many: [{ref: k}, {ref: b}]\n", 11, "id 'b' (B) has no Kinds" },
        { "objects:\n  - template: Ghost\n", 2, "no template named 'Ghost'" },
        { "objects:\n  - name: A\n    components:\n      - type: Ranged\n        min: 2\n        max: 1\n", 6, "max (1) is below min (2)" },
        { "objects:\n  - name: A\n    name: B\n", 3, "Duplicate key" },
        { "objects:\n  - name: A\n   components: []\n", 3, "YAML syntax" },
        { "objects: [\n  {name: A},\n", 3, "YAML syntax" },
        { "objects: [{name: A},\n  {name: B}\nthings: 3\n", 1, "an unclosed '[' or '{'?" },
        { "objects:\n  - name: A\n---\nobjects: []\n", 4, "only one YAML document per file" },
        { "- name: A\n", 1, "the file's top level must be a mapping" },
        { "", 1, "the file is empty" },
        { "objects: []\nthings:\n  - name: A\n", 2, "unknown key 'things' in a scene file" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        onClick: []\n", 5, "Kinds has no field 'onClick'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        info: ~\n", 5, "'info' can't be empty" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        infos: [{hp: 1}, ~]\n", 5, "an empty entry where a MonsterInfo goes" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        infos:\n          - hp: 1\n          -\n", 7, "an empty entry where a MonsterInfo goes" },
        { "objects:\n  - name: A\n    components:\n      - type: Picky\n        Size: -1\n", 5, "Picky refused the value: a size is 0 or more (it was -1)" },
        { "objects:\n  - name: A\n:\n", 3, "a ':' with no key in front of it" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n:\n", 5, "a ':' with no key in front of it" },
        { "objects:\n  - {name: A", 2, "YAML syntax" },
        { "objects:\n  - name: \"A", 2, "YAML syntax" },
        { "objects: []\n---", 2, "only one YAML document per file" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        info: {kind: ~}\n", 5, "'kind' can't be empty (~)" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        names: [a, ~]\n", 5, "an empty entry (~) in a list of names" },
    };

    /// <summary>Words that could break an error over two lines: a setter's own message, a key or value with a line break in it.</summary>
    public static TheoryData<string, string> MultiLineWords => new()
    {
        { "objects:\n  - name: A\n    components:\n      - type: Picky\n        Size: -1\n", "refused the value" },
        { "objects:\n  - name: A\n    \"na\\nme\": B\n", "unknown key 'na\\nme'" },
        { "objects:\n  - name: A\n    components:\n      - type: Kinds\n        facing: \"Le\\u2028ft\"\n", "Facing has no value 'Le\\u2028ft'" },
    };

    /// <summary>
    /// The samples write their line breaks as YAML escapes inside double quotes, so the file itself
    /// stays well formed and the break appears only once the text is parsed. A key written "na\nme"
    /// holds a real break by the time the error quotes it, and the error must turn it back into a
    /// backslash and an n.
    /// </summary>
    [Theory]
    [MemberData(nameof(MultiLineWords))]
    public void An_error_stays_on_one_line_whatever_its_words(string yaml, string fragment)
    {
        var ex = SceneFails(Library(("scenes/Main.yaml", yaml)));
        var error = Assert.Single(ex.Errors);
        var line = error.ToString();
        // More than \r and \n counts as a line break: U+0085 (next line), U+2028 (line separator)
        // and U+2029 (paragraph separator) are looked for too, since some viewers and tools split
        // lines there.
        Assert.DoesNotMatch("[\r\n\u0085\u2028\u2029]", line);
        // Finding the words as well shows that the break was written out as an escape and not
        // simply dropped along with part of the text.
        Assert.Contains(fragment, line, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_bad_scene_reports_its_file_line_and_problem(string yaml, int line, string fragment)
    {
        var ex = SceneFails(Library(("scenes/Main.yaml", yaml)));
        // One mistake must give one error: an unknown component type, say, may not bring further
        // complaints about the same component. That is why each row holds a single fault.
        var error = Assert.Single(ex.Errors);
        Assert.Equal("scenes/Main.yaml", error.File);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.Equal(line, error.Line);
        // The exception's own text starts with file and line too, so a log that shows nothing but
        // the message still says where to look.
        Assert.StartsWith($"scenes/Main.yaml:{line}:", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One load gathers the errors of different stages: plain values, an unknown component type,
    /// and a reference that can be judged only when the ids of the file are known. A mistake in the
    /// parent doesn't stop the child object from being read.
    /// </summary>
    [Fact]
    public void Every_error_of_a_file_comes_at_once_with_the_path_to_the_field()
    {
        const string yaml = """
            objects:
              - name: Boy
                layer: 99
                components:
                  - type: Kinds
                    speed: fast
                    facing: Up
                children:
                  - name: Hat
                    components:
                      - type: Refs
                        obj: {ref: nobody}
                      - type: Missing
            """;
        var ex = SceneFails(Library(("scenes/Main.yaml", yaml)));
        // Each entry reads file:line:column: path: message, in the order of the lines. Columns
        // count from 1 and point at the value: "layer: 99" is indented by 4 and its key, colon and
        // space take 7, so 99 stands at column 12. For the reference it is the id inside the
        // braces, 12 + 5 + 6 characters in, hence column 24. Indexes in the path count from 0,
        // with the object's name or the component's type in brackets. The lines are joined by a
        // plain \n on every platform.
        Assert.Equal(
            [
                "scenes/Main.yaml:3:12: objects[0](Boy).layer: a layer is 0 to 31, got 99",
                "scenes/Main.yaml:6:16: objects[0](Boy)/components[0](Kinds).speed: expected a number, got 'fast'",
                "scenes/Main.yaml:7:17: objects[0](Boy)/components[0](Kinds).facing: Facing has no value 'Up' (one of: Right, Still, Left)",
                "scenes/Main.yaml:12:24: objects[0](Boy)/children[0](Hat)/components[0](Refs).obj: no object or component has id 'nobody' in this file",
                "scenes/Main.yaml:13:19: objects[0](Boy)/children[0](Hat)/components[1](Missing): unknown component type 'Missing'",
            ],
            ex.Message.Split('\n'));
    }

    [Fact]
    public void A_scene_that_needs_a_broken_template_lists_the_templates_errors_too()
    {
        // The scene names the template as Crate although its file lies in a subfolder: the folder
        // is not part of the name. The only fault is in the template, where speed gets a list.
        var lib = Library(
            ("scenes/Main.yaml", "objects:\n  - template: Crate\n    position: [1, 2]\n"),
            ("templates/props/Crate.yaml", "object:\n  components:\n    - type: Kinds\n      speed: [1]\n"));
        var ex = SceneFails(lib);
        Assert.Contains(ex.Errors, e => e is { File: "scenes/Main.yaml", Line: 2 } && e.Message.Contains("template 'Crate' has errors", StringComparison.Ordinal));
        Assert.Contains(ex.Errors, e => e is { File: "templates/props/Crate.yaml", Line: 4, Path: "object(Crate)/components[0](Kinds).speed" });
        // The template is never half-kept: asking again fails the same way.
        Assert.Throws<ContentException>(() => lib.Template("Crate"));
    }

    [Fact]
    public void A_report_says_a_broken_template_once_and_the_files_it_leaves_out_on_one_line_even_through_another()
    {
        var lib = Library(
            ("scenes/Main.yaml", "objects:\n  - template: Pallet\n  - template: Crate\n"),
            ("scenes/Yard.yaml", "objects:\n  - template: Crate\n"),
            ("templates/Pallet.yaml", "object:\n  children:\n    - template: Crate\n"),
            ("templates/props/Crate.yaml", "object:\n  components:\n    - type: Kinds\n      speed: [1]\n"));

        var report = ContentReport.Of(lib.ValidateAll());

        Assert.Equal(
        [
            "templates/props/Crate.yaml:4:14: object(Crate)/components[0](Kinds).speed: expected a number, got a sequence",
            "scenes/Main.yaml:3:15: objects[1](Crate).template: left out because of the errors of templates/props/Crate.yaml above, as are 2 more files: scenes/Yard.yaml:2:15, templates/Pallet.yaml:3:17",
        ], report.Lines);
        // One error of its own in one file, and three files left out: Main, Yard and Pallet. The
        // left-out files don't count as files with errors.
        Assert.Equal((1, 1, 3), (report.OwnErrors, report.FilesWithErrors, report.FilesLeftOut));
    }

    public static TheoryData<string, string, int, string> BadOtherFiles => new()
    {
        { "project.yaml", "startScene: Main\nfixedTimeStep: 0\n", 2, "fixedTimeStep: must be a positive number of seconds" },
        { "project.yaml", "startScene: Main\ngravity: -9.8\n", 2, "ProjectSettings has no field 'gravity'" },
        { "project.yaml", "fixedTimeStep: 0.02\n", 1, "startScene: the start scene must be named" },
        { "project.yaml", "startScene: Main\ntags: [Player, Player]\n", 2, "tag 'Player' is listed twice" },
        { "project.yaml", "startScene: Main\nphysics:\n  ignoredPairs: [{a: Ground, b: 3}]\n", 3, "'Ground' is neither a layer name nor a number" },
        { "data/Boy.yaml", "hp: 3\n", 1, "a data asset file needs 'type: <DataAssetTypeName>'" },
        { "data/Boy.yaml", "type: Kinds\n", 1, "unknown data asset type 'Kinds'" },
        { "data/Boy.yaml", "type: TestStats\nhp: lots\n", 2, "hp: expected a whole number" },
        { "data/Boy.yaml", "type: TestStats\nchapters: [{ref: a}]\n", 2, "{ref: id} points at objects of a scene or template; this file has none" },
        { "data/Boy.yaml", "type: TestStats\nnext: {asset: Boy2}\n", 2, "no data asset named 'Boy2' (did you mean 'Boy'?)" },
        { "templates/T.yaml", "object: {}\nobjects: []\n", 2, "unknown key 'objects' in a template file" },
        { "templates/T.yaml", "object:\n  template: T\n", 2, "template 'T' would contain itself" },
        { "templates/T.yaml", "object:\n  template: U\n  children: []\n", 3, "'children' can't go with 'template'" },
        { "templates/T.yaml", "object:\n  template: U\n  set: {Kinds: {speed: 2}}\n", 3, "template 'U' has no Kinds on its root to set" },
        { "templates/T.yaml", "object:\n  template: U\n  set: {Kindz: {speed: 2}}\n", 3, "unknown component type 'Kindz' (did you mean 'Kinds'?)" },
        { "templates/T.yaml", "object:\n  template: V\n  set: {Kinds: {sped: 2}}\n", 3, "Kinds has no field 'sped' (did you mean 'speed'?)" },
        { "templates/T.yaml", "object:\n  template: W\n  set: {Part: {Kinds: {speed: 2}}}\n", 3, "template 'Part' has no Kinds on that child to set" },
        { "templates/T.yaml", "object:\n  template: W\n  set: {Part: {position: [1, 2], tag: Player}}\n", 3, "unknown component type 'tag'" },
        { "templates/T.yaml", "object:\n  template: W\n  set: {Prat: {position: [1, 2]}}\n", 3, "unknown component type 'Prat'" },
        { "templates/T.yaml", "object:\n  template: V\n  set: {Kinds: {speed: fast}}\n", 3, "set.Kinds.speed: expected a number" },
        { "templates/T.yaml", "object:\n  components:\n    - type: SceneLinked\n      player: {scene: \"/Player\"}\n", 4, "is not a path of object names" },
    };

    [Theory]
    [MemberData(nameof(BadOtherFiles))]
    public void Bad_project_data_and_template_files_report_file_line_and_problem(string file, string yaml, int line, string fragment)
    {
        // Three sound templates for the rows to build on: U is a bare object, V has a Kinds on its
        // root, and W has a child named Part without components. So setting Kinds on U fails for
        // want of the component, while on V the check gets as far as the field's name and value.
        // They must stay free of errors, or a row would report more than its one.
        var lib = Library((file, yaml), ("templates/U.yaml", "object: {name: U}\n"), ("templates/V.yaml", "object:\n  components: [{type: Kinds}]\n"),
            ("templates/W.yaml", "object:\n  children: [{name: Part}]\n"));
        // The library is built outside this call, so a bad file may not throw until it is asked
        // for.
        var ex = Assert.Throws<ContentException>(() =>
        {
            // The text before the first slash picks the request: "templates/T.yaml" gives
            // "templates" and falls to the default, and "project.yaml", having no slash, stays
            // whole. For the project, reading the property is enough to load it.
            switch (file.Split('/')[0])
            {
                case "project.yaml": _ = lib.Project; break;
                case "data": lib.Asset<TestStats>("Boy"); break;
                default: lib.Template("T"); break;
            }
        });
        var error = Assert.Single(ex.Errors);
        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        // The whole text is searched, not just the message, because some fragments include the end
        // of the path, such as "set.Kinds.speed: expected a number".
        Assert.Contains(fragment, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Tags_are_checked_against_the_project_list_placements_too_with_a_close_match_named()
    {
        var lib = Library(
            ("project.yaml", "startScene: Main\ntags: [Player, Monster]\n"),
            ("templates/Rock.yaml", "object: {name: Rock}\n"),
            ("scenes/Main.yaml", "objects:\n  - {name: Boy, tag: Player}\n  - {name: Rock, tag: Untagged}\n  - {name: Cat, tag: Pet}\n  - {template: Rock, tag: monster}\n"));
        var errors = SceneFails(lib).Errors;
        Assert.Equal([4, 5], errors.Select(e => e.Line));
        Assert.Contains("tag 'Pet' is not listed", errors[0].Message, StringComparison.Ordinal);
        // The index is the entry's place in the scene, the fourth counting from 0, and the name is
        // the template's, as the placement gives none.
        Assert.Equal("objects[3](Rock).tag", errors[1].Path);
        Assert.Contains("(did you mean 'Monster'?)", errors[1].Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// An absent list and an empty one must act alike, both refusing Pet; only a missing project
    /// file lifts the check.
    /// </summary>
    [Theory]
    [InlineData("startScene: Main\n", false)]            // a project that lists none allows only Untagged
    [InlineData("startScene: Main\ntags: []\n", false)]
    [InlineData("startScene: Main\ntags: [Pet]\n", true)]
    [InlineData(null, true)]                              // no project file: an in-memory test library takes any tag
    public void Only_listed_tags_load_once_there_is_a_project_file(string? project, bool loads)
    {
        var files = new List<(string, string)> { ("scenes/Main.yaml", "objects:\n  - {name: Cat, tag: Pet}\n  - {name: Rock, tag: Untagged}\n") };
        // Null means no project file is added at all, which is a different case from a project
        // file that lists no tags.
        if (project is not null) files.Add(("project.yaml", project));
        var lib = Library([.. files]);
        if (loads) LoadScene(lib).Dispose();
        else Assert.Equal(2, Assert.Single(SceneFails(lib).Errors).Line);
    }
}
