using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// A game's own watch over a soak: it looks at the world after every frame and adds its lines to the
/// report. The engine knows nothing of what a game counts as stuck.
/// </summary>
public interface ISoakObserver
{
    /// <summary>Called after each frame's step, with the world current.</summary>
    void Observe(World world);

    /// <summary>Its report lines, in a stable order.</summary>
    IEnumerable<(string Key, string Value)> Report();

    /// <summary>True when it saw something that should fail the soak.</summary>
    bool Failed { get; }
}

/// <summary>
/// The keys a player of a game reaches for, handed to a soak by the game, each with how often it comes up
/// when one of its kind is picked. The walk on is held for long spells most of the time, with pauses; the
/// walk back now and then for a step or two. <paramref name="Toggles"/> are the taps that open a panel over
/// the game, stopping time, and close it again; <paramref name="Aim"/>, if any, is held a while and let go.
/// </summary>
public sealed record SoakKeys(
    IReadOnlyList<(Key Key, int Weight)> WalkOn,
    IReadOnlyList<(Key Key, int Weight)> WalkBack,
    IReadOnlyList<(Key Key, int Weight)> Taps,
    IReadOnlyList<Key> Toggles,
    Key? Aim = null);

/// <summary>
/// Plays random input into a world from its own seeded generator: the keys the game hands it held for random
/// spells, taps, bursts of taps, clicks on the buttons shown and clicks and touches anywhere on the
/// screen. The walk on is held far more than the walk back, so that a long soak goes on through the
/// scenes a game leads to instead of pacing its first one. It counts what the log
/// says went wrong and which scenes were visited, and writes a report at the end. The same seed plays
/// the same input, so a failing soak can be run again.
/// </summary>
public sealed partial class SoakDriver
{
    private readonly Random _random;
    private readonly SoakKeys _keys;
    private readonly List<ISoakObserver> _observers;
    private readonly Dictionary<Key, int> _releaseAt = [];
    private readonly Dictionary<Key, int> _pressAgainAt = [];
    private readonly Dictionary<Key, int> _releasedAt = [];
    private readonly IReadOnlyDictionary<string, int> _buttonWeights;
    private readonly List<string> _scenes = [];
    private (int Until, int FramesBetween)? _burst;
    private int _mouseUpAt = -1;
    private int _touchUpAt = -1;
    private Vector2 _touchAt;
    private int _frame;
    private World? _world;

