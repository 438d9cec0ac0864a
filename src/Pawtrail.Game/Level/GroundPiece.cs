using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Level;

/// <summary>
/// A stretch of walkable ground, flat or a ramp, that lays itself out from the art's tile sizes: grass
/// blocks or ramp tiles along its surface, plain soil below them, rounded cliff ends where asked, and one
/// box collider on a child that takes this object's tag and layer ("Background" on the ground's layer,
/// so the boy walks along its slope). Its origin is the left end of its walking surface. Everything is
/// made when the piece is created, so physics and the state dump see it from the first frame.
/// </summary>
public sealed class GroundPiece : Component, IContentBound, ISpriteUser
{
    public enum GroundEnd
    {
        /// <summary>The next piece carries on from here.</summary>
        Open = 0,
        /// <summary>The ground stops in a rounded edge over a drop (flat pieces only).</summary>
        Cliff = 1,
    }

    /// <summary>How far the piece runs sideways, in units: whole blocks when flat, whole ramp tiles when sloped.</summary>
    public float length;

    /// <summary>Degrees: 0 is flat, positive climbs to the right, negative goes down; only angles the art has ramps for.</summary>
    public float slope;

    /// <summary>How far the soil reaches below the piece's lowest surface point.</summary>
    public float depth;

    /// <summary>A ramp's collider thickness under its surface.</summary>
    public float rampThickness;

    /// <summary>How far a ramp's collider runs on under the lower ground it meets, so the crease has no notch to catch a foot.</summary>
    public float tuck;

    public GroundEnd leftEnd;
    public GroundEnd rightEnd;

    /// <summary>The chapter's light on the ground's grass and soil (white leaves the paint as it is).</summary>
    public Color tint = Color.White;

    private const string ColliderName = "Collider";

    // Soil behind everything, the surface tiles, the cliff ends' grass lips over the tiles they meet.
    private const int SoilOrder = -2;
    private const int SurfaceOrder = 0;
    private const int EdgeOrder = 1;

    private const float Tolerance = 1e-3f;

    /// <summary>The collider the piece made.</summary>
    public BoxCollider2D? Collider { get; private set; }

    protected override void OnCreated()
    {
        // A clone of a live piece already carries what its original made.
        if (Transform.Find(ColliderName) is { } made)
        {
            Collider = made.GameObject.GetComponent<BoxCollider2D>();
            return;
        }
        Build();
    }

    private bool IsFlat => slope == 0;

    private float Rise => SurfaceAt(length);

    /// <summary>Surface height at x, from the left end.</summary>
    private float SurfaceAt(float x) => IsFlat ? 0 : x * MathF.Tan(slope * (MathF.PI / 180f));

    /// <summary>The tiles are laid when the piece comes alive; a scene loading needs their art before that.</summary>
    void ISpriteUser.AddSpriteNeeds(SpriteNeeds needs)
    {
        needs.AddFor(this, LevelArt.Ground);
        needs.AddFor(this, LevelArt.GroundEdge);
        needs.AddFor(this, LevelArt.Cliff);
        needs.AddFor(this, LevelArt.Soil);
        if (!IsFlat) needs.AddFor(this, LevelArt.RampFor(MathF.Abs(slope)));
    }

    private void Build()
    {
        var bottom = MathF.Min(0, Rise) - depth;
        if (IsFlat) BuildFlat(bottom);
        else BuildRamp(bottom);
        BuildCollider();
    }

    private void BuildFlat(float bottom)
    {
        var block = LevelArt.GroundBlock;
        var count = TileCount(block.X);
        for (var i = 0; i < count; i++)
        {
            var x = block.X * (i + 0.5f);
            Tile($"Block {i + 1}", LevelArt.Ground, new Vector2(x, -block.Y / 2), SurfaceOrder);
            SoilColumn(i, x, -block.Y, bottom);
        }
        if (leftEnd == GroundEnd.Cliff) CliffEnd("Left", 0, -block.Y, bottom, flip: true);
        if (rightEnd == GroundEnd.Cliff) CliffEnd("Right", length, -block.Y, bottom, flip: false);
    }

    /// <summary>A rounded edge on the end block and a cliff face under it, down as far as the soil goes.</summary>
    private void CliffEnd(string side, float x, float top, float bottom, bool flip)
    {
        Tile($"Edge {side}", LevelArt.GroundEdge, new Vector2(x, top / 2), EdgeOrder, flip);
        var h = LevelArt.CliffSize.Y;
        var rows = (int)MathF.Ceiling((top - bottom) / h - Tolerance);
        for (var j = 0; j < rows; j++)
            Tile($"Cliff {side} {j + 1}", LevelArt.Cliff, new Vector2(x, top - h * (j + 0.5f)), EdgeOrder, flip);
    }

