using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// The skill buttons a lesson is pointing at right now. A lesson marks its button every frame it is on;
/// what would fade the on-screen controls out of the way leaves a marked button in full view, or the
/// lesson's arrow would pulse at empty grass. A mark from this frame or the one before counts, since the
/// lesson and the fade step in no set order. A service of the world.
/// </summary>
public sealed class LessonButtons
{
    private readonly Dictionary<GameObject, int> _marked = [];

    public static LessonButtons Of(World world) => world.Services.Get<LessonButtons>();

    public void Mark(GameObject button, int frame)
    {
        if (_marked.Count > 8)
            foreach (var gone in _marked.Keys.Where(b => b.IsDestroyed).ToList()) _marked.Remove(gone);
        _marked[button] = frame;
    }

    public bool IsTaught(GameObject button, int frame)
        => _marked.TryGetValue(button, out var at) && at >= frame - 1 && !button.IsDestroyed;
}
