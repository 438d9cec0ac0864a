/*
 * Builds a one-slider scene from YAML text and checks three things: where the value and the two
 * heads end up after a refresh, how a pointer drag moves them, and which settings are refused at
 * load. The refresh and drag tests go through Load, which fills in the whole-number switch and
 * steps the world once, and read both heads through Positions. The refusal test edits the same
 * text and creates the scene itself, since it expects loading to throw. Each test owns its world
 * and disposes it.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Settings;

/// <summary>The drag slider on a small canvas: a track 400 wide, a knob (and fill head) 40 wide pivoted at their left edge.</summary>
public sealed class VolumeSliderTests
{
    /// <summary>
    /// WHOLE is a placeholder that must be replaced before the text is loaded. The refusal test
    /// swaps out "maxRange: 5" and "sliderHead: {ref: knob}" by exact text, so rewording those
    /// lines here breaks its cases. The knob's y of 3 is there so that a refresh can be seen to
    /// leave it alone.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Canvas
            components:
              - type: Canvas
            children:
              - name: Slider
                id: track
                components:
                  - type: UIRect
                    Size: [400, 20]
                  - type: Image
                  - type: VolumeSliderCtrl
                    sliderParent: {ref: track}
                    sliderHead: {ref: knob}
                    backgroundHead: {ref: fill}
                    isWholeNumber: WHOLE
                    maxRange: 5
                children:
                  - name: Fill Head
                    id: fill
                    components:
                      - type: UIRect
                        Size: [40, 40]
                        Anchor: [0, 0.5]
                        Pivot: [0, 0.5]
                  - name: Knob
                    id: knob
                    position: [0, 3]
                    components:
                      - type: UIRect
                        Size: [40, 40]
                        Anchor: [0, 0.5]
                        Pivot: [0, 0.5]
        """;

    /// <summary>
    /// The switch is written out by hand because YAML's usual spelling is lower case while
    /// bool.ToString gives "True". The caller must dispose the returned world.
    /// </summary>
    private static World Load(bool whole, out VolumeSliderCtrl slider)
    {
        var world = LoadScene(Library(null, ("scenes/Main.yaml", Scene.Replace("WHOLE", whole ? "true" : "false"))));
        world.Step(1f / 45);
        slider = world.FindObjectOfType<VolumeSliderCtrl>()!;
        return world;
    }

    private static (float Knob, float Fill) Positions(VolumeSliderCtrl s)
        => (s.sliderHead!.Transform.LocalPosition.X, s.backgroundHead!.Transform.LocalPosition.X);

    /// <summary>
    /// With a range of 5 over 400 units, 2.7 lies at 2.7 / 5 × 400 = 216, less half a head's width:
    /// 196. A whole-number slider has four gaps of 100 between its stops, so its knob drops to stop
    /// 2 at 180 while the value itself stays 2.7. At the top the heads reach the full 400 − 20 =
    /// 380, although 4.95 alone would give 376.
    /// </summary>
    [Theory]
    // value set, then a refresh: (value after, knob x, fill head x)
    [InlineData(true, 2.7f, 2.7f, 180f, 196f)]   // 400 / 4 × 2 − 20; the fill head where 2.7 lies
    [InlineData(false, 2.7f, 2.7f, 196f, 196f)]
    [InlineData(true, 0f, 0f, -20f, -20f)]
    [InlineData(true, 5f, 4.95f, 380f, 380f)]    // the right end: the value stops 0.05 short of the top
    [InlineData(false, 9f, 4.95f, 380f, 380f)]
    [InlineData(true, -3f, 0f, -20f, -20f)]
    public void A_refresh_puts_the_fill_head_where_the_value_lies_and_the_knob_on_its_stop(bool whole, float set, float value, float knob, float fill)
    {
        using var world = Load(whole, out var slider);
        slider.value = set;
        Assert.Equal(0f, Positions(slider).Knob); // writing the value moves nothing by itself
        slider.PlusValue(0);
        Assert.Equal(value, slider.value, 4);
        Assert.Equal((knob, fill), Positions(slider), new NearlyEqual());
        Assert.Equal(3f, slider.sliderHead!.Transform.LocalPosition.Y);
        // The 1e-6 allows for float rounding, as neighbouring floats near 4.95 are about 5e-7
        // apart.
        Assert.True(slider.value <= slider.maxRange - 0.05f + 1e-6f);
    }

    [Fact]
    public void A_drag_moves_the_fill_head_by_the_pointers_movement_in_a_640_wide_screens_units()
    {
        using var world = Load(whole: true, out var slider);
        // Puts both heads at −20, the place of value 0, so the drag is measured from the left end
        // although the pointer goes down on the track's centre.
        slider.PlusValue(0);
        var start = slider.sliderParent!.ScreenRect.Center;
        void Frame(Vector2 at, bool down)
        {
            world.Input.BeginFrame();
            world.Input.SetMouse(at, down);
            world.Step(1f / 45);
        }

        Frame(start, true);
        Assert.True(slider.isDragging);
        Frame(start + new Vector2(150, 0), true);
        Frame(start + new Vector2(300, 0), true);  // 300 pixels of 1920: 100 units from the left end
        // 100 of 400 units is a quarter of 5. The fill head lies at 100 − 20 = 80, and the knob's
        // stop 1 happens to be at the same place.
        Assert.Equal(1.25f, slider.value, 4);
        Assert.Equal((80f, 80f), Positions(slider), new NearlyEqual());
        Frame(start + new Vector2(3000, 0), true); // far past the end
        Assert.Equal((380f, 380f), Positions(slider), new NearlyEqual());
        Assert.Equal(4.95f, slider.value, 4);
        Frame(start, false);
        Assert.False(slider.isDragging);
        // The pointer has now gone back 3000 pixels in the release frame and 600 more with the
        // button up. Either movement would lower the value if it still counted, so 4.95 shows that
        // both are ignored.
        Frame(start - new Vector2(600, 0), false);
        Assert.Equal(4.95f, slider.value, 4);
    }

    [Theory]
    [InlineData("maxRange: 5", "maxRange: 0", "maxRange")]
    [InlineData("maxRange: 5", "maxRange: 1.5", "maxRange")]    // a whole-number slider needs two stops
    [InlineData("maxRange: 5", "maxRange: 4.5", "maxRange")]
    [InlineData("sliderHead: {ref: knob}", "sliderHead: ~", "sliderHead")]
    public void A_slider_that_cannot_work_is_refused_at_load_naming_file_line_and_field(string good, string bad, string field)
    {
        var yaml = Scene.Replace("WHOLE", "true").Replace(good, bad);
        using var world = new World();
        var ex = Assert.Throws<ContentException>(() => Library(null, ("scenes/Main.yaml", yaml)).FindScene("Main")!.CreateRoots(world));
        var e = Assert.Single(ex.Errors);
        Assert.Equal("scenes/Main.yaml", e.File);
        // The expected line is looked up in the edited text, plus one because lines count from 1:
        // 17 for the maxRange cases and 14 for sliderHead.
        Assert.Equal(yaml.Split('\n').ToList().FindIndex(l => l.Contains(bad, StringComparison.Ordinal)) + 1, e.Line);
        Assert.EndsWith("(VolumeSliderCtrl)." + field, e.Path, StringComparison.Ordinal);
    }

    private sealed class NearlyEqual : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must not differ in hash, so all share
        /// one.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
