using System.Numerics;
using System.Reflection;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Tests.Art;

public sealed class PaintedArtTests
{
    private static readonly Type[] s_painters = [typeof(BoyArt), typeof(DogArt), typeof(LevelArt), typeof(UiArt), typeof(TitleArt), typeof(EffectArt), typeof(MonsterArt), typeof(OrchardArt), typeof(MemoryArt)];

    private static SpriteLibrary Installed()
    {
        using var world = new World();
        GameArt.Install(world);
        return world.Services.Get<SpriteLibrary>();
    }

    /// <summary>Every sprite name a painter publishes as a constant, with the painter's name.</summary>
    public static TheoryData<string, string> Constants()
    {
        var data = new TheoryData<string, string>();
        foreach (var t in s_painters)
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(string)) data.Add(t.Name, (string)f.GetRawConstantValue()!);
        return data;
    }

    private static IReadOnlyList<string> NamesOf(Type painter) => (IReadOnlyList<string>)painter.GetField("Names")!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Constants))]
    public void Every_published_name_is_painted_and_listed_in_its_painters_names(string painter, string name)
    {
        Assert.True(Installed().Contains(name), $"{painter}: '{name}' is not registered");
        Assert.Contains(name, NamesOf(s_painters.Single(t => t.Name == painter)));
        // One scheme for every name: a folder and a lower-case, dashed picture name.
        Assert.Matches("^(boy|dog|memory|level|orchard|deco|props|fx|ui|monsters)/[a-z0-9]+(-[a-z0-9]+)*$", name);
    }

    [Fact]
    public void The_names_lists_hold_each_name_once_and_nothing_but_the_constants()
    {
        var constants = Constants().Select(row => (string)row[1]).ToHashSet();
        var listed = s_painters.SelectMany(NamesOf).ToList();
        Assert.Equal(listed.Count, listed.Distinct().Count());
        Assert.True(constants.SetEquals(listed), string.Join(", ", constants.Except(listed).Concat(listed.Except(constants))));
    }

    [Fact]
    public void Installing_twice_paints_once_and_every_sprite_tessellates_to_a_picture()
    {
        using var world = new World();
        GameArt.Install(world);
        var library = world.Services.Get<SpriteLibrary>();
        var count = library.Count;
        GameArt.Install(world);
        Assert.Equal(count, library.Count);

        var mesh = new VectorMesh();
        foreach (var sprite in library.Sprites)
        {
            mesh.Clear();
            // About what the backend asks for at a normal zoom: a third of a pixel at 100 texels a unit.
            sprite.Drawing!.Tessellate(0.003f * MathF.Max(1, sprite.Size.X / 10), mesh);
            Assert.True(mesh.TriangleCount > 0, $"{sprite.Name} paints nothing");
            foreach (var v in mesh.Vertices)
                Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y), $"{sprite.Name} has a vertex at {v.Position}");
        }
    }

    public static TheoryData<string, float, float> Characters() => new()
    {
        { "boy", BoyArt.Height, 0.06f },
        { "dog", DogArt.Height, 0.06f },
    };

    [Theory]
    [MemberData(nameof(Characters))]
    public void A_character_stands_its_height_tall_on_its_pivot_and_every_frame_fits_one_shared_canvas(string who, float height, float slack)
    {
        var library = Installed();
        var frames = (who == "boy" ? BoyArt.Names : DogArt.Names).Select(n => library.Find(n)!).ToList();
        var first = frames[0];
        foreach (var frame in frames)
        {
            // Flipping mirrors about the pivot: every frame must share it, and the canvas, to stay in place.
            Assert.Equal((first.Size, first.Pivot), (frame.Size, frame.Pivot));
            var b = frame.Drawing!.Bounds();
            Assert.True(b.Min.X >= 0 && b.Min.Y >= 0 && b.Max.X <= frame.Size.X && b.Max.Y <= frame.Size.Y,
                $"{frame.Name} spills out of its {frame.Size} canvas: {b}");
            // The soles (or paws, or a sitting dog's haunch) rest on the pivot's line, outline and all; only
            // a gallop may leave the ground for a moment, never sink into it.
            var ground = frame.Pivot.Y * frame.Size.Y;
            var airborne = frame.Name.Contains("run", StringComparison.Ordinal) ? 0.08f : 0.001f;
            Assert.InRange(b.Min.Y, ground - 0.03f, ground + airborne);
        }
        var standing = first.Drawing!.Bounds();
        Assert.InRange(standing.Size.Y, height - slack, height + slack);
    }

    [Fact]
    public void Both_characters_face_right_unflipped_and_the_ui_sprites_are_sized_in_pixels()
    {
        Assert.Equal(EDirection.RIGHT, BoyArt.UnflippedFacing);
        Assert.Equal(EDirection.RIGHT, DogArt.UnflippedFacing);
        var library = Installed();
        Assert.Equal(new Vector2(260, 260), library.Find(UiArt.JoystickBase)!.Size);
        Assert.Equal(new Vector2(120, 120), library.Find(UiArt.JoystickHead)!.Size);
        foreach (var button in new[] { UiArt.ThrowButton, UiArt.BarkButton, UiArt.SitButton })
        {
            var sprite = library.Find(button)!;
            Assert.Equal(new Vector2(180, 180), sprite.Size);
            var b = sprite.Drawing!.Bounds();
            Assert.True(b.Min.X >= 0 && b.Min.Y >= 0 && b.Max.X <= 180 && b.Max.Y <= 180, $"{button} spills out: {b}");
        }
    }

    [Theory]
    [InlineData(LevelArt.Ramp20, 20f)]
    [InlineData(LevelArt.Ramp25, 25f)]
    [InlineData(LevelArt.Ramp30, 30f)]
    public void A_ramps_pivot_sits_on_the_middle_of_its_slope_above_a_block_deep_of_soil(string name, float degrees)
    {
        var sprite = Installed().Find(name)!;
        var rise = LevelArt.RampRun * MathF.Tan(degrees * MathF.PI / 180);
        Assert.Equal(LevelArt.RampRun, sprite.Size.X);
        // The slope's low end is a ground block's height above the sprite's foot, so ramps and blocks
        // standing on one line meet at their tops.
        Assert.Equal(LevelArt.GroundBlock.Y + rise / 2, sprite.Pivot.Y * sprite.Size.Y, 4);
        // Nothing but grass blades rises above the slope's high end.
        Assert.InRange(sprite.Drawing!.Bounds().Max.Y, LevelArt.GroundBlock.Y + rise, sprite.Size.Y);
    }

    [Fact]
    public void Ground_and_platform_pivots_sit_on_their_boxes_centre_so_a_collider_of_the_box_size_matches()
    {
        var library = Installed();
        var ground = library.Find(LevelArt.Ground)!;
        Assert.Equal(LevelArt.GroundBlock.X, ground.Size.X);
        Assert.Equal(LevelArt.GroundBlock.Y + LevelArt.GrassLip, ground.Size.Y, 4);
        Assert.Equal(LevelArt.GroundBlock.Y / 2, ground.Pivot.Y * ground.Size.Y, 4);
        foreach (var name in new[] { LevelArt.Platform, LevelArt.Plank })
        {
            var sprite = library.Find(name)!;
            var b = sprite.Drawing!.Bounds();
            var pivotX = sprite.Pivot.X * sprite.Size.X;
            var topY = sprite.Pivot.Y * sprite.Size.Y + LevelArt.PlatformSlab.Y / 2;
            // Centred across, and the walking surface (outline aside) at the slab's top.
            Assert.Equal(pivotX, (b.Min.X + b.Max.X) / 2, 1);
            Assert.InRange(b.Max.X - b.Min.X, LevelArt.PlatformSlab.X, LevelArt.PlatformSlab.X + 0.35f);
            Assert.True(b.Max.Y >= topY, $"{name}: top at {b.Max.Y}, below the slab's top {topY}");
        }
        // The plank has nothing on it: its outline sits on the slab's edge.
        var plank = library.Find(LevelArt.Plank)!;
        var slab = plank.Drawing!.Bounds();
        Assert.Equal(LevelArt.PlatformSlab.Y, slab.Size.Y, 1);
        Assert.Equal(plank.Pivot.Y * plank.Size.Y, slab.Center.Y, 3);
    }
}
