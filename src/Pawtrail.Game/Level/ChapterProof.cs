using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Level;

/// <summary>
/// What a chapter needs to be played through, worked out from its content along the walk line: ground
/// under the boy's and the dog's start, something that catches a fall into every gap between ground
/// pieces, and an exit standing on ground the boy can walk to, a gap on the way counting as crossed when a
/// moving platform or a bridge spans it. An approximation that reads only the layout: walls, doors and
/// puzzles on the way are left to the chapter's own tests.
/// </summary>
public static class ChapterProof
{
    /// <summary>Pieces closer than this along the line meet: the boy walks from one onto the next.</summary>
    public const float Join = 0.05f;

    /// <summary>How far below a point its ground may be to count as under it (an actor's origin sits up to its middle above its feet).</summary>
    public const float Reach = 1.5f;

    /// <summary>Something wrong with a chapter: the object or component to point at, the field when one is to blame, and why.</summary>
    public readonly record struct Fault(EngineObject At, string? Member, string Message);

    /// <summary>A stretch of walkable ground: from left to right along the line, with its surface at each end.</summary>
    public readonly record struct Piece(GameObject Source, float Left, float Right, float LeftTop, float RightTop)
    {
        public float SurfaceAt(float x)
            => Right - Left < 1e-4f ? MathF.Max(LeftTop, RightTop) : LeftTop + (RightTop - LeftTop) * Math.Clamp((x - Left) / (Right - Left), 0, 1);

        public bool Holds(float x) => x >= Left - Join && x <= Right + Join;
    }

    /// <summary>An open stretch of the line between two runs of ground, with the ground it lies between.</summary>
    public readonly record struct Gap(float Left, float Right, Piece Before, Piece After);

