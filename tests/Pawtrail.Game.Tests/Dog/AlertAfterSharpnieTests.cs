using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>The content's Sharpnie hidden beside the dog: barked out, it runs off and switches itself off while the dog still senses it.</summary>
public sealed class AlertAfterSharpnieTests
{
    private const string Scene = """
        objects:
          - name: Ground
            tag: Background
            layer: 8
            position: [0, -0.5]
            components:
              - type: BoxCollider2D
                Size: [40, 1]
          - template: Sharpnie
            position: [2, 0]
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a second monster stays in range
    public void A_Sharpnie_switched_off_in_range_leaves_the_sensed_list_and_takes_the_alert_with_it(bool second)
    {
        var lib = Library(null,
            ("scenes/Main.yaml", Scene),
            ("templates/monsters/Sharpnie.yaml", ContentFile("templates/monsters/Sharpnie.yaml")),
            ("data/animators/Sharpnie.yaml", ContentFile("data/animators/Sharpnie.yaml")));
        using var world = LoadScene(lib);
        GameArt.Install(world);
        var rig = new BarkRig(world); // senses 13 units round: the Sharpnie never runs out of it
        var other = second ? rig.Monster("Blockie", -3, 0) : null;
        var mob = world.Scenes.Active.Roots.Select(r => r.GetComponent<MobSharpnie>()).Single(m => m is not null)!;
        world.Frames(25);
        Assert.True(rig.Alert.GameObject.ActiveSelf);
        Assert.Contains(mob.GameObject, rig.Feeling.DetectedList);

        rig.Bark.Bark();
        Assert.Equal(StateType.Bikuri, mob.info!.state);
        for (var frames = 0; mob.GameObject.ActiveSelf && frames < 300; frames++) world.Frame();
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.InRange(mob.Transform.Position.X, 3, 10);
        world.Frames(2);

        bool OfTheSharpnie(GameObject o) => o == mob.GameObject || o.Transform.IsChildOf(mob.Transform);
        Assert.DoesNotContain(rig.Feeling.DetectedList, OfTheSharpnie);
        Assert.Equal(second ? [other!.GameObject] : [], rig.Feeling.GetDetectedListByTag("Monster"));
        // One flag, not a count: the Sharpnie going clears it even with another monster about.
        Assert.False(rig.Feeling.shouldTell);
        Assert.False(rig.Alert.GameObject.ActiveSelf);

        // The next bark still reaches the monster that stayed.
        rig.Dog.Ani.HandleState(EEntityState.IDLE);
        rig.Bark.Bark();
        if (second) Assert.Equal(2, other!.heard);
        Assert.Equal(2, rig.SoundsAsked);
        Assert.Empty(LinesOf(world, Engine.Services.LogLevel.Error));
    }
}
