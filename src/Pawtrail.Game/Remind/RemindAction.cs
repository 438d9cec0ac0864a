namespace Pawtrail.Game.Remind;

/// <summary>
/// One step of a cutscene. The player calls <see cref="Execute"/> once a frame from the frame the action
/// starts until it answers false, and never again: an action plays once.
/// </summary>
public abstract class RemindAction
{
    /// <summary>Advances by <paramref name="dt"/> seconds; true while still running, false on the call that finishes.</summary>
    public abstract bool Execute(float dt);
}
