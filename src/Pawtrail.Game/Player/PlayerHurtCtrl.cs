using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Makes the boy's hurts felt: a blow gives him a flinch (his picture cringes and shudders), a red flush
/// that fades back and a thump; being put back after a fall flashes the screen dark and back with a
/// whistle and a chime. None of it moves him or touches his hit points, so play goes on exactly as it would.
/// </summary>
public sealed class PlayerHurtCtrl : Component, IPlayerHurtFeedback
{
    public const string HitSound = "Hurt";
    public const string FallSound = "Fall";

    public const float TintSeconds = 0.35f;
    public const float FlinchSeconds = 0.3f;
    public const float FlashSeconds = 0.6f;

    // How far the flush takes green and blue down at its height, and how hard the picture squashes.
    private const float TintDepth = 0.6f;
    private const float Squash = 0.14f;
    private const float Pinch = 0.04f;
    private const float Shudder = 0.06f;
    private const float ShudderRate = 70f;
    private const float FlashAlpha = 0.85f;

    /// <summary>The boy's picture: it is the part that flinches (his body and its collider stay put).</summary>
    public Transform? body;

    public SpriteRenderer? bodySprite;

    /// <summary>A full-screen image, switched off until a fall flashes it; a scene may have none.</summary>
    public Image? flash;

    [RuntimeOnly] public float tintLeft;
    [RuntimeOnly] public float flinchLeft;
    [RuntimeOnly] public float flashLeft;

    // What the flush and the flinch put back: the picture's own colour and pose before the blow.
    private Vector3 _restRgb = Vector3.One;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _restPosition;

    public void Hit()
    {
        if (bodySprite.Exists() && tintLeft <= 0)
        {
            var c = bodySprite!.Color;
            _restRgb = new Vector3(c.R, c.G, c.B);
        }
        if (body.Exists() && flinchLeft <= 0)
        {
            _restScale = body!.LocalScale;
            _restPosition = body.LocalPosition;
        }
        tintLeft = TintSeconds;
        flinchLeft = FlinchSeconds;
        ApplyTint();
        ApplyFlinch();
        MusicPool.Instance?.PlayMusic(HitSound, false);
        CaptionBoard.Say(this, "Ouch!");
        Log.Info("Player::Hurt");
    }

    public void PutBack()
    {
        flashLeft = FlashSeconds;
        if (flash.Exists()) flash!.GameObject.SetActive(true);
        ApplyFlash();
        MusicPool.Instance?.PlayMusic(FallSound, false);
        CaptionBoard.Say(this, "Whoosh!");
        Log.Info("Player::PutBack");
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (tintLeft > 0)
        {
            tintLeft = MathF.Max(0, tintLeft - dt);
            ApplyTint();
        }
        if (flinchLeft > 0)
        {
            flinchLeft = MathF.Max(0, flinchLeft - dt);
            ApplyFlinch();
        }
        if (flashLeft > 0)
        {
            flashLeft = MathF.Max(0, flashLeft - dt);
            ApplyFlash();
            if (flashLeft <= 0 && flash.Exists()) flash!.GameObject.SetActive(false);
        }
    }

    private void ApplyTint()
    {
        if (!bodySprite.Exists()) return;
        var k = TintDepth * tintLeft / TintSeconds;
        var c = bodySprite!.Color;
        // The alpha is left alone: a cutscene may be fading him meanwhile.
        bodySprite.Color = new Color(_restRgb.X, _restRgb.Y * (1 - k), _restRgb.Z * (1 - k), c.A);
    }

    private void ApplyFlinch()
    {
        if (!body.Exists()) return;
        var k = flinchLeft / FlinchSeconds;
        // He cringes smaller, never larger: his picture is made at the size he is drawn.
        body!.LocalScale = _restScale * new Vector3(1 - Pinch * k, 1 - Squash * k, 1);
        body.LocalPosition = _restPosition + new Vector3(Shudder * k * MathF.Sin((FlinchSeconds - flinchLeft) * ShudderRate), 0, 0);
    }

    private void ApplyFlash()
    {
        if (!flash.Exists()) return;
        var c = flash!.Color;
        flash.Color = c with { A = FlashAlpha * flashLeft / FlashSeconds };
    }
}
