using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A bridge that is a monster. Between its two anchors (child 0 the start, child 1 the end) it lays a row of
/// <see cref="Number"/> pieces cloned from <see cref="Template"/>, each held to the one before it. A piece the
/// boy steps on gives way a moment later and takes every still-joined piece between it and the start with
/// it; the pieces beyond the break stay up, the first of them held from the start anchor instead.
/// The children's order is the row's order: a piece's sibling index is its number.
/// </summary>
public sealed class MobConnectie : MonsterObject, IContentBound
{
    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public GameObject? start;
    [RuntimeOnly] public GameObject? end;

    /// <summary>Pieces built, one less at each break.</summary>
    [RuntimeOnly] public int size;

    /// <summary>Some piece has broken: the row is never rebuilt again.</summary>
    [RuntimeOnly] public bool isBreak;

    [RuntimeOnly] public bool isAllBreak;

    public bool Hide = true;

    /// <summary>One piece, cloned for each place in the row.</summary>
    public GameObject? Template;

    /// <summary> - Setting (0 to 30): pieces in the row.</summary>
    public int Number = 5;

    /// <summary> - Setting (0 to 5): distance along local x between neighbours, anchors included.</summary>
    public float BetweenGap = 2;

    /// <summary> - Bridge Part (0 to 3): seconds from the boy's first step on a piece to its break.</summary>
    public float BreakTime = 0.5f;

    /// <summary> - Bridge Part (0 to 3): seconds from a break to the piece's removal; also its fade in alpha per second.</summary>
    public float DropTime = 2;

    protected override void OnStart()
    {
        info = GetComponent<MonsterInfo>();
        timer = GetComponent<Timer>();
        start = Transform.GetChild(0).GameObject;
        end = Transform.GetChild(1).GameObject;
        size = 0;
        isBreak = false;
        isAllBreak = false;
        UpdateBridge();
        SetHide_Connect(Hide);
        State = StateType.None;
    }

    protected override void OnUpdate()
    {
        // Tuning Number live reshapes the row, until the first break freezes it.
        if (!isBreak) UpdateBridge();
    }

    public void UpdateBridge()
    {
        while (size < Number) AddBridge();
        while (size > Number) RemoveBridge();
    }

    public void AddBridge()
    {
        var clone = Instantiate(Template!, Transform);
        clone.Name = "Bridge " + (size + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        BridgeSetSibling(Child(size), clone);
        size++;
        BridgeSetSibling(Child(size), end);
    }

    public void RemoveBridge()
    {
        // The destroyed piece stays a child until the frame ends; the end anchor is put in front of it.
        Destroy(Child(size));
        size--;
        BridgeSetSibling(Child(size), end);
    }

    /// <summary>Puts <paramref name="back"/> right after <paramref name="front"/>: in the children, one gap along, and held to it.</summary>
    public void BridgeSetSibling(GameObject? front, GameObject? back)
    {
        if (!front.Exists() || !back.Exists()) return;
        back!.Transform.SetSiblingIndex(front!.Transform.GetSiblingIndex() + 1);
        back.Transform.LocalPosition = new Vector3(front.Transform.LocalPosition.X + BetweenGap, 0, 0);
        var joint = back.GetComponent<FixedJoint2D>();
        if (joint is not null) joint.ConnectedBody = front.GetComponent<Rigidbody2D>();
    }

    /// <summary>
    /// Hides every piece as transparent white, or with false leaves them as authored and shown. White, as
    /// every hidden monster is: the reveal only raises the alpha, and from black the planks would come back
    /// as black silhouettes instead of their own picture.
    /// </summary>
    public void SetHide_Connect(bool b)
    {
        isHide = !b;
        isHideEnd = !b;
        if (!b) return;
        for (var i = 1; i <= size; i++)
        {
            var piece = Child(i)?.GetComponent<SpriteRenderer>();
            if (piece is not null) piece.Color = new Color(1, 1, 1, 0);
        }
    }

    /// <summary>One bark starts the reveal of every piece still in the row.</summary>
    public void HideHowling_Connect()
    {
        if (isHide) return;
        for (var i = 1; i <= size; i++)
        {
            var piece = Child(i)?.GetComponent<BridgeCollision>();
            if (piece is not null) piece.isHide = true;
        }
        isHide = true;
        CaptionBoard.Say(this, Stirs);
    }

    public override void Dog_Howling()
    {
        HideHowling_Connect();
        Log.Info("Dog::Howling-Connect");
    }

    /// <summary>Lets the piece at <paramref name="index"/> fall and carries the break on towards the start anchor.</summary>
    public void Break(int index)
    {
        isBreak = true;
        var joint = Child(index)?.GetComponent<FixedJoint2D>();
        if (joint is not null) joint.Enabled = false;
        var next = Child(index + 1)?.GetComponent<FixedJoint2D>();
        if (next is not null) next.ConnectedBody = start?.GetComponent<Rigidbody2D>();
        LevitationBridge(index - 1);
        size--;
    }

    /// <summary>
    /// Breaks the piece at <paramref name="index"/> if it is still joined and the one after it has just let
    /// go: a loose piece, or the start anchor, ends the cascade.
    /// </summary>
    public void LevitationBridge(int index)
    {
        var a = Child(index);
        var b = Child(index + 1);
        if (a is null || b is null || a == start) return;
        var aJoint = a.GetComponent<FixedJoint2D>();
        var bJoint = b.GetComponent<FixedJoint2D>();
        if (aJoint is { Enabled: true } && bJoint is { Enabled: false })
            a.GetComponent<BridgeCollision>()?.BreakHere();
    }

    public bool isAllbreak() => size == 0;

    private GameObject? Child(int index)
        => index >= 0 && index < Transform.ChildCount ? Transform.GetChild(index).GameObject : null;

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (Number < 0)
            issues.Error(nameof(Number), $"Number must be 0 or more, not {Number}");
        if (Template is null)
        {
            issues.Error(nameof(Template), "names no piece to build the bridge from: give it a piece template ({template: BridgePiece})");
        }
        else
        {
            // Without these a clone could be neither placed, held, nor broken.
            if (Template.GetComponent<BridgeCollision>() is null)
                issues.Error(nameof(Template), $"the piece '{Template.Name}' has no BridgeCollision: it would never break");
            if (Template.GetComponent<FixedJoint2D>() is null || Template.GetComponent<Rigidbody2D>() is null)
                issues.Error(nameof(Template), $"the piece '{Template.Name}' needs a Rigidbody2D and a FixedJoint2D to be held in the row");
            // A plank is a child of the monster: only as walkable ground is it not a part the dog bumps into.
            if (Template.GetComponents<Collider2D>().Any(c => !c.IsTrigger) && !Template.CompareTag(Tags.Background))
                issues.Error(nameof(Template), $"the piece '{Template.Name}' is solid but not tagged \"{Tags.Background}\": the boy could not walk it, and the dog would bump into every plank as a part of the monster");
        }
        if (!float.IsFinite(BetweenGap))
            issues.Error(nameof(BetweenGap), $"BetweenGap must be a number, not {BetweenGap}");
    }
}
