/*
 * Fetches the sprite library from the world's services and passes it to each art class's Paint in
 * turn, so the library has to be among those services before Install runs.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Game.Art;

/// <summary>Paints every sprite the game uses into the world's sprite library, once, at start-up.</summary>
public static class GameArt
{
    public static void Install(World world)
    {
        var library = world.Services.Get<SpriteLibrary>();
        // One sprite stands for the whole set: a library that already holds it is left as it is,
        // so repeated calls don't paint again.
        if (library.TryGet(PlaygroundArt.CritterHop0, out _)) return;
        PlaygroundArt.Paint(library);
        BoyArt.Paint(library);
        DogArt.Paint(library);
        MemoryArt.Paint(library);
        LevelArt.Paint(library);
        OrchardArt.Paint(library);
        LakesideArt.Paint(library);
        UiArt.Paint(library);
        TitleArt.Paint(library);
        MonsterArt.Paint(library);
        EffectArt.Paint(library);
        SirenArt.Paint(library);
        ReapieArt.Paint(library);
        DoorArt.Paint(library);
        FishArt.Paint(library);
        BridgeArt.Paint(library);
        ExitArt.Paint(library);
        GuidanceArt.Paint(library);
    }
}
