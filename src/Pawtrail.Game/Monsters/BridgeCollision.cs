using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// One piece of a <see cref="MobConnectie"/> bridge: the boy's first step on it starts its break countdown;
/// broken, it falls, fades and is switched off. It also fades itself in when the bridge is revealed.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class BridgeCollision : Component
{
    // The timers' callbacks, made once: a method group would allocate a delegate every time.
    private Function? onBreakHere;
    private Function? onEndBreak;

    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public MobConnectie? head;
    [RuntimeOnly] public SpriteRenderer? sprite;

    /// <summary>Broken and fading out.</summary>
    [RuntimeOnly] public bool isDrop;

    /// <summary>The reveal has started.</summary>
    [RuntimeOnly] public bool isHide;

    /// <summary>The reveal is over.</summary>
    [RuntimeOnly] public bool isHideEnd;

    /// <summary>Shown from the boy's first step until the break, so a player sees the plank is giving way.</summary>
    [SpriteName] public string? crackSprite;

    protected override void OnStart()
    {
        head = Transform.Parent?.GameObject.GetComponent<MobConnectie>();
        timer = GetComponent<Timer>();
        sprite = GetComponent<SpriteRenderer>();
        isDrop = false;
        isHide = false;
        isHideEnd = false;
    }

    protected override void OnUpdate()
    {
        if (isHide && !isHideEnd) FadeIn();
        if (isDrop) FadeOut();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || head is null || timer is null) return;
        if (timer.StartTimer(head.BreakTime, onBreakHere ??= BreakHere) && !isDrop && crackSprite is not null && sprite is not null)
            sprite.Sprite = crackSprite;
    }

    public void BreakHere()
    {
        head?.Break(Transform.GetSiblingIndex());
        MusicPool.Instance?.PlayMusic("Bridge", false);
        CaptionBoard.Say(this, "Crack!");
        timer?.StartTimer(head?.DropTime ?? 0, onEndBreak ??= EndBreak);
        isDrop = true;
    }

    public void EndBreak() => GameObject.SetActive(false);

    public void HowlingHere()
    {
        if (!isHide) isHide = true;
    }

    /// <summary>Only the alpha rises: a piece hidden as transparent black comes back tinted black.</summary>
    public void FadeIn()
    {
        if (sprite is null) return;
        var c = sprite.Color;
        if (c.A > 1)
        {
            isHideEnd = true;
            return;
        }
        sprite.Color = c with { A = c.A + Time.DeltaTime };
    }

    public void FadeOut()
    {
        if (sprite is null || head is null) return;
        var c = sprite.Color;
        if (c.A <= 0) return;
        sprite.Color = c with { A = c.A - head.DropTime * Time.DeltaTime };
    }
}
