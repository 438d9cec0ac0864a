namespace Pawtrail.Tests.Kit;

internal static partial class SceneKit
{
    // The boy, the dog and the monsters never tip over, so the bodies built for them stand upright.
    private const bool BodiesStandUpright = true;
}
