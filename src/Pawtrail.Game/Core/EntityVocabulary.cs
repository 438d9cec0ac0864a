namespace Pawtrail.Game.Core;

/// <summary>State of the boy and of the dog; every change goes through the holder's HandleState.</summary>
public enum EEntityState
{
    IDLE = 0,
    WALK = 1,
    PREPARE_THROW = 2,
    THROW = 3,
    RUN = 4,
    CATCH = 5,
    BARK = 6,
    SIT = 7,
    AUTO_SIT = 8,
}

/// <summary>
/// The side a character faces. Right is the negative value, against the screen's x axis: throws and
/// facings are computed with these exact numbers (−facing as a throw's x sign, 2 × side − 1 as a facing).
/// </summary>
public enum EDirection
{
    RIGHT = -1,
    STATIC = 0,
    LEFT = 1,
}

/// <summary>The place for the boy's current state.</summary>
public static class PlayerState
{
    public static EEntityState currentState = EEntityState.IDLE;
}
