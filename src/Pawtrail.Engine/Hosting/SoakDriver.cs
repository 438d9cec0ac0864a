using System.Numerics;
using System.Text.RegularExpressions;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;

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
/// Plays random input into a world from its own seeded generator: the game's keys held for random
/// spells, taps, bursts of taps, clicks and touches anywhere on the screen. It counts what the log
/// says went wrong and which scenes were visited, and writes a report at the end. The same seed plays
/// the same input, so a failing soak can be run again.
/// </summary>
public sealed partial class SoakDriver
{
    // Keys a player of this game reaches for; the random input picks among them.
    private static readonly Key[] Movement = [Key.Left, Key.Right, Key.A, Key.D];
    private static readonly Key[] Taps = [Key.B, Key.S, Key.F, Key.Escape, Key.Enter, Key.Space, Key.D1, Key.D2, Key.D3, Key.H];

    private readonly Random _random;
    private readonly List<ISoakObserver> _observers;
    private readonly Dictionary<Key, int> _releaseAt = [];
    private readonly List<string> _scenes = [];
    private (int Until, int FramesBetween)? _burst;
    private int _mouseUpAt = -1;
    private int _touchUpAt = -1;
    private Vector2 _touchAt;
    private int _frame;
    private World? _world;

    public SoakDriver(int seed, IEnumerable<ISoakObserver>? observers = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seed);
        Seed = seed;
        _random = new Random(seed);
        _observers = [.. observers ?? []];
    }

    public int Seed { get; }
    public long MemoryAtStart { get; private set; }
    public long MemoryAtEnd { get; private set; }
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
        var roll = _random.NextDouble();
        if (_burst is { } burst)
        {
            // A burst: a tap every few frames, as a child mashing the keys.
            if (_frame % burst.FramesBetween == 0) Tap(input, Taps[_random.Next(Taps.Length)], _random.Next(1, 3));
            return;
        }
        if (roll < 0.04) Hold(input, Movement[_random.Next(Movement.Length)], LongOrShort(5, 90, 600));
        else if (roll < 0.05) Hold(input, Key.T, _random.Next(5, 150)); // aimed and let go
        else if (roll < 0.07) Tap(input, Taps[_random.Next(Taps.Length)], _random.Next(1, 4));
        else if (roll < 0.085) Click(input, LongOrShort(1, 4, 120));
        else if (roll < 0.095) TouchAnywhere(input, LongOrShort(1, 10, 300));
        else if (roll < 0.097) _burst = (_frame + _random.Next(20, 120), _random.Next(1, 5));
        if (_touchUpAt > _frame && _random.NextDouble() < 0.2) DragTouch(input);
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
        if (input.IsKeyHeld(key)) return; // already down: a tap would not press it again
        Hold(input, key, frames);
    }

    private Vector2 AnyPoint()
        => new(_random.Next(0, ScreenService.LogicalWidth), _random.Next(0, ScreenService.LogicalHeight));

    private void Click(InputState input, int frames)
    {
        if (_mouseUpAt >= _frame) return;
        input.SetMouse(AnyPoint(), true);
        _mouseUpAt = _frame + frames;
    }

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
        lines.Add($"result: {(Failed ? "FAILED" : "clean")}");
        return lines;
    }
}
