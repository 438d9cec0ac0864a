using System.Globalization;
using System.Numerics;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// The project's 2D physics settings: gravity, layer names and which layers collide. Plain data, bound
/// from the project settings file (every public field is a key); <see cref="Physics2D.Configure"/> applies it.
/// </summary>
public sealed class PhysicsSettings : Content.IContentBound
{
    public const int LayerCount = 32;

    /// <summary>Acceleration of every body with a gravity scale of 1, units per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);

    /// <summary>Names of the layers by number; unnamed layers are still usable by number.</summary>
    public List<string> layerNames = [];

    /// <summary>Layer pairs that never touch, by name or by number.</summary>
    public List<LayerPair> ignoredPairs = [];

    /// <summary>
    /// Optional full matrix: entry i is the 32-bit mask of the layers layer i collides with. Layers past the
    /// end collide with everything. <see cref="ignoredPairs"/> is applied on top.
    /// </summary>
    public List<uint> collisionMasks = [];

    /// <summary>Solver passes per step; more makes stacks and joints stiffer at some cost.</summary>
    public int velocityIterations = 10;
    public int positionIterations = 6;

    /// <summary>Whether point, circle and ray queries report trigger colliders.</summary>
    public bool queriesHitTriggers = true;

    /// <summary>
    /// Sweeps moving bodies between steps so that a fast one cannot pass through thin ground. Off by default:
    /// the library's sweep of a circle allocates on every step it runs, and the library keeps the switch for
    /// the whole process, so worlds that disagree on it would disturb each other's steps.
    /// </summary>
    public bool continuousCollision;

    /// <summary>The layer a name or a number stands for, or -1.</summary>
    public int LayerOf(string nameOrNumber)
    {
        if (string.IsNullOrWhiteSpace(nameOrNumber)) return -1;
        var s = nameOrNumber.Trim();
        for (var i = 0; i < layerNames.Count && i < LayerCount; i++)
            if (string.Equals(layerNames[i], s, StringComparison.Ordinal)) return i;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n is >= 0 and < LayerCount ? n : -1;
    }

    /// <summary>Reports every problem as (field, message); nothing is reported for good settings.</summary>
    public void Validate(Action<string, string> error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (!float.IsFinite(gravity.X) || !float.IsFinite(gravity.Y)) error(nameof(gravity), "must be two finite numbers");
        if (layerNames.Count > LayerCount) error(nameof(layerNames), $"there are only {LayerCount} layers");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in layerNames)
        {
            if (string.IsNullOrEmpty(n)) continue;
            if (!seen.Add(n)) error(nameof(layerNames), $"layer name '{n}' is used twice");
            else if (int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) error(nameof(layerNames), $"layer name '{n}' looks like a number");
        }
        if (collisionMasks.Count > LayerCount) error(nameof(collisionMasks), $"there are only {LayerCount} layers");
        for (var i = 0; i < ignoredPairs.Count; i++)
        {
            var p = ignoredPairs[i];
            if (p is null) { error(nameof(ignoredPairs), $"entry {i} is empty"); continue; }
            if (LayerOf(p.a) < 0) error(nameof(ignoredPairs), $"entry {i}: '{p.a}' is neither a layer name nor a number from 0 to 31");
            if (LayerOf(p.b) < 0) error(nameof(ignoredPairs), $"entry {i}: '{p.b}' is neither a layer name nor a number from 0 to 31");
        }
        if (velocityIterations < 1) error(nameof(velocityIterations), "must be at least 1");
        if (positionIterations < 1) error(nameof(positionIterations), "must be at least 1");
    }

    void Content.IContentBound.OnContentBound(Content.ContentIssues issues) => Validate(issues.Error);

    /// <summary>The collision mask of every layer; pairs that do not resolve are skipped (see <see cref="Validate"/>).</summary>
    public uint[] BuildMasks()
    {
        var masks = new uint[LayerCount];
        for (var i = 0; i < LayerCount; i++) masks[i] = i < collisionMasks.Count ? collisionMasks[i] : uint.MaxValue;
        // A lopsided matrix would make one side collide and the other not: both bits must agree.
        for (var i = 0; i < LayerCount; i++)
            for (var j = 0; j < LayerCount; j++)
                if ((masks[i] & (1u << j)) == 0) masks[j] &= ~(1u << i);
        foreach (var p in ignoredPairs)
        {
            if (p is null) continue;
            int a = LayerOf(p.a), b = LayerOf(p.b);
            if (a < 0 || b < 0) continue;
            masks[a] &= ~(1u << b);
            masks[b] &= ~(1u << a);
        }
        return masks;
    }
}

/// <summary>Two layers, each by name or by number.</summary>
public sealed class LayerPair
{
    public string a = "";
    public string b = "";

    public LayerPair() { }

    public LayerPair(string a, string b)
    {
        this.a = a;
        this.b = b;
    }
}
