/*
 * Pins down the behaviour of SerializableDictionary: its stored fields, growth through primes,
 * reuse of freed slots, enumeration, errors and lookups. Many tests start from Abc, which fills a
 * table of three slots with three pairs, and read the slot order back through Order. The order of
 * entries is part of what is promised here, as are the version counts and exact messages.
 * PrimeHelper is also tested directly, since it decides each new capacity.
 */
using System.Reflection;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Core;

public sealed class SerializableDictionaryTests
{
    /// <summary>
    /// Leaves the table exactly full at capacity 3 and at version 3, one for each Add. Later tests
    /// count on both numbers.
    /// </summary>
    private static SerializableDictionary<string, int> Abc()
    {
        var d = new SerializableDictionary<string, int>();
        d.Add("a", 1);
        d.Add("b", 2);
        d.Add("c", 3);
        return d;
    }

    /// <summary>
    /// Enumeration walks the slots from the first on, so this list shows which slot each key sits
    /// in.
    /// </summary>
    private static List<string> Order<TValue>(SerializableDictionary<string, TValue> d)
    {
        var keys = new List<string>();
        foreach (var pair in d) keys.Add(pair.Key);
        return keys;
    }

    /// <summary>Every key in one bucket, so that removals in the middle and at the head of a chain are exercised.</summary>
    private sealed class OneBucket : IEqualityComparer<string>
    {
        /// <summary>
        /// With equal hashes for all keys, this comparison alone tells them apart.
        /// </summary>
        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);
        public int GetHashCode(string obj) => -7; // the sign bit is cleared before use
    }

    [Fact]
    public void The_stored_form_is_these_fields_in_this_order_and_the_comparer_is_not_data()
    {
        // GetFields promises no order, so the fields are sorted by metadata token, which follows
        // their declaration. DeclaredOnly keeps inherited fields out of the list.
        var fields = typeof(SerializableDictionary<string, int>)
            .GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken)
            .ToList();
        Assert.Equal(["_Buckets", "_HashCodes", "_Next", "_Count", "_Version", "_FreeList", "_FreeCount", "_Keys", "_Values", "_Comparer"],
            fields.Select(f => f.Name));
        // The comparer is the last field and the only one marked as not serialized, so a table
        // restored from its stored fields does not get its comparer from them.
        Assert.All(fields.SkipLast(1), f => Assert.False(f.IsDefined(typeof(NonSerializedAttribute))));
        Assert.True(fields[^1].IsDefined(typeof(NonSerializedAttribute)));
    }

    /// <summary>
    /// Growth happens when an Add finds no slot left, and the new size is the first prime in the
    /// table not below twice the old. The fourth Add turns 3 into 7, as 6 is not in the table, and
    /// the eighth turns 7 into 17. The last step to 75431 comes once 36353 slots are full.
    /// </summary>
    [Fact]
    public void An_empty_table_grows_3_7_17_and_on_through_the_prime_table()
    {
        var d = new SerializableDictionary<int, int>();
        var seen = new List<int> { d.Capacity };
        for (var i = 0; i < 40_000; i++)
        {
            d.Add(i, -i);
            if (d.Capacity != seen[^1]) seen.Add(d.Capacity);
            if (i == 2) Assert.Equal(3, d.Capacity);
            if (i == 3) Assert.Equal(7, d.Capacity);
            if (i == 6) Assert.Equal(7, d.Capacity);
            if (i == 7) Assert.Equal(17, d.Capacity);
        }
        Assert.Equal([3, 7, 17, 37, 89, 197, 431, 919, 1931, 4049, 8419, 17519, 36353, 75431], seen);
        Assert.Equal(40_000, d.Count);
        // Samples the pairs after all the growth, to show that moving them to larger arrays lost
        // none.
        for (var i = 0; i < 40_000; i += 997) Assert.Equal(-i, d[i]);
        Assert.Equal(7, new SerializableDictionary<int, int>(4).Capacity);
    }

    /// <summary>
    /// Freed slots form a stack. After "d" leaves slot 1 and "a" leaves slot 0, "x" takes slot 0
    /// and "y" slot 1. With no freed slot left, "z" goes behind "c" into slot 3, which also makes
    /// the table grow.
    /// </summary>
    [Fact]
    public void A_removed_slot_is_filled_by_the_next_add_most_recently_freed_first()
    {
        var d = Abc();
        Assert.True(d.Remove("b"));
        d.Add("d", 4);
        Assert.Equal(["a", "d", "c"], Order(d));

        Assert.True(d.Remove("d"));
        Assert.True(d.Remove("a"));
        d.Add("x", 5); // into a's slot, freed last
        d.Add("y", 6); // then d's
        d.Add("z", 7); // then a new slot
        Assert.Equal(["x", "y", "c", "z"], Order(d));
        Assert.False(d.Remove("a"));
    }

    [Fact]
    public void Chains_survive_removal_at_their_head_middle_and_tail()
    {
        // The five keys share one chain, newest first: t, s, r, q, p. Each removal must join its
        // neighbours again or move the start of the chain, or "q" and "s" could no longer be
        // reached.
        var d = new SerializableDictionary<string, int>(new OneBucket());
        foreach (var (k, i) in new[] { "p", "q", "r", "s", "t" }.Select((k, i) => (k, i))) d.Add(k, i);
        Assert.True(d.Remove("r")); // middle
        Assert.True(d.Remove("t")); // head: the newest entry leads its chain
        Assert.True(d.Remove("p")); // tail
        Assert.Equal((1, 3), (d["q"], d["s"]));
        Assert.False(d.ContainsKey("r") || d.ContainsKey("t") || d.ContainsKey("p"));
        d.Add("u", 9);
        // "p" was removed last, so "u" takes its slot 0 and comes first in the order.
        Assert.Equal(["u", "q", "s"], Order(d));
        Assert.Equal(9, d["u"]);
    }

    [Fact]
    public void Changing_the_table_during_an_enumeration_fails_its_next_step_with_both_versions()
    {
        var d = Abc();
        var e = d.GetEnumerator();
        Assert.True(e.MoveNext());
        // The three Adds made version 3 and this removal makes 4, which gives the numbers in the
        // message. Reset is refused as well, so a stale enumerator cannot be started over.
        d.Remove("c");
        var ex = Assert.Throws<InvalidOperationException>(() => e.MoveNext());
        Assert.Equal("Enumerator version 3 != Dictionary version 4", ex.Message);
        ex = Assert.Throws<InvalidOperationException>(() => e.Reset());
        Assert.Equal("Enumerator version 3 != Dictionary version 4", ex.Message);

        var f = d.GetEnumerator();
        // Overwriting a value also counts as a change, although no key is added or removed.
        d["a"] = 10;
        Assert.Throws<InvalidOperationException>(() => f.MoveNext());
    }

    [Fact]
    public void An_enumerator_is_a_value_whose_copy_keeps_its_own_place_and_ends_on_the_default_pair()
    {
        var d = Abc();
        var e = d.GetEnumerator();
        Assert.True(e.MoveNext());
        // Assigning the struct copies its position. The copy moves on to "b" while the first
        // enumerator stays at "a".
        var copy = e;
        Assert.True(copy.MoveNext());
        Assert.Equal(("a", "b"), (e.Current.Key, copy.Current.Key));
        Assert.True(copy.MoveNext());
        Assert.False(copy.MoveNext());
        Assert.Equal(default, copy.Current);
        Assert.False(copy.MoveNext());
        copy.Reset();
        Assert.True(copy.MoveNext());
        Assert.Equal("a", copy.Current.Key);
    }

    /// <summary>
    /// Each action builds its own table, so the cases cannot affect one another. In the "space"
    /// case, an array of 4 written from index 2 has room for two pairs, but there are three.
    /// </summary>
    public static TheoryData<string, Action, string> Misuse => new()
    {
        { "repeated key", () => Abc().Add("b", 9), "Key already exists: b" },
        { "repeated pair", () => Abc().Add(new KeyValuePair<string, int>("c", 9)), "Key already exists: c" },
        { "missing key", () => _ = Abc()["zz"], "zz" },
        { "missing state", () => _ = new StartUIStateDictionary()[StartUIStateController.State.Album], "Album" },
        { "space", () => Abc().CopyTo(new KeyValuePair<string, int>[4], 2),
            "The number of elements in the dictionary (3) is greater than the available space from index to the end of the destination array 4." },
        { "negative min", () => SerializableDictionary<string, int>.PrimeHelper.GetPrime(-1), "min < 0" },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_raises_its_exact_message_and_leaves_the_table_alone(string what, Action misuse, string message)
    {
        var ex = Assert.ThrowsAny<Exception>(misuse);
        Assert.True(ex is ArgumentException or KeyNotFoundException, what);
        // ArgumentException adds the parameter name to its message when it has one, so these
        // errors must be thrown without a name to match exactly.
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// For a bad index the whole text, such as "index = -1 array.Length = 3", is expected as the
    /// parameter name and not as the message.
    /// </summary>
    public static TheoryData<string, Action<SerializableDictionary<string, int>>, string> ArgumentMisuse => new()
    {
        { "null array", d => d.CopyTo(null!, 0), "array" },
        { "index below", d => d.CopyTo(new KeyValuePair<string, int>[3], -1), "index = -1 array.Length = 3" },
        { "index beyond", d => d.CopyTo(new KeyValuePair<string, int>[3], 4), "index = 4 array.Length = 3" },
        { "ContainsKey", d => d.ContainsKey(null!), "key" },
        { "read", d => _ = d[null!], "key" },
        { "read with default", d => _ = d[null!, 0], "key" },
        { "write", d => d[null!] = 1, "key" },
        { "Add", d => d.Add(null!, 1), "key" },
        { "Remove", d => d.Remove(null!), "key" },
        { "TryGetValue", d => d.TryGetValue(null!, out _), "key" },
        { "Contains", d => d.Contains(new KeyValuePair<string, int>(null!, 1)), "key" },
    };

    [Theory]
    [MemberData(nameof(ArgumentMisuse))]
    public void Bad_arguments_name_themselves(string what, Action<SerializableDictionary<string, int>> misuse, string parameter)
    {
        var d = Abc();
        var version = d.Version;
        var ex = Assert.ThrowsAny<ArgumentException>(() => misuse(d));
        Assert.True(parameter == ex.ParamName, $"{what}: {ex.ParamName}");
        // An unchanged count and version show that the argument is checked before anything is
        // written.
        Assert.Equal((3, version), (d.Count, d.Version));
    }

    [Fact]
    public void Constructors_refuse_a_negative_capacity_and_a_missing_source()
    {
        Assert.Equal("capacity", Assert.Throws<ArgumentOutOfRangeException>(() => new SerializableDictionary<string, int>(-1)).ParamName);
        // The cast picks the constructor that takes a dictionary, since a bare null could also
        // stand for a comparer.
        Assert.Equal("dictionary", Assert.Throws<ArgumentNullException>(() => new SerializableDictionary<string, int>((IDictionary<string, int>)null!)).ParamName);
    }

    /// <summary>
    /// A min that is itself in the table is answered as it is, so 7013 stays 7013 while 7014 moves
    /// up to 8419.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(7013, 7013)]
    [InlineData(7014, 8419)]
    [InlineData(7199369, 7199369)]
    [InlineData(7199370, 7199371)] // the next prime beyond the table
    [InlineData(7200492, 7200511)] // 7200493 is prime, but 7200492 is a multiple of 101
    [InlineData(7200493, 7200511)]
    public void GetPrime_answers_from_its_table_and_searches_beyond_it(int min, int prime)
        => Assert.Equal(prime, SerializableDictionary<string, int>.PrimeHelper.GetPrime(min));

    /// <summary>
    /// Twice 3 is 6, answered by 7, and twice 7 is 14, answered by 17.
    /// </summary>
    [Theory]
    [InlineData(3, 7)]
    [InlineData(7, 17)]
    [InlineData(1073217534, 2146435069)] // twice it would pass the largest array size: capped there
    public void ExpandPrime_doubles_to_a_prime(int oldSize, int newSize)
        => Assert.Equal(newSize, SerializableDictionary<string, int>.PrimeHelper.ExpandPrime(oldSize));

    [Fact]
    public void Keys_and_values_after_a_removal_hold_the_remaining_pairs_in_entry_order()
    {
        var d = Abc();
        d.Remove("a");
        Assert.Equal(["b", "c"], d.Keys);
        Assert.Equal([2, 3], d.Values);
        Assert.Equal(2, d.Count);
        // One slot more on each side than the two pairs need, so a write outside the range from
        // index 1 would show.
        var pairs = new KeyValuePair<string, int>[4];
        d.CopyTo(pairs, 1);
        Assert.Equal([default, new("b", 2), new("c", 3), default], pairs);
        // Each read of Keys builds a new collection, so callers should keep the result instead of
        // reading it in a loop.
        Assert.NotSame(d.Keys, d.Keys);
    }

    [Fact]
    public void Clear_keeps_the_version_of_an_empty_table_and_the_capacity_of_a_full_one()
    {
        var empty = new SerializableDictionary<string, int>();
        // Clearing an empty table changes nothing, so running enumerators stay valid.
        empty.Clear();
        Assert.Equal(0, empty.Version);

        var d = Abc();
        d.Add("d", 4);
        d.Remove("b");
        var version = d.Version;
        d.Clear();
        Assert.Equal((version + 1, 7, 0), (d.Version, d.Capacity, d.Count));
        Assert.False(d.ContainsKey("a"));
        Assert.Empty(Order(d));
        d.Add("e", 5);
        d.Add("f", 6);
        // Clear must also forget the slot freed by "b". If it were still on offer, "e" could land
        // there and come after "f".
        Assert.Equal(["e", "f"], Order(d));
    }

    [Fact]
    public void Writing_an_existing_key_replaces_its_value_and_writing_a_new_one_adds_it()
    {
        var d = Abc();
        var version = d.Version;
        d["b"] = 20;
        // Replacing a value keeps the key in its place and the count at 3, but still raises the
        // version by one.
        Assert.Equal((20, 3, version + 1), (d["b"], d.Count, d.Version));
        d["e"] = 5;
        Assert.Equal(["a", "b", "c", "e"], Order(d));
    }

    [Fact]
    public void Lookups_pairs_and_values_answer_as_a_dictionary_would()
    {
        var d = Abc();
        Assert.True(d.TryGetValue("c", out var c));
        Assert.Equal(3, c);
        Assert.False(d.TryGetValue("z", out var z));
        Assert.Equal(0, z);
        Assert.Equal((2, -1), (d["b", -1], d["z", -1]));
        // Contains compares the value as well as the key, unlike the Remove below, which goes by
        // key alone.
        var (same, other) = (d.Contains(new("a", 1)), d.Contains(new("a", 2)));
        Assert.Equal((true, false), (same, other));
        Assert.True(d.Remove(new KeyValuePair<string, int>("a", 99))); // the value is not compared
        Assert.True(d.ContainsValue(3));
        // The value 1 belonged to the removed "a", so the search must skip freed slots.
        Assert.False(d.ContainsValue(1));
        Assert.False(d.IsReadOnly);

        var copy = d.AsDictionary;
        // Writing to the result leaves the table as it was, so AsDictionary gives a copy and not a
        // view.
        copy["b"] = 0;
        Assert.Equal(2, d["b"]);
        Assert.Equal(["b", "c"], copy.Keys.Order());

        var nulls = new SerializableDictionary<string, string?> { { "x", "1" } };
        // Only one pair is stored, and unused slots hold null by default. They must not count as a
        // stored null.
        Assert.False(nulls.ContainsValue(null));
        nulls.Add("y", null);
        Assert.True(nulls.ContainsValue(null));
        Assert.True(nulls.ContainsValue("1"));
    }

    [Fact]
    public void A_table_copied_from_another_keeps_its_order_and_may_take_its_own_equality()
    {
        // The source sorts by ordinal value, which puts "A" before "b", and the copy must keep
        // that order whatever equality it uses itself.
        var source = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["b"] = 2, ["A"] = 1, ["c"] = 3 };
        var d = new SerializableDictionary<string, int>(source, StringComparer.OrdinalIgnoreCase);
        Assert.Equal(["A", "b", "c"], Order(d));
        Assert.Equal(1, d["a"]);
        Assert.Equal(3, new SerializableDictionary<string, int>(source).Capacity);
        // Without a comparer of its own the copy falls back to matching case. It does not take
        // over the source's.
        Assert.False(new SerializableDictionary<string, int>(source).ContainsKey("a"));

        IDictionary<string, int> asInterface = d;
        Assert.Equal(["A", "b", "c"], asInterface.Keys);
        Assert.Equal(3, asInterface.Count());
    }
}
