namespace Pawtrail.Game.Core;

/// <summary>
/// The tags the game tests contacts and look-ups by. The dog has no tag of its own: what needs to know
/// it (plates, push buttons) goes by its name, <see cref="ObjectNames.Dog"/>.
/// </summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Monster = "Monster";

    /// <summary>Walkable ground.</summary>
    public const string Background = "Background";

    public const string MovingGround = "MovingGround";
    public const string Ball = "Ball";

    /// <summary>What a ball bounces on.</summary>
    public const string Ground = "Ground";

    public const string Siren = "Siren";
    public const string TutorialBlock = "TutorialBlock";

    /// <summary>A moving platform's route marker.</summary>
    public const string Trigger = "Trigger";

    /// <summary>A chapter's root.</summary>
    public const string StageData = "StageData";

    public const string MainCamera = Engine.Rendering.Camera.MainCameraTag;
}

/// <summary>
/// Names of scene objects that are compared as identity: plates, push buttons and the progress
/// markers know the boy and the dog by name, not by tag.
/// </summary>
public static class ObjectNames
{
    public const string Player = "Player";
    public const string Dog = "Dog";
}

/// <summary>The physics layers the game switches between; project.yaml says what each collides with.</summary>
public static class Layers
{
    /// <summary>The thrown ball: it passes through the boy and the dog's body.</summary>
    public const int Ball = 9;

    /// <summary>The dog's reach for the ball, which meets the ball alone.</summary>
    public const int Fetch = 12;

    /// <summary>The boy and the dog wherever they walk.</summary>
    public const int Actors = 13;

    /// <summary>An actor standing on a moving platform.</summary>
    public const int Riding = 15;
}
