/*
 * Checks that a background layer shifts sideways by a fraction of the camera's distance from a
 * given origin x. One test locks the main camera onto a moving boy and compares camera and layer
 * after every step; the other gives the layer a camera of its own and switches the layer off and
 * on. The order in which objects are created matters, since it sets the order of their per-frame
 * steps.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

public sealed class ParallaxLayerTests : IDisposable
{
    private const float Dt = 0.125f;

    private readonly World _world = new();
    /// <summary>
    /// Both stay null until AddCamera runs.
    /// </summary>
    private GameObject _camera = null!;
    private GameObject _boy = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>A main camera locked onto the boy; made after the layers, so its per-frame step comes after theirs.</summary>
    private void AddCamera()
    {
        _camera = _world.CreateObject("Main Camera");
        _camera.Tag = "MainCamera";
        _camera.Transform.Position = new Vector3(6, 1, -10);
        _camera.AddComponent<Camera>();
        var follow = _camera.AddComponent<CameraFollowCtrl>();
        follow.camShake = _camera.AddComponent<CameraShakeCtrl>();
        follow.camFollowType = CameraFollowCtrl.ECamFollowType.STATIC_FULL;
        // Wide enough that the boy's walk from 6 to 13.5 is never clamped.
        follow.xPosBoundary = new Vector2(-100, 100);
        _boy = _world.CreateObject("Player");
        _boy.Transform.Position = new Vector3(6, 0, 0);
        follow.target = _boy.Transform;
    }

    /// <summary>
    /// The layer stands at its placed x when the camera is at cameraOriginX; a factor of 0 keeps it
    /// still and 1 moves it with the camera.
    /// </summary>
    private ParallaxLayer Layer(float factor, float cameraOriginX, Vector3 at)
    {
        var go = _world.CreateObject("Hills");
        go.Transform.Position = at;
        var layer = go.AddComponent<ParallaxLayer>();
        layer.factor = factor;
        layer.cameraOriginX = cameraOriginX;
        return layer;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void A_layer_slides_by_its_share_of_the_camera_move_in_the_frame_the_camera_moves(float factor)
    {
        // Made before the camera, so its step comes first; a layer one frame behind would be off
        // by 0.75 at factor 1.
        var layer = Layer(factor, cameraOriginX: 6, at: new Vector3(4, 2, 5));
        AddCamera();
        _world.Step(Dt);
        Assert.Equal(4f, layer.Transform.Position.X);

        for (var frame = 1; frame <= 10; frame++)
        {
            _boy.Transform.Position = new Vector3(6 + 0.75f * frame, 0, 0); // the camera locks onto him this frame
            _world.Step(Dt);
            var cameraX = _camera.Transform.Position.X;
            Assert.Equal(6 + 0.75f * frame, cameraX);
            Assert.Equal(4 + (cameraX - 6) * factor, layer.Transform.Position.X, 5);
        }
        Assert.Equal(2f, layer.Transform.Position.Y);
        Assert.Equal(5f, layer.Transform.Position.Z);
    }

    [Fact]
    public void A_layer_follows_the_camera_it_is_given_and_picks_up_again_after_being_switched_off()
    {
        AddCamera();
        var other = _world.CreateObject("Other Camera");
        other.Transform.Position = new Vector3(-2, 0, -10);
        // The given camera at -2 puts the layer at 10 + (-2 - 0) * 0.5 = 9, while the main camera
        // at 6 would put it at 13.
        var layer = Layer(0.5f, cameraOriginX: 0, at: new Vector3(10, 0, 0));
        layer.viewCamera = other.AddComponent<Camera>();
        _world.Step(Dt);
        Assert.Equal(9f, layer.Transform.Position.X);

        layer.GameObject.SetActive(false);
        other.Transform.Position = new Vector3(4, 0, -10);
        _world.Step(Dt);
        Assert.Equal(9f, layer.Transform.Position.X);

        // The camera moved while the layer was off, and that move must not be lost: 10 + 4 * 0.5 =
        // 12.
        layer.GameObject.SetActive(true);
        _world.Step(Dt);
        Assert.Equal(12f, layer.Transform.Position.X);
    }
}
