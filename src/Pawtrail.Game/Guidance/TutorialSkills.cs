using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>What the tutorials share: the registry's skill buttons and the hold on the game.</summary>
public static class TutorialSkills
{
    public const int Throw = 0;
    public const int Bark = 1;
    public const int Sit = 2;

    /// <summary>Shows skill button <paramref name="index"/> of the registry; a scene without it shows nothing.</summary>
    public static void Show(int index)
    {
        var skills = SceneSetting.Instance?.Skills;
        if (skills is null || index >= skills.Length || !skills[index].Exists()) return;
        if (!skills[index].ActiveSelf) skills[index].SetActive(true);
        Keep(index);
    }

    /// <summary>Keeps skill button <paramref name="index"/> in full view this frame, however long the keys have been in hand.</summary>
    public static void Keep(int index)
    {
        var skills = SceneSetting.Instance?.Skills;
        if (skills is null || index >= skills.Length || !skills[index].Exists()) return;
        var world = World.Current;
        LessonButtons.Of(world).Mark(skills[index], world.Time.FrameCount);
    }

    public static bool Holding
    {
        set
        {
            // A way out of the chapter lowers the flag and asks for the next scene; a lesson still running
            // in that frame must not raise it again, or the next boy would never move.
            if (value && World.Current.Scenes.PendingLoad is not null) return;
            CameraRemindStatus.Instance.isRemindWorking = value;
        }
    }
}
