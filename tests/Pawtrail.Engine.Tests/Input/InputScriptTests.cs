/*
 * Pins down the text format of input scripts: which lines parse, into which events, and what is
 * reported for those that do not. Parse takes text with an optional source name, Load reads a
 * file, and both throw InputScriptException with one entry in Errors per problem. Errors start
 * with the source name, followed by the line number when a line is at fault. Their text must hold
 * no unprintable characters, even when the input does. Tests that need a real file write one under
 * a unique temporary name and delete it afterwards.
 */
using System.Numerics;
using Pawtrail.Engine.Input;

namespace Pawtrail.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Each row is a single line, so the expected line number is 1 throughout. The rows also settle
    /// the finer rules: keywords and names match in any case, tabs separate words, a trailing
    /// carriage return is dropped, times may use an exponent, and a bare digit such as 7 means
    /// Key.D7. An unquoted # starts a comment even inside a word, so Play#Button names Play, while
    /// a quoted one belongs to the name.
    /// </summary>
    public static TheoryData<string, InputEvent> GoodLines => new()
    {
        { "0 key Space down", new KeyEvent(0, 1, Key.Space, true) },
        { "1.25 key a up", new KeyEvent(1.25, 1, Key.A, false) },
        { "2 KEY F12 DOWN", new KeyEvent(2, 1, Key.F12, true) },
        { "0.5 key 7 down", new KeyEvent(0.5, 1, Key.D7, true) },
        { "3 key LeftShift down   # run", new KeyEvent(3, 1, Key.LeftShift, true) },
        { "3.5 pad South down", new PadEvent(3.5, 1, GamepadButton.South, true) },
        { "3.5 PAD back up", new PadEvent(3.5, 1, GamepadButton.Select, false) },
        { "1e-1 mouse down 960 540", new MouseEvent(0.1, 1, MouseAction.Down, new Vector2(960, 540)) },
        { "4\tmouse move -10.5 1079.5", new MouseEvent(4, 1, MouseAction.Move, new Vector2(-10.5f, 1079.5f)) },
        { "5 mouse up 0 0\r", new MouseEvent(5, 1, MouseAction.Up, Vector2.Zero) },
        { "6 touch 0 began 100 200", new TouchEvent(6, 1, 0, TouchPhase.Began, new Vector2(100, 200)) },
        { "6.5 touch 3 Cancelled 1 2", new TouchEvent(6.5, 1, 3, TouchPhase.Cancelled, new Vector2(1, 2)) },
        { "7 touch 12 stationary 1 2", new TouchEvent(7, 1, 12, TouchPhase.Stationary, new Vector2(1, 2)) },
        { "8 click PlayButton", new ClickEvent(8, 1, "PlayButton") },
        { "8 click \"Play Button\"", new ClickEvent(8, 1, "Play Button") },
        { "8 click \"Menu/No #1\"# the hash is part of the name", new ClickEvent(8, 1, "Menu/No #1") },
        { "8 \"click\" Play#Button", new ClickEvent(8, 1, "Play") },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void ParsesEachKindOfEvent(string line, InputEvent expected)
    {
        var script = InputScript.Parse(line, "s.txt");
        // Relies on events comparing by value, so time, line number and payload are all checked
        // together.
        Assert.Equal(expected, Assert.Single(script.Events));
    }

    [Theory]
    [InlineData("key Space down", "'key' is not a time")]
    [InlineData("-1 key Space down", "negative")]
    [InlineData("NaN key Space down", "not a time")]
    [InlineData("1", "missing")]
    [InlineData("1 jump", "unknown event 'jump'")]
    [InlineData("1 key Space", "T key NAME down|up")]
    [InlineData("1 key Banana down", "unknown key 'Banana'")]
    [InlineData("1 key 42 down", "unknown key '42'")]
    [InlineData("1 key None down", "unknown key 'None'")]
    [InlineData("1 key Space pressed", "must be down or up")]
    [InlineData("1 pad South", "T pad BUTTON down|up")]
    [InlineData("1 pad Banana down", "unknown gamepad button 'Banana'")]
    [InlineData("1 pad None down", "unknown gamepad button 'None'")]
    [InlineData("1 pad 3 down", "unknown gamepad button '3'")]
    [InlineData("1 pad South pressed", "must be down or up")]
    [InlineData("1 mouse click 1 2", "must be down, up or move")]
    [InlineData("1 mouse down 1", "T mouse down|up|move X Y")]
    [InlineData("1 mouse down x 2", "x 'x'")]
    [InlineData("1 mouse down 1 Infinity", "y 'Infinity'")]
    [InlineData("1 touch -1 began 1 2", "touch id '-1'")]
    [InlineData("1 touch 0 lifted 1 2", "touch phase 'lifted'")]
    [InlineData("1 touch 0 began 1", "T touch ID")]
    [InlineData("1 click", "T click OBJECTNAME")]
    [InlineData("1 click Two Words", "T click OBJECTNAME")]
    [InlineData("1 click \"Two Words", "not closed")]
    [InlineData("1 click \"Two\"Words", "followed by a space")]
    [InlineData("1 click Two\"Words\"", "a quote can only open a name")]
    [InlineData("1 click \"\"", "the object name is empty")]
    [InlineData("1 key \u001b[2JSpace down", "control character (U+001B)")]
    [InlineData("1 key Space\u0007 down # bell", "control character (U+0007)")]
    [InlineData("1 key Sp\u202Eace down", "unknown key 'Sp\\u202Eace'")]
    public void MalformedLineNamesFileAndLine(string bad, string fragment)
    {
        var text = "# warm-up\n\n0 key A down\n" + bad + "\n2 key A up\n";
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        var error = Assert.Single(ex.Errors);
        Assert.StartsWith("walk.txt:4: ", error);
        Assert.Contains(fragment, error);
        Assert.DoesNotContain(error, IsUnprintable);
    }

    /// <summary>
    /// char.IsControl alone would miss U+202E, which belongs to the Format category.
    /// </summary>
    private static bool IsUnprintable(char ch) => char.IsControl(ch) || char.GetUnicodeCategory(ch) == System.Globalization.UnicodeCategory.Format;

    /// <summary>
    /// Rows are bytes rather than strings because the decoding done by Load is itself under test.
    /// </summary>
    public static TheoryData<byte[], string> NotText => new()
    {
        { [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 0x0D, (byte)'I', (byte)'H', (byte)'D', (byte)'R'], "not a text file (binary data)" },
        { "0 key A down\n1 key \u001b]0;owned\u0007 up\n"u8.ToArray(), "control character (U+001B)" },
        { [(byte)'0', (byte)' ', (byte)'k', (byte)'e', (byte)'y', (byte)' ', 0xC3, 0x28, (byte)'\n'], "not a text file (not UTF-8)" },
    };

    [Theory]
    [MemberData(nameof(NotText))]
    public void A_file_that_is_not_plain_text_is_described_never_echoed(byte[] bytes, string fragment)
    {
        // The Guid keeps parallel runs from sharing a file. The .png ending goes with content that
        // is not a script, and the error must come from the content.
        var path = Path.Combine(Path.GetTempPath(), "pawtrail-script-" + Guid.NewGuid() + ".png");
        File.WriteAllBytes(path, bytes);
        try
        {
            var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            // Content that is not text must give one error for the file, not one for each garbled
            // line.
            var error = Assert.Single(ex.Errors);
            Assert.StartsWith(path + ":", error);
            Assert.Contains(fragment, error);
            Assert.DoesNotContain(error, IsUnprintable);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary files pile up.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_first_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "pawtrail-script-" + Guid.NewGuid() + ".txt");
        // The three leading bytes are the UTF-8 byte order mark. Left in place, they would stick
        // to the "0" and the time would no longer parse.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "0 key A down\r\n"u8]);
        try
        {
            Assert.Equal(new KeyEvent(0, 1, Key.A, true), Assert.Single(InputScript.Load(path).Events));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void EveryMalformedLineIsReportedAtOnce()
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse("x\n0 key A down\n1 key Q sideways\n", "f"));
        Assert.Equal(["f:1: ", "f:3: "], ex.Errors.Select(e => e[..5]));
        // The message has to carry the later errors too, not just the first.
        Assert.Contains("f:3:", ex.Message);
    }

    [Fact]
    public void EventsAreOrderedByTimeKeepingFileOrderForTies()
    {
        var script = InputScript.Parse("""
            2 key B down
            # a comment line
            1 key A down
            2 key C down   # trailing comment
            1 key D down
            """);
        // A and D share time 1, and B and C share time 2. The sort must be stable: List.Sort gives
        // no such promise and could swap events meant for the same moment.
        Assert.Equal([Key.A, Key.D, Key.B, Key.C], script.Events.Cast<KeyEvent>().Select(e => e.Key));
        Assert.Equal([3, 5, 1, 4], script.Events.Select(e => e.Line));
    }

    [Fact]
    public void MissingFileOrAFolderIsAnErrorNamingIt()
    {
        var path = Path.Combine(Path.GetTempPath(), "pawtrail-no-such-script-" + Guid.NewGuid() + ".txt");
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.StartsWith(path, ex.Message);
        // A folder gets its own message instead of passing for a missing file.
        Assert.Equal($"{Path.GetTempPath()}: is a folder, not a script file",
            Assert.Single(Assert.Throws<InputScriptException>(() => InputScript.Load(Path.GetTempPath())).Errors));
    }

    /// <summary>
    /// Digits have two spellings, the bare "0" and the member name "d9".
    /// </summary>
    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("0", Key.D0)]
    [InlineData("d9", Key.D9)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("f1", Key.F1)]
    public void KeyNamesAreCaseInsensitive(string name, Key expected)
    {
        Assert.True(InputScript.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse on its own takes numbers and comma-separated lists, so the key parser has to
    /// turn these down itself, along with the None member.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("12")]
    [InlineData("-3")]
    [InlineData("A,B")]
    [InlineData("none")]
    public void KeyNameMustBeOneKnownKey(string name) => Assert.False(InputScript.TryParseKey(name, out _));
}
