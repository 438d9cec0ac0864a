using System.Runtime.CompilerServices;

namespace Pawtrail.Tests.Kit;

/// <summary>
/// Tests keep their preferences in memory or in a folder of their own; should one ever open the store without
/// a folder, it finds an empty configuration folder of this test run's own, never the developer's saved game.
/// </summary>
internal static class OwnConfigFolder
{
#pragma warning disable CA2255 // it must be in place before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAway()
    {
        var folder = Directory.CreateTempSubdirectory("pawtrail-config-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
    }
}
