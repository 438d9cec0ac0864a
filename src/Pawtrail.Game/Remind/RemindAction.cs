namespace Pawtrail.Game.Remind;

/// <summary>
/// One step of a cutscene. The player calls <see cref="Execute"/> once a frame from the frame the action
/// starts until it answers false, and never again: an action plays once.
/// </summary>
public abstract class RemindAction
{
    /// <summary>Advances by <paramref name="dt"/> seconds; true while still running, false on the call that finishes.</summary>
    public abstract bool Execute(float dt);

    /// <summary>
    /// Puts everything the action would still do in its end state at once, as if its remaining calls had
    /// all been made, except that sounds are not played: a skipped cutscene must leave the scene as a
    /// full play leaves it. It is not called again afterwards, nor is <see cref="Execute"/>.
    /// </summary>
    public abstract void Finish();
}
