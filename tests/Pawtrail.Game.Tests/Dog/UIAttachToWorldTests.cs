/*
 * Checks how the alert icon over the dog is placed from a world position to screen pixels, on
 * demand or on every frame. The constructor builds one world and one BarkRig for each test, and
 * Dispose ends the world. Tests move the dog, another object or a monster, step frames and compare
 * Icon, with positions that make the sums easy: x times 100, and y times 100 plus 120.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class UIAttachToWorldTests : IDisposable
{
    private readonly World _world = new();
    private readonly BarkRig _rig;

    public UIAttachToWorldTests()
    {
        _rig = new BarkRig(_world);
    }

    public void Dispose() => _world.Dispose();

    private Vector3 Icon => _rig.Alert.Transform.LocalPosition;

    [Fact]
    public void It_stands_at_the_targets_screen_point_from_the_screens_centre_plus_the_offset()
    {
        var alert = _rig.Alert;
        _rig.Feeling.alert = null; // on its own here: the dog would hide it with no monster about
        alert.GameObject.SetActive(true);
        _rig.Dog.Transform.Position = new Vector3(2, 1, 0);
        _world.Frame();

        // Half of 1920 by 1080, the point the icon's position is measured from.
        Assert.Equal(new Vector3(960, 540, 0), alert.screenDiv2);
        // 100 pixels a unit; the depth in front of the camera passes through.
        Assert.Equal(new Vector3(200, 220, 10), Icon);

        // Not following every frame: it stays until asked.
        _rig.Dog.Transform.Position = new Vector3(-1, 0, 0);
        _world.Frame();
        Assert.Equal(new Vector3(200, 220, 10), Icon);
        // A null target keeps the dog: x -1 gives -100, and y 0 leaves just the offset of 120.
        alert.Attach(null);
        Assert.Equal(new Vector3(-100, 120, 10), Icon);
    }

    [Fact]
    public void Following_every_frame_tracks_the_target_until_switched_off()
    {
        var alert = _rig.Alert;
        _rig.Feeling.alert = null; // on its own here: the dog would hide it with no monster about
        alert.GameObject.SetActive(true);
        var other = _world.Obj("Other", 3, 0);
        _world.Frame();

        // The switch itself places the icon, with no frame between: x 3 gives 300.
        alert.SetFollowEveryTick(true, other.Transform);
        Assert.Same(other.Transform, alert.target);
        Assert.Equal(new Vector3(300, 120, 10), Icon);
        other.Transform.Position = new Vector3(4, 0, 0);
        _world.Frame();
        Assert.Equal(new Vector3(400, 120, 10), Icon);

        // Null again leaves the target as it was, which the Refresh below shows by going to 500,
        // five units along.
        alert.SetFollowEveryTick(false, null);
        other.Transform.Position = new Vector3(5, 0, 0);
        _world.Frames(2);
        Assert.Equal(new Vector3(400, 120, 10), Icon);

        alert.Refresh();
        Assert.Equal(new Vector3(500, 120, 10), Icon);
    }

    [Fact]
    public void The_alert_follows_the_dog_while_shown_and_starts_again_when_shown_again()
    {
        var monster = _rig.Monster("Sharpnie", 1, 0);
        _world.Frames(2);
        Assert.True(_rig.Alert.GameObject.ActiveSelf);
        _rig.Dog.Transform.Position = new Vector3(0.5f, 0, 0);
        _world.Frames(2);
        Assert.Equal(new Vector3(50, 120, 10), Icon);

        monster.Transform.Position = new Vector3(30, 0, 0);
        _world.Frames(2);
        Assert.False(_rig.Alert.GameObject.ActiveSelf);

        // The dog moves while the icon is hidden, so -50 can only come from placing it afresh when
        // it shows.
        _rig.Dog.Transform.Position = new Vector3(-0.5f, 0, 0);
        monster.Transform.Position = new Vector3(0, 0, 0);
        _world.Frames(2);
        Assert.True(_rig.Alert.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-50, 120, 10), Icon);
    }
}
