using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Captions;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>
/// Captions for the sounds that mean something: a short dark label over the thing that made the sound,
/// kept on the screen's edge when that thing is off screen, gone after a second and a half; and, while
/// captions are on, an arrow at the screen's edge towards a sensed monster that is off screen.
/// <para>
/// Actors call <see cref="Say"/> where they play their sound; with <see cref="GameOptions.Captions"/> off
/// that returns at once and the board makes nothing, so the scenes stay exactly as authored. The labels
/// are screen UI of their own, made in the active scene on first need and torn down when captions are
/// switched off; nothing of the game reads them.
/// </para>
/// </summary>
public sealed class CaptionBoard : IFrameSystem
{
    public const float ShowSeconds = 1.5f;
    public const float FadeSeconds = 0.5f;

    /// <summary>Pixels kept clear between a label or the arrow and the screen's edge.</summary>
    public const float EdgeMargin = 24f;

    public const float FontSize = 30f;
    public const float LabelHeight = 54f;
    public const float ArrowSize = 76f;

    /// <summary>The sprite of the arrow to a sensed monster, painted with the effects.</summary>
    public const string ArrowSprite = "ui/sense-arrow";

    // Screen pixels from a source's top (its origin unless told) up to its caption's middle: clear of the
    // alert over the dog, whatever the camera's zoom.
    private const float Lift = 180f;

    // The same words from (nearly) the same place at once are one caption: a bridge's cascade says "Crack!" once.
    private const float MergeSeconds = 0.3f;
    private const float MergeDistance = 3f;

    private static readonly Color LabelColor = new(0.17f, 0.13f, 0.2f, 0.88f);
    private static readonly Color LabelRim = new(1f, 0.96f, 0.88f, 0.35f);
    private static readonly Color TextColor = new(1f, 0.97f, 0.9f);

    /// <summary>One caption on screen.</summary>
    public sealed class Caption
    {
        public required string Text { get; init; }

        /// <summary>Followed while it exists; the caption then stays where it was last seen.</summary>
        public Transform? Source { get; init; }

        public Vector3 WorldPoint { get; internal set; }

        /// <summary>World units from the source's origin up to its top; the caption stands over that.</summary>
        public float Height { get; init; }
        public float Age { get; internal set; }

        /// <summary>The label's centre in screen pixels from the screen's centre, y up.</summary>
        public Vector2 ScreenPosition { get; internal set; }

        /// <summary>The source is off screen and the label is held at the edge.</summary>
        public bool AtEdge { get; internal set; }

        public float Alpha => Age <= ShowSeconds ? 1f : Math.Clamp(1 - (Age - ShowSeconds) / FadeSeconds, 0, 1);

        internal GameObject? Label;
        internal UIRect? Rect;
        internal Image? Back;
        internal Text? Words;
        internal float Width;
    }

    private readonly List<Caption> _shown = [];
    private readonly List<GameObject> _sensed = [];
    private World? _world;
    private GameObject? _root;
    private GameObject? _arrow;
    private Image? _arrowImage;
    private IMonsterSenses? _senses;
    private int _sensesLookup;

    /// <summary>The captions on screen now, oldest first.</summary>
    public IReadOnlyList<Caption> Shown => _shown;

    /// <summary>The arrow is out, pointing at <see cref="ArrowTarget"/>.</summary>
    public bool ArrowShown { get; private set; }

    /// <summary>The arrow's centre in screen pixels from the screen's centre, y up.</summary>
    public Vector2 ArrowPosition { get; private set; }

    /// <summary>Degrees, counter-clockwise from pointing right.</summary>
    public float ArrowAngle { get; private set; }

    public GameObject? ArrowTarget { get; private set; }

    /// <summary>The world's board, stepped every frame from its first use on.</summary>
    public static CaptionBoard Of(World world)
    {
        var board = world.Services.Get<CaptionBoard>();
        if (board._world != world)
        {
            board._world = world;
            world.AddFrameSystem(SystemSlot.Audio, board);
        }
        return board;
    }

    /// <summary>
    /// Shows <paramref name="text"/> over <paramref name="source"/> when captions are on; nothing otherwise.
    /// <paramref name="height"/>: world units from the source's origin up to its top, for something tall.
    /// </summary>
    public static void Say(Component source, string text, float height = 0)
    {
        var world = source.World;
        if (!GameOptions.Of(world).Captions) return;
        Of(world).Add(source.Transform, text, height);
    }

    public void Add(Transform source, string text, float height = 0)
    {
        var point = source.Position;
        foreach (var c in _shown)
        {
            if (c.Text == text && c.Age < MergeSeconds && Vector3.Distance(c.WorldPoint, point) < MergeDistance)
            {
                c.Age = 0;
                return;
            }
        }
        _shown.Add(new Caption { Text = text, Source = source, WorldPoint = point, Height = height });
    }

