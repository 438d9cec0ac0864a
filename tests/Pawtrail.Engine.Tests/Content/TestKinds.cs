/*
 * Supplies the components, assets and value types that test content names in its type keys and
 * fills through its fields. Kinds spans the plain value types and Refs the reference types, while
 * SceneLinked and Clicker work as a pair, one holding scene references and event calls, the other
 * recording which calls arrived. Picky and Ranged refuse values, in a setter and in a check after
 * binding. The member names and starting values are part of the tests, because YAML texts and
 * assertions spell them out.
 */
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Color = Pawtrail.Engine.Rendering.Color;

namespace Pawtrail.Engine.Tests.Content;

// Small component and data kinds that only the content tests use; the registry is told about this
// assembly the way the program tells it about the game's.

public enum Facing { Right = -1, Still = 0, Left = 1 }

/// <summary>
/// The values are separate bits, so a field can hold several at once: Sight with Sound is 5.
/// </summary>
[Flags]
public enum Senses { None = 0, Sight = 1, Smell = 2, Sound = 4 }

public class MonsterInfo
{
    public int hp = 3;
    public string kind = "Sharp";
    public Vector2 offset;
    public Facing facing = Facing.Left;
    public GameObject? home;
}

/// <summary>
/// Being a struct, it is copied on reading: filling a component's link means writing the whole
/// value back, not changing a copy.
/// </summary>
public struct LinkInfo
{
    public GameObject? target;
    public float weight;
}

public sealed class Kinds : Component
{
    public int count;
    public byte small;
    public long big;
    public uint unsigned;
    public float speed;
    public double precise;
    public bool flag;
    public string? label;
    public Facing facing;
    public Senses senses;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Color tint = Color.White;
    public Curve? curve;
    public float[] floats = [];
    public List<int> ints = [];
    public List<string> names = [];
    public MonsterInfo info = new();
    public LinkInfo link;
    public List<MonsterInfo> infos = [];
    /// <summary>
    /// Null until set, so an authored 0 can be told from a field that was left out.
    /// </summary>
    public int? maybe;
    /// <summary>
    /// Starts at -1 so that Hidden shows whether content reached the private field.
    /// </summary>
    [SerializeField] private int _hidden = -1;
    [SerializeField] public float Power { get; set; }
    [RuntimeOnly] public int runtimeOnly;

    public int Hidden => _hidden;
}

public sealed class Refs : Component
{
    public GameObject? obj;
    public Transform? xform;
    public Kinds? kinds;
    public Refs? self;
    public Kinds[] many = [];
    public List<GameObject> prefabs = [];
    public GameObject? prefab;
    public TestStats? stats;
    public StageData? stage;
}

public sealed class SceneLinked : Component
{
    public GameObject? player;
    public Clicker? clicker;
    public List<Transform?> points = [];
    public LinkInfo link;
    public EventBinding onHit = new();
    public GameObject? local;
}

/// <summary>
/// Each method leaves a different trace, so a test can tell which one ran and with what argument:
/// Say("hit") records s:hit, Add(2) records i:2. Numbers are written in the invariant culture to
/// read alike on every machine. Secret and Inside add 100 and 1000, which cannot be mistaken for a
/// single Press.
/// </summary>
public sealed class Clicker : Component
{
    public int presses;
    public List<string> heard = [];

    public void Press() => presses++;
    public void Say(string text) => heard.Add("s:" + text);
    public void Add(int n) => heard.Add("i:" + n);
    public void Scale(float f) => heard.Add("f:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Toggle(bool on) => heard.Add("b:" + on);
    public void Both(int a, int b) => heard.Add($"{a},{b}");
    public void Things(List<int> list) => heard.Add(list.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void Secret() => presses += 100;
    internal void Inside() => presses += 1000;

    // Keeps the analyzers from calling the two refused methods unused.
    internal void Touch()
    {
        Secret();
        Inside();
    }
}

public sealed class Other : Component;

/// <summary>Members named like a component node's own keys.</summary>
public sealed class Typed : Component
{
    public Facing type;
    public string id = "";
    public int speed;
}

/// <summary>A setter that refuses a value the way .NET's own do, with a message over two lines.</summary>
public sealed class Picky : Component
{
    private float _size;

    [SerializeField]
    public float Size
    {
        get => _size;
        // Written as a test for being 0 or more, so NaN is refused along with negative numbers,
        // and the old size stays.
        set => _size = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a size is 0 or more");
    }
}

public sealed class Ranged : Component, IContentBound
{
    public float min;
    public float max = 1;

    public void OnContentBound(ContentIssues issues)
    {
        // Needs both fields filled, so it runs after binding. With min set to 2 and max left at 1
        // the error is put on max; equal values pass.
        if (min > max) issues.Error(nameof(max), $"max ({max}) is below min ({min})");
    }
}

public sealed class TestStats : DataAsset
{
    public int hp;
    public string characterName = "";
    public List<GameObject> chapters = [];
    public TestStats? next;
}

/// <summary>A list that keeps going when one of its templates is broken.</summary>
public sealed class TestRoster : DataAsset
{
    [StandInForBrokenTemplates]
    public List<GameObject> pieces = [];

    public GameObject? strict;
}

public sealed class StageData : DataAsset
{
    public int number;
}
