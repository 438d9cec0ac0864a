/*
 * Loads a one-component chapter template with one bad ChapterSky field at a time, and expects the
 * load to throw a ContentException that names the file, line and field.
 */
using Pawtrail.Engine.Content;

namespace Pawtrail.Game.Tests.Level;

public sealed class ChapterSkyTests
{
    [Theory]
    [InlineData("sky: '', sun: orchard/sun", "sky", "needs a sprite")]
    [InlineData("sky: orchard/sky, sun: ''", "sun", "needs a sprite")]
    [InlineData("sky: orchard/sky, sun: orchard/sun, sunPosition: [.nan, 2]", "sunPosition[0]", "is not a finite number")]
    public void A_sky_without_its_paint_or_with_a_sun_nowhere_is_refused_at_load_naming_its_field(string fields, string field, string problem)
    {
        var lib = GameContentKit.Library(null,
            ("templates/Chapter.yaml", $"object:\n  name: Chapter\n  components:\n    - {{type: ChapterSky, {fields}}}\n"));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }
}
