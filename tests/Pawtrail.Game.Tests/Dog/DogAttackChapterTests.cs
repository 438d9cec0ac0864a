/*
 * Loads whole chapters through ChapterFixture and checks what the attack button, the F key and the
 * dog's charge do in them. The tests that attack show the hidden button, add a monster 2.5 units
 * from the dog as scene text, step so that it is sensed, and then press F. The demo test plays a
 * demo file instead and looks for the traces a bump would leave. The button is reached through the
 * shared SceneSetting.Instance, so a fixture has to be loaded first.
 */
using System.Globalization;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>The dog's charge and the attack button in the real chapter scene.</summary>
public sealed class DogAttackChapterTests
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the scene that is loaded. The index is the
    /// fourth skill slot; the name check in the first test fails if the slots are reordered.
    /// </summary>
    private static Engine.Scene.GameObject AttackButton => SceneSetting.Instance!.Skills[3];

    [Theory]
    [InlineData("Meadow", "Bark: B or gamepad X     Sit: S or gamepad Y")]
    [InlineData("Orchard", "Throw: hold T or gamepad A     Bark: B or gamepad X     Sit: S or gamepad Y")]
    public void Chapters_that_name_three_skills_keep_the_attack_button_hidden_and_off_the_controls_card(string chapter, string skillsLine)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(2);

        Assert.Equal("AttackButton", AttackButton.Name);
        Assert.False(AttackButton.ActiveSelf);
        Assert.Equal(skillsLine, run.Named("Line 2").GetComponent<Text>()!.TextString);

        // With the button hidden, F must start neither a charge nor a search, so both flags are
        // read.
        run.Press(Key.F);
        Assert.False(run.Dog.GetComponent<DogAttackCtrl>()!.shouldAttack);
        Assert.False(run.Dog.GetComponent<DogAttackCtrl>()!.IsSearching);
    }

    [Fact]
    public void With_the_button_shown_F_sends_the_dog_at_a_monster_that_takes_the_blow_and_the_dog_comes_home()
    {
        using var run = new ChapterFixture("Orchard");
        run.Step(2);
        AttackButton.SetActive(true);
        var dog = run.Dog.Transform.Position;
        // Invariant formatting keeps the decimal point: under a comma culture 1.5 would become 1,5
        // and read as two entries of the position list.
        var x = (dog.X + 2.5f).ToString(CultureInfo.InvariantCulture);
        var y = dog.Y.ToString(CultureInfo.InvariantCulture);
        run.Add($"""
            - name: Straw Monster
              tag: Monster
              layer: 13
              position: [{x}, {y}]
              components:
                - type: MonsterObject
                - type: AttackableEnemy
                  hp: 2
                - type: BoxCollider2D
                  IsTrigger: true
                  Size: [0.6, 0.6]
            """);
        run.Step(2);
        Assert.EndsWith("Sit: S or gamepad Y     Attack: F or gamepad B", run.Named("Line 2").GetComponent<Text>()!.TextString, StringComparison.Ordinal);

        run.Press(Key.F);
        var attack = run.Dog.GetComponent<DogAttackCtrl>()!;
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        Assert.True(attack.shouldAttack);
        Assert.Equal("Straw Monster", attack.target!.GameObject.Name);

        // Stops as soon as the charge ends; the cap of 90 steps lets a charge that never lands
        // fail the next assertion instead of hanging.
        for (var i = 0; i < 90 && attack.shouldAttack; i++) run.Step();

        Assert.False(attack.shouldAttack);
        Assert.Single(run.Lines(LogLevel.Info), l => l == "Dog::Attack-Virtual");
        // Still the 2 set in the scene text: the blow reaches the monster as a reaction, here the
        // logged line, and takes no hp itself.
        Assert.Equal(2f, run.Named("Straw Monster").GetComponent<AttackableEnemy>()!.hp);
        Assert.True(run.Camera.GetComponent<CameraShakeCtrl>()!.IsShaking);
        Assert.Same(run.Boy.Transform, follow.target);
        Assert.Equal(1.3f, follow.acceptableDistance);
        Assert.True(AttackButton.GetComponent<AttackButtonCtrl>()!.currentDelay > 0);
    }

    [Fact]
    public void The_attack_sends_a_real_Reapie_running_and_fading()
    {
        using var run = new ChapterFixture("Orchard");
        run.Step(2);
        AttackButton.SetActive(true);
        var dog = run.Dog.Transform.Position;
        var x = (dog.X + 2.5f).ToString(CultureInfo.InvariantCulture);
        // Four dollar signs make four braces an insertion, so the three closing braces that end
        // this entry stay literal text.
        run.Add($$$$"""
            - {template: Reapie, name: Test Reapie, position: [{{{{x}}}}, -2], set: {MobReapie: {Hide: false, WalkLength: 0.5}, SpriteRenderer: {Color: "#ffffff"}}}
            """);
        run.Step(2);

        run.Press(Key.F);
        Assert.Equal("Test Reapie", run.Dog.GetComponent<DogAttackCtrl>()!.target!.GameObject.Name);
        run.Step(45);

        // It may be mid-swing at the boy, whose countdown keeps its object on: fading away is what counts.
        var reapie = run.Named("Test Reapie");
        Assert.Single(run.Lines(LogLevel.Info), l => l == "Dog::Attack-Reapie");
        Assert.True(!reapie.ActiveSelf || (reapie.GetComponent<Pawtrail.Game.Monsters.MonsterInfo>()!.GetState() == Pawtrail.Game.Monsters.StateType.Run
            && reapie.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A < 0.5f), "the Reapie neither ran nor faded");
    }

    [Theory]
    [InlineData("fetch.txt", 12, 0)]
    [InlineData("siren.txt", 40, 0)]
    [InlineData("doors.txt", 78, 1)] // the little dog of the memory on the open ground barks once
    public void Orchard_s_demos_never_bump_the_dog_into_a_monster(string demo, int seconds, int memoryBarks)
    {
        using var run = new ChapterFixture("Orchard");
        run.PlayDemo(demo);
        // A second counts as 45 steps, so the 12 seconds of the first demo are 540 steps.
        run.Step(45 * seconds);

        // Bumping into a monster plays Bark, while the bark skill plays Howling, so beyond the
        // memory's own bark this count can rise only through a bump.
        Assert.Equal(memoryBarks, run.Sounds.Count("Bark"));
        Assert.Equal(1.3f, run.Dog.GetComponent<DogFollowCtrl>()!.acceptableDistance);
    }
}
