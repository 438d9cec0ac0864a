using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Core;

/// <summary>Character name → that character's stage data.</summary>
public class StageNameDictionary : SerializableDictionary<string, CharacterStageData>
{
    public StageNameDictionary() : base() { }
}

/// <summary>Title screen state → the screen's object.</summary>
public class StartUIStateDictionary : SerializableDictionary<StartUIStateController.State, GameObject>
{
    public StartUIStateDictionary() : base() { }
}