    /// <param name="buttonWeights">How often a shown button is clicked when aimed at, by its object's name,
    /// out of <see cref="ButtonWeight"/> (any other always is): a game keeps its way out of play rare, say.</param>
    public SoakDriver(int seed, SoakKeys keys, IEnumerable<ISoakObserver>? observers = null, IReadOnlyDictionary<string, int>? buttonWeights = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var kind in new[] { keys.WalkOn, keys.WalkBack, keys.Taps })
            if (kind.Count == 0 || kind.Any(k => k.Weight <= 0)) throw new ArgumentException("each kind of soak key needs a key, each weighted above 0", nameof(keys));
        _keys = keys;
        _buttonWeights = buttonWeights ?? new Dictionary<string, int>();
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        Seed = seed;
        _random = new Random(seed);
        _observers = [.. observers ?? []];
    }

    public int Seed { get; }
    public long MemoryAtStart { get; private set; }
    public long MemoryAtEnd { get; private set; }
    public long MemoryAtEndCollected { get; private set; }
    public int Exceptions { get; private set; }
    public int ErrorLines { get; private set; }
    public IReadOnlyList<string> ScenesVisited => _scenes;

    /// <summary>The frame and first line of the first error logged, or null.</summary>
    public string? FirstError { get; private set; }

    /// <summary>True when the soak saw an exception, an error line or something an observer fails it for.</summary>
    public bool Failed => Exceptions > 0 || ErrorLines > 0 || _observers.Any(o => o.Failed);

    /// <summary>Starts listening to the world's log; call once, before the first frame.</summary>
    public void Attach(World world)
    {
        if (_world is not null) throw new InvalidOperationException("the soak is already attached to a world");
        _world = world;
        MemoryAtStart = GC.GetTotalMemory(false);
        world.Log.Written += Count;
        NoteScene(world.Scenes.ActiveName);
    }

    private void Count(LogLine line)
    {
        if (line.Level != LogLevel.Error) return;
        ErrorLines++;
        if (ExceptionLine().IsMatch(line.Text)) Exceptions++;
        // Its first line is enough to find it again: replay the seed to that frame.
        FirstError ??= $"frame {line.Frame}: {line.Text.Split('\n')[0]}";
    }

    // The engine reports a failing component or routine as "…: SomeException: message".
    [GeneratedRegex(@": [A-Za-z_][A-Za-z0-9_.]*Exception: ")]
    private static partial Regex ExceptionLine();

    /// <summary>This frame's random input, written after the devices were polled.</summary>
    public void ApplyInput(InputState input)
    {
        _frame++;
        ReleaseDue(input);
        if (_burst is { } b && _frame > b.Until) _burst = null;
        PressAgainDue(input);
        var roll = _random.NextDouble();
        if (_burst is { } burst)
        {
            // A burst: a tap every few frames, as a child mashing the keys.
            if (_frame % burst.FramesBetween == 0) Tap(input, Pick(_keys.Taps), _random.Next(1, 3));
            return;
        }
        if (roll < 0.008) Hold(input, Pick(_keys.WalkOn), LongOrShort(30, 300, 1200));
        else if (roll < 0.012) Hold(input, Pick(_keys.WalkBack), LongOrShort(5, 40, 200));
        else if (roll < 0.022) Aim(input);
        else if (roll < 0.042) Tap(input, Pick(_keys.Taps), _random.Next(1, 4));
        else if (roll < 0.052) Click(input, AnyPoint(), LongOrShort(1, 4, 120));
        else if (roll < 0.057) ClickAButton(input);
        else if (roll < 0.067) TouchAnywhere(input, LongOrShort(1, 10, 300));
        else if (roll < 0.069) _burst = (_frame + _random.Next(20, 120), _random.Next(1, 5));
        if (_touchUpAt > _frame && _random.NextDouble() < 0.2) DragTouch(input);
    }

    private void Aim(InputState input)
    {
        if (_keys.Aim is { } aim) Hold(input, aim, _random.Next(5, 150)); // aimed and let go
    }

    /// <summary>Mostly a spell between <paramref name="min"/> and <paramref name="max"/> frames, now and then a long hold.</summary>
    private int LongOrShort(int min, int max, int longMax)
        => _random.NextDouble() < 0.15 ? _random.Next(max, longMax) : _random.Next(min, max);

    private void Hold(InputState input, Key key, int frames)
    {
        input.SetKey(key, true);
        _releaseAt[key] = Math.Max(_releaseAt.GetValueOrDefault(key), _frame + frames);
    }

    private void Tap(InputState input, Key key, int frames)
    {
        if (IsDown(input, key)) return; // already down: a tap would not press it again
        Hold(input, key, frames);
        if (!_keys.Toggles.Contains(key)) return;
        // With time stopped this press closes the panel; else it opens one, and is mostly followed a
        // while later by the press that closes it.
        if (Paused)
        {
            _pressAgainAt.Remove(key);
            return;
        }
        if (_random.NextDouble() < 0.95) _pressAgainAt[key] = _frame + frames + LongOrShort(10, 90, 400);
    }

    private bool Paused => _world is { } w && w.Time.TimeScale == 0;

    private void PressAgainDue(InputState input)
    {
        foreach (var key in _pressAgainAt.Where(k => k.Value <= _frame).Select(k => k.Key).Order().ToList())
        {
            if (IsDown(input, key))
            {
                _pressAgainAt[key] = _frame + 1; // still down: pressed again once it is up
                continue;
            }
            _pressAgainAt.Remove(key);
            // Closed meanwhile (a click on its button), or the press opened nothing: nothing to close.
            if (Paused) Hold(input, key, _random.Next(1, 4));
        }
    }

    // A key let go of this very frame and set down again would not be seen as pressed.
    private bool IsDown(InputState input, Key key) => input.IsKeyHeld(key) || _releasedAt.GetValueOrDefault(key) == _frame;

    private Key Pick(IReadOnlyList<(Key Key, int Weight)> keys)
    {
        var n = _random.Next(keys.Sum(k => k.Weight));
        foreach (var (key, weight) in keys)
        {
            if (n < weight) return key;
            n -= weight;
        }
        throw new UnreachableException();
    }

    private Vector2 AnyPoint()
        => new(_random.Next(0, ScreenService.LogicalWidth), _random.Next(0, ScreenService.LogicalHeight));

    private void Click(InputState input, Vector2 at, int frames)
    {
        if (_mouseUpAt >= _frame) return;
        input.SetMouse(at, true);
        _mouseUpAt = _frame + frames;
    }

    // A click anywhere seldom finds a button; this one aims at one of those shown (a menu's, a screen's
    // go-on button, the settings gear), as a player does.
    private void ClickAButton(InputState input)
    {
        if (_world is null || _mouseUpAt >= _frame) return;
        var shown = new List<(Vector2 At, int Weight)>();
        foreach (var button in _world.FindObjectsOfType<Button>())
        {
            var weight = _buttonWeights.GetValueOrDefault(button.GameObject.Name, ButtonWeight);
            if (weight > 0 && button.Interactable && UiLayout.TryGetScreenRect(button.GameObject, out var r)) shown.Add((r.Center, weight));
        }
        if (shown.Count == 0) return;
        // The weight counts against the usual one, not against the others shown: a rare button stays
        // rare on a screen where little else is shown (an open panel).
        var (at, w) = shown[_random.Next(shown.Count)];
        if (_random.Next(ButtonWeight) < w) Click(input, at, _random.Next(1, 4));
    }

    /// <summary>How often a button not named in the weights is aimed at.</summary>
    public const int ButtonWeight = 10;

    private const int TouchId = 1;

    private void TouchAnywhere(InputState input, int frames)
    {
        if (_touchUpAt >= _frame) return;
        _touchAt = AnyPoint();
        input.SetTouch(TouchId, TouchPhase.Began, _touchAt);
        _touchUpAt = _frame + frames;
    }

    private void DragTouch(InputState input)
    {
        _touchAt = Vector2.Clamp(_touchAt + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)),
            Vector2.Zero, new Vector2(ScreenService.LogicalWidth - 1, ScreenService.LogicalHeight - 1));
        input.SetTouch(TouchId, TouchPhase.Moved, _touchAt);
    }

    private void ReleaseDue(InputState input)
    {
        // Sorted so that the order of releases within a frame never depends on the dictionary.
        foreach (var key in _releaseAt.Where(k => k.Value <= _frame).Select(k => k.Key).Order().ToList())
        {
            input.SetKey(key, false);
            _releaseAt.Remove(key);
            _releasedAt[key] = _frame;
        }
        if (_mouseUpAt == _frame) input.SetMouse(input.MousePosition, false);
        if (_touchUpAt == _frame) input.SetTouch(TouchId, TouchPhase.Ended, _touchAt);
    }

    /// <summary>After the frame's step: the scene now active, then the observers.</summary>
    public void Observe(World world)
    {
        NoteScene(world.Scenes.ActiveName);
        using var current = world.Enter();
        foreach (var o in _observers) o.Observe(world);
    }

    private void NoteScene(string name)
    {
        if (!_scenes.Contains(name)) _scenes.Add(name);
    }

    /// <summary>Stops listening and notes the memory at the end.</summary>
    public void Detach()
    {
        if (_world is null) return;
        _world.Log.Written -= Count;
        _world = null;
        MemoryAtEnd = GC.GetTotalMemory(false);
        // What is left once everything unreachable is collected: the figure that grows with a leak.
        MemoryAtEndCollected = GC.GetTotalMemory(true);
    }

    /// <summary>The report, one "key: value" a line, in a fixed order.</summary>
    public IReadOnlyList<string> Report(int framesRun)
    {
        var lines = new List<string>
        {
            $"soak seed: {Seed}",
            $"frames run: {framesRun}",
            $"scenes visited: {(_scenes.Count == 0 ? "(none)" : string.Join(", ", _scenes))}",
        };
        foreach (var o in _observers) lines.AddRange(o.Report().Select(kv => $"{kv.Key}: {kv.Value}"));
        lines.Add($"exceptions: {Exceptions}");
        lines.Add($"error lines: {ErrorLines}");
        lines.Add($"first error: {FirstError ?? "(none)"}");
        lines.Add($"managed memory at start: {MemoryAtStart}");
        lines.Add($"managed memory at end: {MemoryAtEnd}");
        lines.Add($"managed memory at end after collection: {MemoryAtEndCollected}");
        lines.Add($"result: {(Failed ? "FAILED" : "clean")}");
        return lines;
    }
}
