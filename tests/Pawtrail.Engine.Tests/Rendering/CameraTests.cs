/*
 * Checks how a camera converts between world units and the 1920 by 1080 logical frame, and how the
 * world's main camera is chosen. Each test builds its own world, places cameras in it through
 * MakeCamera and compares results with values worked out by hand. The conversion tests put the
 * camera at z -10, so a point's screen z is its distance in front of that plane. The FindMain test
 * changes one scene step by step, so each assertion there depends on the ones before it.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(World world, Vector3 position, float size = Camera.DefaultOrthographicSize, string tag = "Untagged")
    {
        var go = world.CreateObject("cam");
        go.Tag = tag;
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Pixels per world unit are 1080 / (2 * size): size 5.4 gives 100 and size 2 gives 270. In the
    /// last row the point lies one unit right of and one below the camera, so it lands at 960 + 270
    /// = 1230 and 540 - 270 = 270. Screen y grows upwards.
    /// </summary>
    [Theory]
    // camera x, y, ortho size | world x, y, z | screen x, y, z
    [InlineData(0f, 0f, 5.4f, 0f, 0f, 0f, 960f, 540f, 10f)]
    [InlineData(0f, 0f, 5.4f, 0f, 5.4f, 0f, 960f, 1080f, 10f)]
    [InlineData(0f, 0f, 5.4f, -9.6f, -5.4f, 0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 5.4f, 9.6f, 5.4f, 2f, 1920f, 1080f, 12f)]
    [InlineData(3f, 2f, 5.4f, 3f, 2f, 0f, 960f, 540f, 10f)]
    [InlineData(3f, 2f, 2f, 4f, 1f, 0f, 1230f, 270f, 10f)]
    public void World_points_land_on_known_logical_pixels(float cx, float cy, float size, float wx, float wy, float wz, float sx, float sy, float sz)
    {
        using var world = new World();
        var cam = MakeCamera(world, new Vector3(cx, cy, -10), size);

        var screen = cam.WorldToScreenPoint(new Vector3(wx, wy, wz));

        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        Assert.Equal(sz, screen.Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 5.4f)]
    [InlineData(-12.5f, 7.25f, 3f)]
    [InlineData(100f, -40f, 11f)]
    public void Screen_and_world_points_convert_back_and_forth(float cx, float cy, float size)
    {
        using var world = new World();
        var cam = MakeCamera(world, new Vector3(cx, cy, -10), size);
        Vector3[] points = [new(0, 0, 0), new(1.5f, -2.25f, 3), new(cx + 7, cy - 4, -1), new(-30, 12, 10)];

        foreach (var p in points)
        {
            var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            Assert.Equal(p.Z, back.Z, 3);
        }
        var corner = cam.ScreenToWorldPoint(new Vector3(1920, 1080, 10));
        // The size is half the view's height, and the 16:9 frame makes the half width size * 16 /
        // 9, which is 9.6 for a size of 5.4.
        Assert.Equal(cx + size * 16f / 9f, corner.X, 3);
        Assert.Equal(cy + size, corner.Y, 3);
        Assert.Equal(cam.ViewRect.Max.X, corner.X, 3);
        Assert.Equal(cam.ViewRect.Max.Y, corner.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Orthographic_size_must_be_positive(float size)
    {
        using var world = new World();
        var cam = MakeCamera(world, Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.OrthographicSize = size);
        // A refused value must leave the earlier size in place.
        Assert.Equal(Camera.DefaultOrthographicSize, cam.OrthographicSize);
    }

    [Fact]
    public void Main_camera_is_the_tagged_active_one_else_the_first_active_one()
    {
        using var world = new World();
        Assert.Null(Camera.FindMain(world));

        var first = MakeCamera(world, Vector3.Zero);
        var second = MakeCamera(world, Vector3.Zero);
        Assert.Same(first, Camera.FindMain(world));

        var tagged = MakeCamera(world, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.FindMain(world));

        tagged.GameObject.SetActive(false);
        Assert.Same(first, Camera.FindMain(world));

        // Disabling the component rules a camera out just as deactivating its object does, so the
        // choice falls to the next one created.
        first.Enabled = false;
        Assert.Same(second, Camera.FindMain(world));

        tagged.GameObject.SetActive(true);
        Assert.Same(tagged, Camera.FindMain(world));

        world.Destroy(tagged.GameObject);
        // The world steps once before the check, so the result does not hang on whether Destroy
        // acts at once or later. The first camera is still disabled, which leaves the second.
        world.Step(0.02f);
        Assert.Same(second, Camera.FindMain(world));
    }

    [Fact]
    public void A_camera_on_a_detached_template_is_never_the_main_camera()
    {
        using var world = new World();
        // Built with the constructor and not through the world, the template is not part of the
        // scene; only its clone is.
        var template = new GameObject("template") { Tag = Camera.MainCameraTag };
        template.AddComponent<Camera>();
        Assert.Null(Camera.FindMain(world));

        var clone = world.Instantiate(template);
        Assert.Same(clone.GetComponent<Camera>(), Camera.FindMain(world));
    }
}
