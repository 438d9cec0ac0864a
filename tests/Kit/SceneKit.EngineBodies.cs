namespace Pawtrail.Tests.Kit;

internal static partial class SceneKit
{
    // The physics tests watch bodies tip and spin as the simulation has them.
    private const bool BodiesStandUpright = false;
}
