using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// Grows a card of text (a speech bubble, a lesson's card, the controls card) when the player asks for
/// larger text: the whole card scales, so its frame grows with its words and the lines keep their breaks.
/// <see cref="anchor"/>, a point in the card's own pixels, stays where it is: a bubble's tail keeps
/// pointing at the speaker's face. With the option off the card is left exactly as authored.
/// </summary>
public sealed class LargeTextScale : Component, IContentBound
{
    public const float Factor = 1.3f;

    /// <summary>How much larger; less than <see cref="Factor"/> for a card that would otherwise run into its neighbours.</summary>
    public float factor = Factor;

    /// <summary>The point, in the card's own pixels from its centre, that does not move as it grows.</summary>
    public Vector2 anchor;

    private bool _large;
    private int _seen = -1;
    private Vector3 _scale;
    private Vector3 _position;

    /// <summary>The card is drawn larger now.</summary>
    public bool IsLarge => _large;

    protected override void OnEnabled() => Follow();

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var options = GameOptions.Of(World);
        if (options.Revision == _seen) return;
        _seen = options.Revision;
        if (options.LargeText == _large) return;
        _large = options.LargeText;
        if (_large)
        {
            _scale = Transform.LocalScale;
            _position = Transform.LocalPosition;
            Transform.LocalScale = _scale * factor;
            // Own pixels reach the parent through the authored scale: move back by what the anchor gained.
            var gained = new Vector3(anchor.X * _scale.X, anchor.Y * _scale.Y, 0) * (factor - 1);
            Transform.LocalPosition = _position - gained;
        }
        else
        {
            Transform.LocalScale = _scale;
            Transform.LocalPosition = _position;
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(factor >= 1 && factor <= 2))
            issues.Error(nameof(factor), $"factor must be from 1 to 2 (how much larger the text is drawn), not {factor}");
    }
}
