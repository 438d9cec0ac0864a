/*
 * Checks two kinds of authored field: a table written as a list of key and value pairs, and a
 * sound clip written by its name. Lib wraps the given component lines in a small scene and sets
 * the clip lookup, which has to be in place before the scene loads. The good case reads the filled
 * component back from the world; the bad cases each expect one error at the line of the bad field.
 */
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using static Pawtrail.Engine.Tests.Content.ContentTestKit;

namespace Pawtrail.Engine.Tests.Content;

/// <summary>A tiny keyed table: the loader fills it pair by pair.</summary>
public sealed class NameTable : IAuthoredTable
{
    public readonly List<(string Key, GameObject? Value)> Pairs = [];
    public Type KeyType => typeof(string);
    public Type ValueType => typeof(GameObject);

    public void AddAuthored(object? key, object? value)
    {
        // The cast relies on the key arriving as KeyType, a string.
        var k = (string)key!;
        // Throwing is how the table refuses a pair: the load catches it and reports this message
        // as a content error, so it has to name the key.
        if (Pairs.Exists(p => p.Key == k)) throw new ArgumentException($"Key already exists: {k}");
        Pairs.Add((k, (GameObject?)value));
    }
}

public sealed class TableHolder : Component
{
    public NameTable? table;
    public AudioClip? clip;
}

public sealed class TablesAndClipsTests
{
    private static readonly AudioClip s_bark = AudioClip.FromSamples("Bark", new float[441]);

    private static ContentLibrary Lib(string components)
    {
        // The inserted text brings its own eight spaces, which set its fields level with the type
        // key.
        var lib = Library(("scenes/Main.yaml", $"""
            objects:
              - id: a
                name: A
              - name: Holder
                components:
                  - type: TableHolder
            {components}
            """));
        // A null result means there is no such clip, which is how Meow becomes an error.
        lib.SoundClips = name => name == "Bark" ? s_bark : null;
        return lib;
    }

    [Fact]
    public void A_table_is_built_from_its_pairs_in_order_and_a_clip_is_found_by_name()
    {
        using var world = LoadScene(Lib("""
                    table: [{key: first, value: {ref: a}}, {key: second, value: null}]
                    clip: Bark
            """));
        var holder = Find(world, "Holder").GetComponent<TableHolder>()!;
        Assert.Equal(["first", "second"], holder.table!.Pairs.Select(p => p.Key));
        Assert.Same(Find(world, "A"), holder.table.Pairs[0].Value);
        Assert.Same(s_bark, holder.clip);
    }

    [Theory]
    [InlineData("        table: [{key: x, value: null}, {key: x, value: null}]", "Key already exists: x")]
    [InlineData("        table: [{key: x}]", "a pair needs both 'key' and 'value'")]
    [InlineData("        table: [{key: x, value: null, extra: 1}]", "not 'extra'")]
    [InlineData("        table: {key: x, value: null}", "a list of {key: ..., value: ...} pairs")]
    [InlineData("        clip: Meow", "there is no sound clip named 'Meow'")]
    public void Bad_tables_and_clips_name_their_line(string components, string message)
    {
        var ex = SceneFails(Lib(components));
        var e = Assert.Single(ex.Errors);
        Assert.Equal(7, e.Line);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), e.ToString());
    }
}