    private void BuildRamp(float bottom)
    {
        var run = LevelArt.RampRun;
        var sprite = LevelArt.RampFor(MathF.Abs(slope))!;
        var count = TileCount(run);
        for (var i = 0; i < count; i++)
        {
            var x = run * (i + 0.5f);
            Tile($"Ramp {i + 1}", sprite, new Vector2(x, SurfaceAt(x)), SurfaceOrder, flip: slope < 0);
            // Each tile's soil reaches RampDepth below its low end; the plain soil carries on from there.
            var low = MathF.Min(SurfaceAt(run * i), SurfaceAt(run * (i + 1)));
            SoilColumn(i, x, low - LevelArt.RampDepth, bottom);
        }
    }

    /// <summary>Plain soil under one surface tile, from <paramref name="top"/> down past <paramref name="bottom"/>.</summary>
    private void SoilColumn(int column, float x, float top, float bottom)
    {
        var tile = LevelArt.SoilTile;
        var rows = (int)MathF.Ceiling((top - bottom) / tile.Y - Tolerance);
        for (var j = 0; j < rows; j++)
            Tile($"Soil {column + 1}.{j + 1}", LevelArt.Soil, new Vector2(x, top - tile.Y * (j + 0.5f)), SoilOrder);
    }

    private void BuildCollider()
    {
        var go = new GameObject(ColliderName) { Tag = GameObject.Tag, Layer = GameObject.Layer };
        var box = go.AddComponent<BoxCollider2D>();
        if (IsFlat)
        {
            var h = LevelArt.GroundBlock.Y;
            go.Transform.LocalPosition = new Vector3(length / 2, -h / 2, 0);
            box.Size = new Vector2(length, h);
        }
        else
        {
            var a = slope * (MathF.PI / 180f);
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var normal = new Vector2(-along.Y, along.X);
            // Half the tuck towards the low end: the left one when climbing, the right one going down.
            var towardsLow = slope > 0 ? -along : along;
            var centre = new Vector2(length / 2, Rise / 2) - normal * (rampThickness / 2) + towardsLow * (tuck / 2);
            go.Transform.LocalPosition = new Vector3(centre, 0);
            go.Transform.LocalEulerAngles = new Vector3(0, 0, slope);
            box.Size = new Vector2(length / MathF.Cos(a) + tuck, rampThickness);
        }
        go.Transform.SetParent(Transform, worldPositionStays: false);
        Collider = box;
    }

    private void Tile(string name, string sprite, Vector2 at, int order, bool flip = false)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.FlipX = flip;
        r.Color = tint;
        go.Transform.SetParent(Transform, worldPositionStays: false);
    }

    private int TileCount(float tile) => (int)MathF.Round(length / tile);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        var tile = IsFlat ? LevelArt.GroundBlock.X : LevelArt.RampRun;
        var what = IsFlat ? "ground block" : "ramp tile";
        if (!(length > 0) || !float.IsFinite(length))
            issues.Error(nameof(length), $"length must be above 0, not {length}");
        else if (MathF.Abs(length / tile - MathF.Round(length / tile)) > Tolerance)
            issues.Error(nameof(length), $"length {length} is not a whole number of {what}s ({tile} units each)");
        if (!float.IsFinite(slope) || (!IsFlat && LevelArt.RampFor(MathF.Abs(slope)) is null))
            issues.Error(nameof(slope), $"slope {slope} has no ramp art: use 0, ±20, ±25 or ±30");
        if (!(depth >= 0) || !float.IsFinite(depth))
            issues.Error(nameof(depth), $"depth must be 0 or more, not {depth}");
        if (!IsFlat && (!(rampThickness > 0) || !float.IsFinite(rampThickness)))
            issues.Error(nameof(rampThickness), $"a ramp's rampThickness must be above 0, not {rampThickness}");
        if (!(tuck >= 0) || !float.IsFinite(tuck))
            issues.Error(nameof(tuck), $"tuck must be 0 or more, not {tuck}");
        if (tint.A < 1)
            issues.Error(nameof(tint), $"tint must be opaque, or the sky shows through the ground: alpha {tint.A}");
        if (!IsFlat && (leftEnd == GroundEnd.Cliff || rightEnd == GroundEnd.Cliff))
            issues.Error(nameof(slope), "only a flat piece can end in a cliff");
    }
}