    public void Step(GameTime time)
    {
        var world = _world!;
        if (!GameOptions.Of(world).Captions)
        {
            if (_shown.Count > 0 || _root is not null) TearDown();
            return;
        }
        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            var c = _shown[i];
            c.Age += time.UnscaledDeltaTime;
            if (c.Alpha > 0) continue;
            if (c.Label.Exists()) world.Destroy(c.Label);
            _shown.RemoveAt(i);
        }
        var camera = Camera.FindMain(world);
        if (camera is null)
        {
            HideArrow();
            return;
        }
        if (_root is null || !_root.IsLive) MakeRoot(world);
        PlaceCaptions(camera);
        PlaceArrow(world, camera);
    }

    private void PlaceCaptions(Camera camera)
    {
        var half = UiLayout.ScreenCenter;
        for (var i = 0; i < _shown.Count; i++)
        {
            var c = _shown[i];
            if (c.Source.Exists() && c.Source!.GameObject.Exists()) c.WorldPoint = c.Source.Position;
            if (!c.Label.Exists()) MakeLabel(c);
            var screen = camera.WorldToScreenPoint(c.WorldPoint + new Vector3(0, c.Height, 0));
            var p = new Vector2(screen.X - half.X, screen.Y - half.Y + Lift);
            // Later captions step up over earlier ones they would cover.
            for (var j = 0; j < i; j++)
            {
                var o = _shown[j];
                if (MathF.Abs(o.ScreenPosition.X - p.X) < (o.Width + c.Width) / 2 && MathF.Abs(o.ScreenPosition.Y - p.Y) < LabelHeight)
                    p.Y = o.ScreenPosition.Y + LabelHeight + 6;
            }
            var limit = new Vector2(half.X - EdgeMargin - c.Width / 2, half.Y - EdgeMargin - LabelHeight / 2);
            var held = Vector2.Clamp(p, -limit, limit);
            c.AtEdge = held != p;
            c.ScreenPosition = held;
            c.Label!.Transform.LocalPosition = new Vector3(held, 0);
            var a = c.Alpha;
            c.Back!.Color = LabelColor with { A = LabelColor.A * a };
            c.Back.OutlineColor = LabelRim with { A = LabelRim.A * a };
            c.Words!.Color = TextColor with { A = a };
        }
    }

    private void PlaceArrow(World world, Camera camera)
    {
        var target = NearestOffScreenMonster(world, camera, out var screen);
        if (target is null)
        {
            HideArrow();
            return;
        }
        var half = UiLayout.ScreenCenter;
        var d = new Vector2(screen.X - half.X, screen.Y - half.Y);
        var reach = new Vector2(half.X - EdgeMargin - ArrowSize / 2, half.Y - EdgeMargin - ArrowSize / 2);
        // Where the line from the screen's centre to the monster leaves the inset screen.
        var k = MathF.Min(reach.X / MathF.Max(MathF.Abs(d.X), 1e-3f), reach.Y / MathF.Max(MathF.Abs(d.Y), 1e-3f));
        ArrowPosition = d * MathF.Min(k, 1);
        ArrowAngle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        ArrowTarget = target;
        ArrowShown = true;
        if (!_arrow.Exists()) MakeArrow();
        _arrow!.SetActive(true);
        _arrow.Transform.LocalPosition = new Vector3(ArrowPosition, 0);
        _arrow.Transform.LocalEulerAngles = new Vector3(0, 0, ArrowAngle);
    }

    private GameObject? NearestOffScreenMonster(World world, Camera camera, out Vector3 screen)
    {
        screen = default;
        if (_senses is not Component { IsDestroyed: false } senses || !senses.GameObject.Exists())
        {
            _senses = null;
            // Looked for again now and then only: a scene without a dog should not walk every object each frame.
            if (_sensesLookup-- > 0) return null;
            _sensesLookup = 30;
            _senses = world.FindObjectOfType<IMonsterSenses>();
            if (_senses is null) return null;
        }
        _sensed.Clear();
        _senses.CollectSensedMonsters(_sensed);
        var view = camera.ViewRect;
        var centre = camera.Transform.Position;
        GameObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var go in _sensed)
        {
            if (!go.Exists() || !go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            if (p.X >= view.X && p.X <= view.X + view.Width && p.Y >= view.Y && p.Y <= view.Y + view.Height) continue;
            var distance = new Vector2(p.X - centre.X, p.Y - centre.Y).LengthSquared();
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = go;
            screen = camera.WorldToScreenPoint(p);
        }
        return best;
    }

    private void HideArrow()
    {
        ArrowShown = false;
        ArrowTarget = null;
        if (_arrow.Exists() && _arrow!.ActiveSelf) _arrow.SetActive(false);
    }

    private void MakeRoot(World world)
    {
        foreach (var c in _shown) c.Label = null;
        _arrow = null;
        _root = world.CreateObject("Captions");
        // Over the world and the lessons, under the chapter's buttons and panel.
        _root.AddComponent<Canvas>().SortingOrder = 0;
    }

    private void MakeLabel(Caption c)
    {
        var label = _root!.World.CreateObject("Caption", _root.Transform);
        c.Width = MathF.Ceiling(c.Text.Length * FontSize * 0.56f + 44);
        c.Rect = label.AddComponent<UIRect>();
        c.Rect.Size = new Vector2(c.Width, LabelHeight);
        c.Back = label.AddComponent<Image>();
        c.Back.Shape = ImageShape.RoundedRectangle;
        c.Back.CornerRadius = LabelHeight / 2;
        c.Back.OutlineWidth = 2;
        c.Back.ShadowOffset = new Vector2(0, -4);
        c.Back.RaycastTarget = false;
        var words = _root.World.CreateObject("Words", label.Transform);
        words.AddComponent<UIRect>().Size = new Vector2(c.Width - 24, LabelHeight - 8);
        c.Words = words.AddComponent<Text>();
        c.Words.TextString = c.Text;
        c.Words.FontSize = FontSize;
        c.Words.Bold = true;
        c.Label = label;
    }

    private void MakeArrow()
    {
        _arrow = _root!.World.CreateObject("Sensed Monster Arrow", _root.Transform);
        _arrow.AddComponent<UIRect>().Size = new Vector2(ArrowSize, ArrowSize);
        _arrowImage = _arrow.AddComponent<Image>();
        _arrowImage.Sprite = ArrowSprite;
        _arrowImage.RaycastTarget = false;
    }

    private void TearDown()
    {
        _shown.Clear();
        HideArrow();
        if (_root.Exists()) _world!.Destroy(_root);
        _root = null;
        _arrow = null;
        _arrowImage = null;
    }
}