    /// <summary>The chapter's walkable ground, left to right: ground pieces, and boxes tagged "Background" or "Ground".</summary>
    public static IReadOnlyList<Piece> Ground(GameObject chapter)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        var pieces = new List<Piece>();
        foreach (var go in Objects(chapter))
        {
            if (go.GetComponent<GroundPiece>() is { } g)
            {
                // Laid out from the left end of its walking surface when it comes alive.
                var p = g.Transform.Position;
                var rise = g.slope == 0 ? 0 : g.length * MathF.Tan(g.slope * (MathF.PI / 180f));
                pieces.Add(new Piece(go, p.X, p.X + g.length, p.Y, p.Y + rise));
            }
            else if ((go.Tag == Tags.Background || go.Tag == Tags.Ground) && !InGroundPiece(go))
            {
                foreach (var box in go.GetComponents<BoxCollider2D>())
                    if (!box.IsTrigger && Box(box) is var (min, max)) pieces.Add(new Piece(go, min.X, max.X, max.Y, max.Y));
            }
        }
        pieces.Sort((a, b) => a.Left.CompareTo(b.Left));
        return pieces;
    }

    /// <summary>The open stretches between runs of ground, left to right.</summary>
    public static IReadOnlyList<Gap> Gaps(IReadOnlyList<Piece> ground)
    {
        ArgumentNullException.ThrowIfNull(ground);
        var gaps = new List<Gap>();
        if (ground.Count == 0) return gaps;
        var reach = ground[0];
        foreach (var p in ground.Skip(1))
        {
            if (p.Left > reach.Right + Join) gaps.Add(new Gap(reach.Right, p.Left, reach, p));
            if (p.Right > reach.Right) reach = p;
        }
        return gaps;
    }

    /// <summary>Everything the chapter lacks to be played through; empty for a sound chapter.</summary>
    public static IReadOnlyList<Fault> Faults(GameObject chapter)
    {
        ArgumentNullException.ThrowIfNull(chapter);
        var faults = new List<Fault>();
        var setting = chapter.GetComponent<ChapterSetting>();
        var ground = Ground(chapter);
        if (ground.Count == 0)
        {
            faults.Add(new Fault((EngineObject?)setting ?? chapter, null, "the chapter has no ground (a GroundPiece, or a box tagged \"Background\"): the boy would fall from the start for ever"));
            return faults;
        }
        if (setting is not null)
        {
            if (Under(ground, setting.playerPosition) is null)
                faults.Add(new Fault(setting, nameof(setting.playerPosition), $"no ground under the boy's start (x {setting.playerPosition.X}, y {setting.playerPosition.Y}): he would fall for ever"));
            if (Under(ground, setting.dogPosition) is null)
                faults.Add(new Fault(setting, nameof(setting.dogPosition), $"no ground under the dog's start (x {setting.dogPosition.X}, y {setting.dogPosition.Y}): it would fall for ever"));
        }

        var gaps = Gaps(ground);
        var catchers = Catchers(chapter);
        foreach (var gap in gaps)
        {
            var ledge = MathF.Min(gap.Before.RightTop, gap.After.LeftTop);
            if (!Covered(catchers.Where(c => c.Top < ledge).Select(c => (c.Left, c.Right)), gap.Left, gap.Right))
                faults.Add(new Fault(gap.Before.Source, null, $"nothing catches a fall into the gap from x {gap.Left} to {gap.Right}: put a RespawnZone with a respawnPoint under the whole of it (templates/level/GapCatcher)"));
        }

        var exits = Objects(chapter).SelectMany(go => go.GetComponents<StageClearAtExit>()).ToList();
        if (exits.Count == 0)
            faults.Add(new Fault((EngineObject?)setting ?? chapter, null, "the chapter has no exit (a StageClearAtExit, as on templates/level/ExitDoor): it could never be cleared"));
        var start = setting is null ? null : Under(ground, setting.playerPosition);
        var bridges = Bridges(chapter);
        foreach (var exit in exits)
        {
            var at = new Vector2(exit.Transform.Position.X, exit.Transform.Position.Y);
            if (Under(ground, at) is not { } under)
            {
                faults.Add(new Fault(exit, null, $"the exit (x {at.X}, y {at.Y}) stands over no ground: the boy could never reach it"));
                continue;
            }
            if (start is not { } from) continue;
            var (lo, hi) = (MathF.Min(from.Left, under.Left), MathF.Max(from.Right, under.Right));
            foreach (var gap in gaps.Where(g => g.Left >= lo - Join && g.Right <= hi + Join))
            {
                if (!bridges.Any(b => b.Left <= gap.Left + Join && b.Right >= gap.Right - Join))
                    faults.Add(new Fault(exit, null, $"the gap from x {gap.Left} to {gap.Right} lies between the boy's start and the exit with nothing to cross it by (a moving platform whose run, or a bridge whose anchors, reach both sides)"));
            }
        }
        return faults;
    }

    /// <summary>The ground a point stands over: a piece spanning its x with its surface at or a little below it.</summary>
    public static Piece? Under(IReadOnlyList<Piece> ground, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(ground);
        foreach (var p in ground)
        {
            if (!p.Holds(at.X)) continue;
            var surface = p.SurfaceAt(at.X);
            if (surface <= at.Y + Join && surface >= at.Y - Reach) return p;
        }
        return null;
    }

    /// <summary>The areas that put a fallen boy back: their extent along the line and their top.</summary>
    public static IReadOnlyList<(float Left, float Right, float Top, float Bottom)> Catchers(GameObject chapter)
    {
        var list = new List<(float, float, float, float)>();
        foreach (var go in Objects(chapter))
        {
            if (go.GetComponent<RespawnZone>() is not { respawnPoint: not null }) continue;
            foreach (var box in go.GetComponents<BoxCollider2D>())
                if (box.IsTrigger && Box(box) is var (min, max)) list.Add((min.X, max.X, max.Y, min.Y));
        }
        return list;
    }

    // How far along the line a platform carries the boy (between the route markers that turn it round, or
    // its own box when none turns it), and the stretch a bridge lays its pieces over.
    private static List<(float Left, float Right)> Bridges(GameObject chapter)
    {
        var list = new List<(float, float)>();
        var objects = Objects(chapter).ToList();
        var markers = objects.Where(go => go.GetComponent<MovingGroundDirectionChangeInfo>() is not null).Select(go => go.Transform.Position).ToList();
        foreach (var go in objects)
        {
            if (go.GetComponent<DirectinalMovingGround>() is not null)
            {
                foreach (var box in go.GetComponents<BoxCollider2D>())
                {
                    if (box.IsTrigger) continue;
                    var (min, max) = Box(box);
                    var half = (max.X - min.X) / 2;
                    var x = (min.X + max.X) / 2;
                    var level = markers.Where(m => MathF.Abs(m.Y - (min.Y + max.Y) / 2) <= Reach).Select(m => m.X).ToList();
                    var left = level.Where(m => m <= x).DefaultIfEmpty(x).Max();
                    var right = level.Where(m => m >= x).DefaultIfEmpty(x).Min();
                    list.Add((left - half, right + half));
                }
            }
            // Its pieces are laid from the start anchor on, a step apart, the end anchor a step past the last.
            if (go.GetComponent<MobConnectie>() is { } bridge && go.Transform.ChildCount >= 1)
            {
                var a = go.Transform.GetChild(0).Position.X;
                var b = a + (bridge.Number + 1) * bridge.BetweenGap * go.Transform.LossyScale.X;
                list.Add((MathF.Min(a, b), MathF.Max(a, b)));
            }
        }
        return list;
    }

    private static bool Covered(IEnumerable<(float Left, float Right)> spans, float left, float right)
    {
        var reach = left;
        foreach (var (l, r) in spans.OrderBy(s => s.Left))
        {
            if (l > reach + Join) break;
            reach = MathF.Max(reach, r);
        }
        return reach >= right - Join;
    }

    private static (Vector2 Min, Vector2 Max) Box(BoxCollider2D box)
    {
        var t = box.Transform;
        var scale = new Vector2(MathF.Abs(t.LossyScale.X), MathF.Abs(t.LossyScale.Y));
        var centre = new Vector2(t.Position.X, t.Position.Y) + box.Offset * scale;
        var half = box.Size * scale / 2;
        return (centre - half, centre + half);
    }

    // A piece's own collider, once it has been laid out, is the piece already counted.
    private static bool InGroundPiece(GameObject go) => go.Transform.Parent?.GameObject.GetComponent<GroundPiece>() is not null;

    private static IEnumerable<GameObject> Objects(GameObject root)
    {
        yield return root;
        for (var i = 0; i < root.Transform.ChildCount; i++)
            foreach (var go in Objects(root.Transform.GetChild(i).GameObject)) yield return go;
    }
}
