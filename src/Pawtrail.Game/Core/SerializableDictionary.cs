using System.Collections;
using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// A chained hash table whose whole state is plain arrays and counters, so that a table authored in a
/// scene or a data asset is used as it was stored. Prime bucket counts, a free list of removed slots
/// (the most recently freed is reused first) and a version that invalidates running enumerations.
/// </summary>
/// <remarks>
/// Content files list a table by its pairs and the loader adds them one by one, so the stored hash codes
/// always come from the same hash function that lookups use. They could never come from a file: .NET
/// randomises string hashes per process.
/// </remarks>
public class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IAuthoredTable
    where TKey : notnull
{
    [SerializeField] private int[] _Buckets = null!;
    [SerializeField] private int[] _HashCodes = null!;
    [SerializeField] private int[] _Next = null!;
    [SerializeField] private int _Count;
    [SerializeField] private int _Version;
    [SerializeField] private int _FreeList;
    [SerializeField] private int _FreeCount;
    [SerializeField] private TKey[] _Keys = null!;
    [SerializeField] private TValue[] _Values = null!;

    // Not data: a clone shares it with its original.
    [NonSerialized] private readonly IEqualityComparer<TKey> _Comparer;

    public SerializableDictionary() : this(0, null) { }

    public SerializableDictionary(int capacity) : this(capacity, null) { }

    public SerializableDictionary(IEqualityComparer<TKey>? comparer) : this(0, comparer) { }

    public SerializableDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Initialize(capacity);
        _Comparer = comparer ?? EqualityComparer<TKey>.Default;
    }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary) : this(dictionary, null) { }

    public SerializableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
        : this(dictionary?.Count ?? 0, comparer)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        foreach (var pair in dictionary) Add(pair.Key, pair.Value);
    }

    // ---- the key-value collection ----

    public void Add(TKey key, TValue value) => Insert(key, value, add: true);

    public int Count => _Count - _FreeCount;

    public bool IsReadOnly => false;

    public void Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        if (_Count <= 0) return;
        Array.Fill(_Buckets, -1);
        Array.Clear(_Keys, 0, _Count);
        Array.Clear(_Values, 0, _Count);
        Array.Clear(_HashCodes, 0, _Count);
        Array.Clear(_Next, 0, _Count);
        _FreeList = -1;
        _FreeCount = 0;
        _Count = 0;
        _Version++;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item)
    {
        var i = FindIndex(item.Key);
        return i >= 0 && EqualityComparer<TValue>.Default.Equals(_Values[i], item.Value);
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int index)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (index < 0 || index > array.Length)
        {
            // The parameter text carries both numbers, which is what a reader of the log needs.
            throw new ArgumentOutOfRangeException($"index = {index} array.Length = {array.Length}");
        }
        if (array.Length - index < Count)
        {
            throw new ArgumentException(
                $"The number of elements in the dictionary ({Count}) is greater than the available space from index to the end of the destination array {array.Length}.");
        }
        for (var i = 0; i < _Count; i++)
        {
            if (_HashCodes[i] >= 0) array[index++] = new KeyValuePair<TKey, TValue>(_Keys[i], _Values[i]);
        }
    }

    /// <summary>Removes the pair with this key; the value is not compared.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item) => Remove(item.Key);

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <exception cref="KeyNotFoundException">The key is missing; the message is the key's text.</exception>
    public TValue this[TKey key]
    {
        get
        {
            var i = FindIndex(key);
            if (i < 0) throw new KeyNotFoundException(key.ToString());
            return _Values[i];
        }
        set => Insert(key, value, add: false);
    }

    public bool ContainsKey(TKey key) => FindIndex(key) >= 0;

    public bool Remove(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (_Buckets is null) return false;
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        var bucket = hash % _Buckets.Length;
        var previous = -1;
        for (var i = _Buckets[bucket]; i >= 0; previous = i, i = _Next[i])
        {
            if (_HashCodes[i] != hash || !_Comparer.Equals(_Keys[i], key)) continue;
            if (previous < 0) _Buckets[bucket] = _Next[i];
            else _Next[previous] = _Next[i];
            _HashCodes[i] = -1;
            _Next[i] = _FreeList;
            _Keys[i] = default!;
            _Values[i] = default!;
            _FreeList = i;
            _FreeCount++;
            _Version++;
            return true;
        }
        return false;
    }

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        var i = FindIndex(key);
        if (i >= 0)
        {
            value = _Values[i];
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>A new array of the keys, in entry order.</summary>
    public TKey[] Keys
    {
        get
        {
            var keys = new TKey[Count];
            var n = 0;
            for (var i = 0; i < _Count; i++)
                if (_HashCodes[i] >= 0) keys[n++] = _Keys[i];
            return keys;
        }
    }

    /// <summary>A new array of the values, in entry order.</summary>
    public TValue[] Values
    {
        get
        {
            var values = new TValue[Count];
            var n = 0;
            for (var i = 0; i < _Count; i++)
                if (_HashCodes[i] >= 0) values[n++] = _Values[i];
            return values;
        }
    }

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => Values;

    // ---- the others ----

    /// <summary>The key's value, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public TValue this[TKey key, TValue defaultValue]
    {
        get
        {
            var i = FindIndex(key);
            return i >= 0 ? _Values[i] : defaultValue;
        }
    }

    public bool ContainsValue(TValue value)
    {
        if (value is null)
        {
            for (var i = 0; i < _Count; i++)
                if (_HashCodes[i] >= 0 && _Values[i] is null) return true;
            return false;
        }
        var equality = EqualityComparer<TValue>.Default;
        for (var i = 0; i < _Count; i++)
            if (_HashCodes[i] >= 0 && equality.Equals(_Values[i], value)) return true;
        return false;
    }

    /// <summary>A new ordinary dictionary holding a copy of every pair, with the key type's default equality.</summary>
    public Dictionary<TKey, TValue> AsDictionary
    {
        get
        {
            var copy = new Dictionary<TKey, TValue>(Count);
            for (var i = 0; i < _Count; i++)
                if (_HashCodes[i] >= 0) copy.Add(_Keys[i], _Values[i]);
            return copy;
        }
    }

    public Enumerator GetEnumerator() => new(this);

    // ---- inside ----

    /// <summary>Capacity: the common length of the per-entry arrays.</summary>
    internal int Capacity => _Buckets?.Length ?? 0;

    internal int Version => _Version;

    [MemberNotNull(nameof(_Buckets), nameof(_Keys), nameof(_Values), nameof(_HashCodes), nameof(_Next))]
    private void Initialize(int capacity)
    {
        var size = PrimeHelper.GetPrime(capacity);
        _Buckets = new int[size];
        Array.Fill(_Buckets, -1);
        _Keys = new TKey[size];
        _Values = new TValue[size];
        _HashCodes = new int[size];
        _Next = new int[size];
        _FreeList = -1;
    }

    private int FindIndex(TKey key)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (_Buckets is null) return -1;
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        for (var i = _Buckets[hash % _Buckets.Length]; i >= 0; i = _Next[i])
        {
            if (_HashCodes[i] == hash && _Comparer.Equals(_Keys[i], key)) return i;
        }
        return -1;
    }

    private void Insert(TKey key, TValue value, bool add)
    {
        if (key is null) throw new ArgumentNullException(nameof(key));
        if (_Buckets is null) Initialize(0);
        var hash = _Comparer.GetHashCode(key) & 0x7FFFFFFF;
        var bucket = hash % _Buckets.Length;
        for (var i = _Buckets[bucket]; i >= 0; i = _Next[i])
        {
            if (_HashCodes[i] != hash || !_Comparer.Equals(_Keys[i], key)) continue;
            if (add) throw new ArgumentException("Key already exists: " + key);
            _Values[i] = value;
            _Version++;
            return;
        }

        int slot;
        if (_FreeCount > 0)
        {
            slot = _FreeList;
            _FreeList = _Next[slot];
            _FreeCount--;
        }
        else
        {
            if (_Count == _Keys.Length)
            {
                Resize();
                bucket = hash % _Buckets.Length;
            }
            slot = _Count;
            _Count++;
        }
        _HashCodes[slot] = hash;
        _Next[slot] = _Buckets[bucket];
        _Keys[slot] = key;
        _Values[slot] = value;
        _Buckets[bucket] = slot;
        _Version++;
    }

    // Only reached when the table is full and has no free slot.
    private void Resize() => Resize(PrimeHelper.ExpandPrime(_Count), false);

    private void Resize(int newSize, bool forceNewHashCodes)
    {
        var buckets = new int[newSize];
        Array.Fill(buckets, -1);
        var keys = new TKey[newSize];
        var values = new TValue[newSize];
        var hashCodes = new int[newSize];
        var next = new int[newSize];
        Array.Copy(_Keys, keys, _Count);
        Array.Copy(_Values, values, _Count);
        Array.Copy(_HashCodes, hashCodes, _Count);
        Array.Copy(_Next, next, _Count);
        if (forceNewHashCodes)
        {
            for (var i = 0; i < _Count; i++)
                if (hashCodes[i] != -1) hashCodes[i] = _Comparer.GetHashCode(keys[i]) & 0x7FFFFFFF;
        }
        for (var i = 0; i < _Count; i++)
        {
            var bucket = hashCodes[i] % newSize;
            next[i] = buckets[bucket];
            buckets[bucket] = i;
        }
        _Buckets = buckets;
        _Keys = keys;
        _Values = values;
        _HashCodes = hashCodes;
        _Next = next;
    }

    // ---- authored as pairs ----

    Type IAuthoredTable.KeyType => typeof(TKey);

    Type IAuthoredTable.ValueType => typeof(TValue);

    // An authored pair without a value is a slip in the file (a screen or a character left out), not data.
    void IAuthoredTable.AddAuthored(object? key, object? value)
    {
        if (value is null) throw new ArgumentException($"the pair of '{key}' has no value");
        Add((TKey)key!, (TValue)value);
    }

    // ---- nested ----

    /// <summary>Walks the pairs in entry order; a change of the table makes its next step fail.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<TKey, TValue>>
    {
        private readonly SerializableDictionary<TKey, TValue> _Dictionary;
        private readonly int _Version;
        private int _Index;
        private KeyValuePair<TKey, TValue> _Current;

        internal Enumerator(SerializableDictionary<TKey, TValue> dictionary)
        {
            _Dictionary = dictionary;
            _Version = dictionary._Version;
            _Index = 0;
            _Current = default;
        }

        public readonly KeyValuePair<TKey, TValue> Current => _Current;

        readonly object IEnumerator.Current => _Current;

        public bool MoveNext()
        {
            CheckVersion();
            var d = _Dictionary;
            while (_Index < d._Count)
            {
                if (d._HashCodes[_Index] >= 0)
                {
                    _Current = new KeyValuePair<TKey, TValue>(d._Keys[_Index], d._Values[_Index]);
                    _Index++;
                    return true;
                }
                _Index++;
            }
            _Index = d._Count + 1;
            _Current = default;
            return false;
        }

        public void Reset()
        {
            CheckVersion();
            _Index = 0;
            _Current = default;
        }

        public readonly void Dispose() { }

        private readonly void CheckVersion()
        {
            if (_Version != _Dictionary._Version)
                throw new InvalidOperationException($"Enumerator version {_Version} != Dictionary version {_Dictionary._Version}");
        }
    }

    /// <summary>The bucket counts: a table of primes, and a search beyond it.</summary>
    public static class PrimeHelper
    {
        public static readonly ImmutableArray<int> Primes =
        [
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
            17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
            187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
            1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
        ];

        public static bool IsPrime(int candidate)
        {
            if ((candidate & 1) == 0) return candidate == 2;
            var limit = (int)Math.Sqrt(candidate);
            for (var divisor = 3; divisor <= limit; divisor += 2)
                if (candidate % divisor == 0) return false;
            return true;
        }

        /// <summary>The smallest table prime ≥ <paramref name="min"/>; beyond the table, the next prime p with p − 1 not a multiple of 101.</summary>
        /// <exception cref="ArgumentException">"min &lt; 0".</exception>
        public static int GetPrime(int min)
        {
            if (min < 0) throw new ArgumentException("min < 0");
            foreach (var prime in Primes)
                if (prime >= min) return prime;
            for (var candidate = min | 1; candidate != int.MaxValue; candidate += 2)
                if (IsPrime(candidate) && (candidate - 1) % 101 != 0) return candidate;
            return min;
        }

        /// <summary>The capacity to grow to from <paramref name="oldSize"/>: the prime at or above twice it.</summary>
        public static int ExpandPrime(int oldSize)
        {
            var newSize = unchecked(2 * oldSize);
            if (oldSize <= 2146435068 && newSize > 2146435068) return 2146435069;
            return GetPrime(newSize);
        }
    }
}
