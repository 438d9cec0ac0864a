using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.DevRigs;

/// <summary>
/// Sets off every siren in the scene on a key, so its wave can be watched without a fetch to bump it.
/// </summary>
public sealed class SirenKey : Component
{
    public Key key = Key.R;

    protected override void OnUpdate()
    {
        if (key == Key.None || !World.Input.WasKeyPressed(key)) return;
        foreach (var siren in World.FindObjectsOfType<ISiren>()) siren.StartSiren();
    }
}
