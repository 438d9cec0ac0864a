using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Progress;

/// <summary>Switches the title scene between its screens.</summary>
public partial class StartUIStateController : Component
{
    /// <summary>The title's screens.</summary>
    public enum State
    {
        Logo = 0,
        Lobby = 1,
        Album = 2,
    }
}
