namespace Pawtrail.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. A renderer on a later layer is always drawn over one on an
/// earlier layer, whatever their orders and depths.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Foreground = "Foreground";
    public const string UI = "UI";

    private static readonly string[] s_names = [Background, Default, Foreground, UI];

    public static IReadOnlyList<string> Names => s_names;

    public static int DefaultIndex => 1;

    public static bool TryGetIndex(string name, out int index)
    {
        index = Array.IndexOf(s_names, name);
        return index >= 0;
    }

    /// <summary>The layer's place in the drawing order; unknown names throw, listing the known ones.</summary>
    public static int IndexOf(string name)
    {
        if (TryGetIndex(name, out var index)) return index;
        throw new ArgumentException($"Unknown sorting layer '{name}'; the layers are {string.Join(", ", s_names)}.", nameof(name));
    }

    public static string NameOf(int index)
        => (uint)index < (uint)s_names.Length ? s_names[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"Sorting layers go from 0 to {s_names.Length - 1}.");
}
