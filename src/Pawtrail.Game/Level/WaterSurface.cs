using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Level;

/// <summary>
/// A stretch of still water that lays itself out: surface tiles along its top, deep water under them and
/// a few glints of light drifting along the surface, each coming round again at the near end. Its origin
/// is the left end of the surface line. Drawn in front of the fish, and see-through, so a swimming fish
/// shows as a shape under the water and a leaping one comes out of it.
/// </summary>
public sealed class WaterSurface : Component, IContentBound, ISpriteUser
{
    /// <summary>Width in units: whole surface tiles.</summary>
    public float length = 8;

    /// <summary>How far the water reaches below its surface.</summary>
    public float depth = 3;

    /// <summary>Units per second the glints drift to the right.</summary>
    public float glintSpeed = 0.4f;

    /// <summary>Glints per surface tile.</summary>
    public float glintsPerTile = 0.5f;

    public int sortingOrder = 13;

    private const string GlintName = "Glint";
    private readonly List<Transform> _glints = [];

    protected override void OnCreated()
    {
        if (Transform.Find("Surface 1") is null) Build();
        foreach (var child in Transform.Children)
            if (child.Name.StartsWith(GlintName, StringComparison.Ordinal)) _glints.Add(child);
    }

    protected override void OnUpdate()
    {
        var dx = glintSpeed * Time.DeltaTime;
        var margin = FishArt.GlintSize.X / 2;
        foreach (var g in _glints)
        {
            var p = g.LocalPosition;
            p.X += dx;
            // Round again once it slides off the far end, so the water never runs out of light.
            if (p.X > length - margin) p.X -= length - 2 * margin;
            else if (p.X < margin) p.X += length - 2 * margin;
            g.LocalPosition = p;
        }
    }

    /// <summary>The pieces are made when the water comes alive; a scene loading needs their art before that.</summary>
    void ISpriteUser.AddSpriteNeeds(SpriteNeeds needs)
    {
        needs.AddFor(this, FishArt.WaterSurface);
        needs.AddFor(this, FishArt.WaterGlint);
        var below = depth - FishArt.SurfaceTile.Y;
        if (below <= 0 || !needs.Library.TryGet(FishArt.WaterDeep, out var deep)) return;
        needs.AddWorld(FishArt.WaterDeep, SpriteNeeds.ScaleOf(Transform) * new Vector2(length, below) / deep.Size);
    }

    private void Build()
    {
        var tile = FishArt.SurfaceTile;
        var count = (int)MathF.Round(length / tile.X);
        for (var i = 0; i < count; i++)
            Piece($"Surface {i + 1}", FishArt.WaterSurface, new Vector2(tile.X * (i + 0.5f), 0), sortingOrder, Vector2.Zero);
        var below = depth - tile.Y;
        if (below > 0)
            Piece("Deep", FishArt.WaterDeep, new Vector2(length / 2, -tile.Y - below / 2), sortingOrder, new Vector2(length, below));

        var glints = Math.Max(1, (int)MathF.Round(count * glintsPerTile));
        var margin = FishArt.GlintSize.X / 2;
        for (var i = 0; i < glints; i++)
        {
            // Spread evenly, a little up and down so they do not read as a dotted line.
            var x = margin + (length - 2 * margin) * (i + 0.3f) / glints;
            var y = -0.2f - 0.14f * (i % 3);
            Piece($"{GlintName} {i + 1}", FishArt.WaterGlint, new Vector2(x, y), sortingOrder + 1, Vector2.Zero);
        }
    }

    private void Piece(string name, string sprite, Vector2 at, int order, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        r.Size = size;
        go.Transform.SetParent(Transform, worldPositionStays: false);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        var tile = FishArt.SurfaceTile.X;
        if (!(length > 0) || !float.IsFinite(length))
            issues.Error(nameof(length), $"length must be above 0, not {length}");
        else if (MathF.Abs(length / tile - MathF.Round(length / tile)) > 1e-3f)
            issues.Error(nameof(length), $"length {length} is not a whole number of surface tiles ({tile} units each)");
        if (!(depth >= 0) || !float.IsFinite(depth))
            issues.Error(nameof(depth), $"depth must be 0 or more, not {depth}");
        if (!float.IsFinite(glintSpeed))
            issues.Error(nameof(glintSpeed), $"glintSpeed must be a finite number, not {glintSpeed}");
        if (!(glintsPerTile >= 0) || !float.IsFinite(glintsPerTile))
            issues.Error(nameof(glintsPerTile), $"glintsPerTile must be 0 or more, not {glintsPerTile}");
    }
}
