/*
 * Checks the rules that game content must keep: tags, sprites, sounds, trigger colliders, cutscene
 * actors and animator parameters. One path copies the shipped content to disk, misspells a word
 * and validates the whole folder through Check. The other builds a tiny library in memory,
 * installs GameContentRules on it and asks for one template or scene, where a broken rule surfaces
 * as a ContentException; rows whose message is null must load without one. Further tests run or
 * reflect over the components themselves, so that what they declare to the rules stays equal to
 * what they do.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Content;

public sealed class GameContentRulesTests : IDisposable
{
    /// <summary>
    /// Just a name at this point: the folder comes into being when the misspelling test copies the
    /// content into it. The Guid keeps rows and parallel runs apart.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pawtrail-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that work in memory never make the folder, and Directory.Delete throws on a
        // missing one, so the check has to stay.
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Gets a filled SpriteLibrary by installing the art into a world made only for that. The world
    /// is disposed as the method returns, so the callers hold a library that outlives it: whatever
    /// the rules read from it must not need a living world.
    /// </summary>
    private static SpriteLibrary Painted()
    {
        using var world = new World();
        GameArt.Install(world);
        return world.Services.Get<SpriteLibrary>();
    }

    /// <summary>Every error of a content folder under the game's rules, as the program's check lists them.</summary>
    private static IReadOnlyList<ContentError> Check(string root)
    {
        var lib = new ContentLibrary(root, GameContentKit.Types);
        using var world = new World();
        // Install takes both the library and the world and runs before ValidateAll. The world
        // stays open until the list of errors has been built.
        GameSetup.Install(world, lib);
        return lib.ValidateAll();
    }

    // ---- one misspelling in a copy of the shipped content ----

    public static TheoryData<string, string, string, string> Misspellings => new()
    {
        { "templates/monsters/Sharpnie.yaml", "tag: Monster", "tag: Monstre", "tag 'Monstre' is not listed in project.yaml's tags" },
        { "templates/monsters/Sharpnie.yaml", "Sprite: monsters/sharpnie-idle-0", "Sprite: monsters/sharpie-idle-0", "there is no sprite named 'monsters/sharpie-idle-0' (did you mean 'monsters/sharpnie-idle-0'?)" },
        { "data/animators/Sharpnie.yaml", "monsters/sharpnie-run-0", "monsters/sharpnie-rn-0", "there is no sprite named 'monsters/sharpnie-rn-0'" },
        { "templates/core/MusicPool.yaml", "clip: Howling", "clip: Howlng", "there is no sound clip named 'Howlng' (did you mean 'Howling'?)" },
        { "templates/core/MusicPool.yaml", "poolItemName: Bell", "poolItemName: Bel", "there is no sound named 'Bel' (did you mean 'Bell'?)" },
    };

    [Theory]
    [MemberData(nameof(Misspellings))]
    public void A_misspelt_tag_sprite_or_sound_in_the_shipped_content_is_an_error_at_its_file_and_line(string file, string find, string replace, string message)
    {
        CopyDirectory(GameContentKit.ContentRoot, _copy);
        var path = Path.Combine(_copy, file);
        var lines = File.ReadAllLines(path);
        var line = Array.FindIndex(lines, l => l.Contains(find, StringComparison.Ordinal)) + 1;
        Assert.True(line > 0, $"{file} no longer holds '{find}'");
        // Replaces each occurrence on this one line and leaves later lines alone. A sprite named
        // again further down therefore stays right there, and the errors of the file can be held
        // to a single line.
        lines[line - 1] = lines[line - 1].Replace(find, replace, StringComparison.Ordinal);
        File.WriteAllLines(path, lines);

        var errors = Check(_copy);

        var shown = string.Join("\n", errors);
        // Errors show a file as the name of the content folder, then the path inside it with
        // forward slashes, so the expected name is built from the random name of the copy.
        var display = $"{Path.GetFileName(_copy)}/{file}";
        // Looks for the expected error among all of them instead of demanding a single one, since
        // one wrong word may upset more than one check on its line. The whole list is the failure
        // text, so a failed row shows what was reported instead.
        Assert.True(errors.Any(e => e.File == display && e.Line == line && e.Message.Contains(message, StringComparison.Ordinal)), shown);
        // Only the misspelling itself, and the files that need the broken one saying so.
        Assert.All(errors.Where(e => e.File == display), e => Assert.Equal(line, e.Line));
        // Assert.All passes on an empty list, so a broken file that nothing else needs is fine
        // here.
        Assert.All(errors.Where(e => e.File != display), e => Assert.Contains("has errors", e.Message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Folders are made first because File.Copy needs its target folder to exist. The copy does not
    /// overwrite, so the target must not hold these files yet.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Makes the root even when the source has no subfolders; it does nothing if the loop above
        // already made it.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // ---- the rules that span objects, each on a small template ----

    private const string Sensor = "{type: CircleCollider2D, IsTrigger: true, Radius: 1}";
    /// <summary>
    /// A trigger circle of radius 0, which the passing siren row must load without an error. A
    /// radius of 0 therefore has to stay legal here, although a box Size must be above 0.
    /// </summary>
    private const string Wave = "{type: CircleCollider2D, IsTrigger: true, Radius: 0}";
    /// <summary>
    /// Says nothing of IsTrigger, so the rows that call it solid lean on a collider not being a
    /// trigger unless told so.
    /// </summary>
    private const string Solid = "{type: BoxCollider2D}";

    public static TheoryData<string, string, int, string?> Cases => new()
    {
        // Monsters: the object the dog senses, or the monster it is a part of, answers the bark.
        { "monster with its kind", $"object:\n  tag: Monster\n  components: [{{type: Rigidbody2D}}, {{type: MobSharpnie}}]\n  children:\n    - components: [{Sensor}]\n", 0, null },
        { "monster base alone", "object:\n  tag: Monster\n  components: [{type: MonsterObject}]\n", 0, null },
        { "monster without its component", "object:\n  tag: Monster\n  components: [{type: MonsterInfo}]\n", 2, "carries no monster component" },
        { "part of a monster", "object:\n  components: [{type: MonsterObject}]\n  children:\n    - name: Spike\n      tag: Monster\n", 0, null },
        { "part of nothing", "object:\n  children:\n    - name: Spike\n      tag: Monster\n", 3, "neither it nor an object above it" },
        // Trigger areas hear only the colliders of their own object (and, with a body, of children on it).
        { "respawn zone", $"object:\n  components: [{Sensor}, {{type: RespawnZone}}]\n", 0, null },
        { "respawn zone, solid", $"object:\n  components:\n    - {Solid}\n    - {{type: RespawnZone}}\n", 4, "RespawnZone hears trigger contacts but there is no trigger collider" },
        { "respawn zone, trigger on a child without a body", $"object:\n  components: [{{type: RespawnZone}}]\n  children:\n    - components: [{Sensor}]\n", 2, "no trigger collider (IsTrigger: true) on its object" },
        { "dog's nose", $"object:\n  components: [{Sensor}, {{type: DogFeelingCtrl}}]\n", 0, null },
        { "dog's nose, none", "object:\n  components:\n    - {type: DogFeelingCtrl}\n", 3, "DogFeelingCtrl hears trigger contacts" },
        { "sharpnie, trigger child on another body", $"object:\n  tag: Monster\n  components:\n    - {{type: Rigidbody2D}}\n    - {{type: MobSharpnie}}\n  children:\n    - components: [{{type: Rigidbody2D}}, {Sensor}]\n", 5, "or on a child moving with its body" },
        // Route markers and the platforms that meet them.
        { "marker", $"object:\n  tag: Trigger\n  components: [{Sensor}, {{type: MovingGroundDirectionChangeInfo}}]\n", 0, null },
        { "marker, untagged", $"object:\n  components:\n    - {Sensor}\n    - {{type: MovingGroundDirectionChangeInfo}}\n", 4, "must be tagged \"Trigger\" (it is \"Untagged\")" },
        { "marker, solid", $"object:\n  tag: Trigger\n  components:\n    - {Solid}\n    - {{type: MovingGroundDirectionChangeInfo}}\n", 5, "a route marker needs a trigger collider" },
        { "marker, trigger on a child", $"object:\n  tag: Trigger\n  components:\n    - {{type: Rigidbody2D}}\n    - {{type: MovingGroundDirectionChangeInfo}}\n  children:\n    - components: [{Sensor}]\n", 5, "of its own" },
        { "platform", $"object:\n  components: [{Solid}, {{type: DirectinalMovingGround}}]\n", 0, null },
        { "platform without a collider", "object:\n  components:\n    - {type: DirectinalMovingGround}\n", 3, "has no collider to meet them with" },
        // A siren finds its wave by child order: the one seen, then the one that touches the Blockies.
        { "siren and its wave", $"object:\n  components: [{{type: Siren}}]\n  children:\n    - components: [{{type: ParticleSystem}}]\n    - components: [{Wave}, {{type: SirenCollision}}]\n", 0, null },
        { "siren, nothing to see", $"object:\n  components:\n    - {{type: Siren}}\n  children:\n    - name: Nothing\n    - components: [{Wave}, {{type: SirenCollision}}]\n", 3, "first child must carry the wave's ParticleSystem" },
        { "siren, wave that touches nothing", "object:\n  components:\n    - {type: Siren}\n  children:\n    - components: [{type: ParticleSystem}]\n    - components: [{type: CircleCollider2D, IsTrigger: true}]\n", 3, "second child must carry the wave's trigger CircleCollider2D" },
        { "wave without a trigger", "object:\n  components: [{type: CircleCollider2D}, {type: SirenCollision}]\n", 2, "SirenCollision hears trigger contacts" },
        // A toggle's off marker is found by its place: the second child of its first child, its box.
        { "toggle marker", $"object:\n  components: [{{type: Toggle}}, {{type: ToggleBtnCheckmark}}]\n  children:\n    - name: Box\n      children:\n        - name: Tick\n        - components: [{{type: Image}}]\n", 0, null },
        { "toggle marker, no marker", $"object:\n  components: [{{type: Toggle}}, {{type: ToggleBtnCheckmark}}]\n  children:\n    - name: Box\n      children:\n        - components: [{{type: Image}}]\n", 2, "give the box a second child with an Image" },
        { "toggle marker, no toggle", $"object:\n  components: [{{type: ToggleBtnCheckmark}}]\n  children:\n    - name: Box\n      children:\n        - name: Tick\n        - components: [{{type: Image}}]\n", 2, "mirrors a Toggle on its own object" },
        // Speech: the area hears the boy walk in, the bubble types into its text, the boy's notifier hands it lines.
        { "speech area", $"object:\n  components: [{Sensor}, {{type: SpeechBubbleTrigger, speech: Hi}}]\n", 0, null },
        { "speech area, solid", $"object:\n  components:\n    - {Solid}\n    - {{type: SpeechBubbleTrigger, speech: Hi}}\n", 4, "SpeechBubbleTrigger hears trigger contacts" },
        { "bubble and its text", "object:\n  components:\n    - {type: Text, id: t}\n    - {type: SpeechBubbleTextCtrl, bubbleText: {ref: t}}\n", 0, null },
        { "bubble without its text", "object:\n  components:\n    - {type: Text}\n    - {type: SpeechBubbleTextCtrl}\n", 4, "SpeechBubbleTextCtrl needs the Text it types into" },
        { "boy without his bubble", "object:\n  components:\n    - {type: SpeechBubbleNotifier}\n", 3, "his lines would go nowhere" },
    };

    /// <summary>
    /// Loading is itself the check. A good template passes by not throwing, which is why its result
    /// is thrown away.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Objects_the_game_finds_by_tag_or_contact_have_what_it_looks_for(string what, string template, int line, string? message)
    {
        // The template is held in memory and asked for by its file name without the extension, so
        // "templates/T.yaml" is Template("T").
        var lib = GameContentKit.Library(null, ("templates/T.yaml", template));
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("T");
            return;
        }
        // Demands exactly one error, so each bad row must break one rule and no other. A new rule
        // that also objects to one of these templates will fail the row, even if the old message
        // is still there.
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("T")).Errors);
        Assert.True(error.Line == line && error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
    }

    public static TheoryData<string, string, int, string?> CutsceneCases => new()
    {
        { "sample cutscene", "object:\n  components:\n    - {type: SpriteRenderer, id: s}\n    - {type: Animator, id: a, Controller: {asset: MemoryBoy}}\n    - {type: RemindActor, id: boy, spriteRenderer: {ref: s}, animator: {ref: a}}\n    - {type: RemindAnimator, id: r}\n    - {type: TestRemindExecuter, remindAni: {ref: r}, player: {ref: boy}, dog: {ref: boy}}\n", 0, null },
        { "sample cutscene, a player without an animator", "object:\n  components:\n    - {type: SpriteRenderer, id: s}\n    - {type: RemindActor, id: boy, spriteRenderer: {ref: s}}\n    - {type: RemindAnimator, id: r}\n    - {type: TestRemindExecuter, remindAni: {ref: r}, player: {ref: boy}, dog: {ref: boy}}\n", 6, "its RemindActor needs both" },
        { "sample cutscene, an animator without \"IsMoving\"", "object:\n  components:\n    - {type: SpriteRenderer, id: s}\n    - {type: Animator, id: a, Controller: {asset: MemoryDog}}\n    - {type: RemindActor, id: boy, spriteRenderer: {ref: s}, animator: {ref: a}}\n    - {type: RemindAnimator, id: r}\n    - {type: TestRemindExecuter, remindAni: {ref: r}, player: {ref: boy}, dog: {ref: boy}}\n", 7, "has no Bool parameter 'IsMoving'" },
        { "lake memory", "object:\n  components:\n    - {type: BoxCollider2D, IsTrigger: true}\n    - {type: AudioSource, id: au}\n    - {type: RemindActor, id: b, audio: {ref: au}}\n    - {type: RemindActor, id: mute}\n    - {type: RemindAnimator, id: r}\n    - {type: RemindAnimTrigger_P0C3, remindAni: {ref: r}, dogSound: {ref: b}, speechBubbles: [{ref: b}, {ref: b}, {ref: b}, {ref: b}, {ref: b}, {ref: b}]}\n", 0, null },
        { "lake memory with five bubbles", "object:\n  components:\n    - {type: BoxCollider2D, IsTrigger: true}\n    - {type: AudioSource, id: au}\n    - {type: RemindActor, id: b, audio: {ref: au}}\n    - {type: RemindActor, id: mute}\n    - {type: RemindAnimator, id: r}\n    - {type: RemindAnimTrigger_P0C3, remindAni: {ref: r}, dogSound: {ref: b}, speechBubbles: [{ref: b}, {ref: b}, {ref: b}, {ref: b}, {ref: b}]}\n", 8, "speechBubbles needs at least 6 bubbles, not 5" },
        { "lake memory barking from a silent actor", "object:\n  components:\n    - {type: BoxCollider2D, IsTrigger: true}\n    - {type: AudioSource, id: au}\n    - {type: RemindActor, id: b, audio: {ref: au}}\n    - {type: RemindActor, id: mute}\n    - {type: RemindAnimator, id: r}\n    - {type: RemindAnimTrigger_P0C3, remindAni: {ref: r}, dogSound: {ref: mute}, speechBubbles: [{ref: b}, {ref: b}, {ref: b}, {ref: b}, {ref: b}, {ref: b}]}\n", 8, "its RemindActor needs an audio player" },
    };

    [Theory]
    [MemberData(nameof(CutsceneCases))]
    public void A_cutscene_s_actors_have_what_its_actions_use(string what, string template, int line, string? message)
    {
        // The two controllers are read from the shipped content, so these rows follow real edits:
        // MemoryBoy must keep its Bool 'IsMoving', and giving MemoryDog one would turn the third
        // row into a template that loads.
        var lib = GameContentKit.Library(null, ("templates/T.yaml", template),
            ("data/animators/MemoryBoy.yaml", GameContentKit.ContentFile("data/animators/MemoryBoy.yaml")),
            ("data/animators/MemoryDog.yaml", GameContentKit.ContentFile("data/animators/MemoryDog.yaml")));
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("T");
            return;
        }
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("T")).Errors);
        Assert.True(error.Line == line && error.Message.Contains(message, StringComparison.Ordinal), $"{what}: {error}");
    }

    /// <summary>
    /// Each row makes one edit to the shipped pool and player: none, the Bark row removed, Bell's
    /// clip set to null (~ in YAML), or the MusicObject taken off the player. Finds that end in \n
    /// match only where the text has plain \n line ends.
    /// </summary>
    [Theory]
    [InlineData("", "", null)]
    [InlineData("        - {poolItemName: Bark, clip: Bark, volume: 0.7}\n", "", "the clip table has no row with a clip for 'Bark'")]
    [InlineData("clip: Bell,", "clip: ~,", "the clip table has no row with a clip for 'Bell'")]
    [InlineData("    - type: MusicObject\n", "", "the player template 'MusicPlayer' needs both a MusicObject and an AudioSource")]
    public void A_sound_pool_holds_every_sound_the_game_plays_on_players_that_can_play(string find, string replace, string? message)
    {
        // string.Replace throws on an empty search text, so the untouched row has to go round it.
        // The same edit runs over both files, and one that lacks the text comes out unchanged.
        string Edit(string text) => find.Length == 0 ? text : text.Replace(find, replace, StringComparison.Ordinal);
        var pool = GameContentKit.ContentFile("templates/core/MusicPool.yaml");
        var player = GameContentKit.ContentFile("templates/core/MusicPlayer.yaml");
        // Stops a row whose text has gone from the shipped files. Without this the edit would
        // change nothing, and the row would fail later with no hint that its search text is out of
        // date.
        Assert.True(find.Length == 0 || pool.Contains(find, StringComparison.Ordinal) || player.Contains(find, StringComparison.Ordinal), find);
        var lib = GameContentKit.Library(null, ("templates/MusicPool.yaml", Edit(pool)), ("templates/MusicPlayer.yaml", Edit(player)));
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("MusicPool");
            return;
        }
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("MusicPool")).Errors);
        // The field at fault is worked out from the wording: the message about the player template
        // belongs to musicTemplate, the two about the clip table to audioPool. A reworded message
        // must keep that difference or this picks the wrong field.
        var field = message.Contains("template", StringComparison.Ordinal) ? "musicTemplate" : "audioPool";
        Assert.Equal("templates/MusicPool.yaml", error.File);
        Assert.True(error.Path.EndsWith("(MusicPool)." + field, StringComparison.Ordinal) && error.Message.StartsWith(message, StringComparison.Ordinal), error.ToString());
    }

    [Fact]
    public void A_placement_that_makes_its_clone_a_monster_is_an_error_at_the_placement()
    {
        var lib = GameContentKit.Library(null,
            ("templates/Rock.yaml", "object:\n  components: [{type: SpriteRenderer}]\n"),
            ("scenes/Main.yaml", "objects:\n  - template: Rock\n  - template: Rock\n    tag: Monster\n"));
        GameContentRules.Install(lib, Painted());
        using var world = new World();
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(world)).Errors);
        Assert.Equal("scenes/Main.yaml:3:5: objects[1](Rock): tagged \"Monster\" but carries no monster component (MonsterObject or a kind of it): a bark would find nothing to provoke", error.ToString());
    }

    /// <summary>
    /// RUN is a slot that the test fills with the type of 'Run'. The replace minds case, so the
    /// name Run is left alone: with "Bool" the entry becomes {Name: Run, Type: Bool}. The names are
    /// matched as spelled here.
    /// </summary>
    private const string SharpnieAnimator = "type: AnimatorController\nParameters:\n  - {Name: Suprise, Type: Trigger}\n  - {Name: Run, Type: RUN}\n  - {Name: None, Type: Trigger}\n";

    [Theory]
    [InlineData("Trigger", "object:\n  components:\n    - {type: Animator, Controller: {asset: A}}\n    - {type: GalleryPuppet, trueBools: [], trigger: Run}\n", 0, null)]
    [InlineData("Trigger", "object:\n  components:\n    - {type: Animator, Controller: {asset: A}}\n    - {type: MobSharpnie}\n    - {type: CircleCollider2D, IsTrigger: true}\n", 0, null)]
    [InlineData("Bool", "object:\n  components:\n    - {type: Animator, Controller: {asset: A}}\n    - {type: MobSharpnie}\n    - {type: CircleCollider2D, IsTrigger: true}\n", 4, "'Run' of animator controller 'A' is a Bool; MobSharpnie sets it as a Trigger")]
    [InlineData("Trigger", "object:\n  components:\n    - {type: Animator, Controller: {asset: A}}\n    - {type: GalleryPuppet, trigger: Rnu}\n", 4, "animator controller 'A' has no Trigger parameter 'Rnu', which GalleryPuppet sets")]
    [InlineData("Trigger", "object:\n  components:\n    - {type: Animator}\n    - {type: MobSharpnie}\n    - {type: CircleCollider2D, IsTrigger: true}\n", 0, null)]
    public void The_parameters_a_component_drives_are_in_its_animators_controller(string runType, string template, int line, string? message)
    {
        var lib = GameContentKit.Library(null, ("templates/T.yaml", template), ("data/A.yaml", SharpnieAnimator.Replace("RUN", runType, StringComparison.Ordinal)));
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("T");
            return;
        }
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("T")).Errors);
        Assert.True(error.Line == line && error.Message.Contains(message, StringComparison.Ordinal), error.ToString());
    }

    /// <summary>
    /// Drives a component through everything it does to its animator, on a controller declaring
    /// <paramref name="asInts"/> as Ints (a kind no driver uses): each warning then names a parameter it sets.
    /// </summary>
    private static (List<string> Warnings, List<(string Name, AnimatorParameterType Type)> Table) Drive(string who, IEnumerable<string> asInts)
    {
        using var world = new World();
        var go = world.CreateObject("Driven");
        var animator = go.AddComponent<Animator>();
        // With no names given, the controller is empty and a set parameter is unknown to it. With
        // names given, they exist but with the wrong type. The caller uses the two answers one
        // after the other.
        animator.Controller = new AnimatorController { Parameters = [.. asInts.Select(n => new AnimatorParameter { Name = n, Type = AnimatorParameterType.Int })] };
        Component driver;
        switch (who)
        {
            case "boy":
                var boy = go.AddComponent<PlayerAnimationParamCtrl>();
                boy.animator = animator;
                // Goes through each value of the enum, so a state added later is driven without a
                // change here.
                foreach (var st in Enum.GetValues<EEntityState>()) { boy.CurrentState = st; boy.HandleState(); }
                driver = boy;
                break;
            case "dog":
                var dog = go.AddComponent<DogAnimationParamCtrl>();
                dog.animator = animator;
                // HandleState takes the next state here, while CurrentState holds the present one.
                // Setting it back to IDLE makes each state a change from IDLE, whatever the pass
                // before left behind.
                foreach (var st in Enum.GetValues<EEntityState>()) { dog.CurrentState = EEntityState.IDLE; dog.HandleState(st); }
                driver = dog;
                break;
            // Any name other than boy or dog lands here, so a new driver needs its own case above.
            // The three calls must cover each parameter that MobSharpnie declares, or the
            // comparison with its table fails.
            default:
                var mob = go.AddComponent<MobSharpnie>();
                mob.ani = animator;
                mob.StartJump();
                mob.StartRun();
                mob.StartAttack();
                driver = mob;
                break;
        }
        var warnings = world.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // The table is read from the live component, through the interface, since Component itself
        // does not offer it. Both lists are filled before the world is disposed.
        return (warnings, [.. ((IDrivesAnimator)driver).ParametersSet.Select(p => (p.Name, p.Type))]);
    }

    [Theory]
    [InlineData("boy")]
    [InlineData("dog")]
    [InlineData("sharpnie")]
    public void The_rules_list_of_parameters_is_what_each_component_really_sets(string who)
    {
        // First pass, on an empty controller: the warnings give the names the component sets,
        // without their types. The same name may turn up again, hence Distinct.
        var unknown = Regex.Matches(string.Join("\n", Drive(who, []).Warnings), "no parameter named '([^']+)'");
        var names = unknown.Select(m => m.Groups[1].Value).Distinct().ToList();
        var (warnings, table) = Drive(who, names);

        // Second pass, with those names declared as Ints: the warning now tells the type wanted.
        // "parameter 'Run' is a Int, not a Trigger" is read as ("Run", Trigger). This hangs on the
        // exact wording of the animator's warnings, so a change there must be made in both
        // patterns.
        var set = warnings.Select(w => Regex.Match(w, "parameter '([^']+)' is a Int, not a (\\w+)"))
            .Where(m => m.Success).Select(m => (m.Groups[1].Value, Enum.Parse<AnimatorParameterType>(m.Groups[2].Value))).ToList();
        // Each name must give one type warning and no more, as this list is not made distinct. A
        // driver that really set an Int would get no such warning, and the counts would differ.
        Assert.Equal(names.Count, set.Count);
        // Sorted by name because the order in which parameters are set or declared does not
        // matter. A parameter declared but not set fails here, just like one set but not declared.
        Assert.Equal(set.OrderBy(p => p.Item1), table.OrderBy(p => p.Name));
    }

    [Theory]
    [InlineData("PlayerStep", null)]
    [InlineData("PlayerStpe", "animator controller 'A' calls 'PlayerStpe' from a clip, but no component here has a public method 'PlayerStpe()'")]
    [InlineData("OnStart", "calls 'OnStart' from a clip")] // lifecycle steps are not public: clips can't reach them
    public void A_clip_event_names_a_method_of_a_component_beside_the_animator(string method, string? message)
    {
        var lib = GameContentKit.Library(null,
            ("data/A.yaml", $"type: AnimatorController\nParameters: [{{Name: Suprise, Type: Trigger}}, {{Name: Run, Type: Trigger}}, {{Name: None, Type: Trigger}}]\nStates:\n  - Name: Attack\n    Clip: {{Frames: [monsters/sharpnie-idle-0], Events: [{{Frame: 0, Method: {method}}}]}}\n"),
            ("templates/T.yaml", $"object:\n  components:\n    - type: Animator\n      Controller: {{asset: A}}\n    - {{type: MobSharpnie}}\n    - {Sensor}\n"));
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("T");
            return;
        }
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("T")).Errors);
        Assert.True(error.Line == 4 && error.Message.Contains(message, StringComparison.Ordinal), error.ToString());
    }

    [Fact]
    public void Every_game_component_that_hears_trigger_contacts_is_known_to_the_trigger_rule()
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        // GetMethod finds the most derived version, so a declaring type other than Component means
        // that the class or one of its bases overrides it. A method that is not found gives null,
        // which also differs from Component: a renamed callback would list all components instead
        // of none.
        static bool Hears(Type t, string method) => t.GetMethod(method, Flags)?.DeclaringType != typeof(Component);
        // Scans the game's own assembly, so a new component is covered as soon as it exists.
        // Abstract classes are left out; their concrete kinds are seen with the overrides they
        // inherit.
        var hearing = typeof(GameSetup).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
            .Where(t => Hears(t, "OnTriggerEnter") || Hears(t, "OnTriggerExit"))
            .ToList();
        // Assert.All is content with an empty list, so without this line a scan that finds nothing
        // would pass.
        Assert.NotEmpty(hearing);
        // An area waits for things to come into its trigger; a visitor moves through others' triggers.
        Assert.All(hearing, t => Assert.True(HearsTriggersAttribute.Of(t) is not null,
            $"{t.Name} hears trigger contacts: say how on it, with [HearsTriggers(TriggerHearing.Area)], Visitor or OwnBox"));
    }

    /// <summary>
    /// GlowArea declares two things, a trigger area and a Trigger parameter. The first row meets
    /// both, and each of the others breaks just one, so its single error shows which declaration
    /// was read.
    /// </summary>
    [Theory]
    [InlineData("{type: CircleCollider2D, IsTrigger: true}", "[{Name: Glow, Type: Trigger}]", null)]
    [InlineData("{type: BoxCollider2D}", "[{Name: Glow, Type: Trigger}]", "GlowArea hears trigger contacts but there is no trigger collider (IsTrigger: true) on its object")]
    [InlineData("{type: CircleCollider2D, IsTrigger: true}", "[]", "animator controller 'A' has no Trigger parameter 'Glow', which GlowArea sets")]
    public void A_new_kind_of_component_is_checked_for_what_it_declares(string collider, string parameters, string? message)
    {
        // GlowArea lives in this test alone: the rules learn of it only from what it says of itself.
        var types = new ComponentTypes(typeof(GameSetup).Assembly, typeof(GlowArea).Assembly);
        // Built with FromFiles so that it can be given the type list above, which adds this test
        // assembly to the game's; that is how "type: GlowArea" is found.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["data/A.yaml"] = $"type: AnimatorController\nParameters: {parameters}\n",
            ["templates/T.yaml"] = $"object:\n  components:\n    - {{type: Animator, Controller: {{asset: A}}}}\n    - {collider}\n    - {{type: GlowArea}}\n",
        }, types);
        GameContentRules.Install(lib, Painted());
        if (message is null)
        {
            _ = lib.Template("T");
            return;
        }
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("T")).Errors);
        Assert.True(error.Line == 5 && error.Message.Contains(message, StringComparison.Ordinal), error.ToString());
    }

    [Fact]
    public void The_project_lists_every_tag_the_game_tells_things_apart_by()
    {
        // Kept by hand: a tag that game code newly compares against must be added here to be
        // checked. Tags the project lists beyond these are allowed, because Except returns only
        // the ones it lacks.
        string[] tested = ["Player", "Background", "MovingGround", "Monster", "Ball", "Ground", "Siren", "TutorialBlock", "Trigger", "StageData", "MainCamera"];
        var project = GameContentKit.RealContent().Project;
        Assert.Empty(tested.Except(project.tags));
        // These two come from the game's constants and not from text typed here, so a constant
        // changed without project.yaml is noticed.
        Assert.Contains(Tags.Monster, project.tags);
        Assert.Contains(Tags.Trigger, project.tags);
    }
}

/// <summary>A kind of area the game does not have: lights up when something comes into its trigger.</summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class GlowArea : Component, IDrivesAnimator
{
    public static class Params
    {
        /// <summary>
        /// Both the call that sets the parameter and the declaration below use this constant, so
        /// the two can't drift apart.
        /// </summary>
        public const string Glow = "Glow";
    }

    /// <summary>
    /// Without an Animator on the object nothing happens.
    /// </summary>
    protected override void OnTriggerEnter(Collider2D other) => GetComponent<Animator>()?.SetTrigger(Params.Glow);

    /// <summary>
    /// Tells the rules which parameter to look for and of what type. The third row of its test
    /// depends on this: with an empty parameter list the error names 'Glow', its Trigger type and
    /// GlowArea.
    /// </summary>
    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(GetComponent<Animator>(), (Params.Glow, AnimatorParameterType.Trigger));
}
