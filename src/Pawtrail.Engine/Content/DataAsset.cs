using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Content;

/// <summary>
/// Base of the game's authored data files (content/data/**). An asset is loaded once and shared by
/// every component that names it; cloning an object never copies it.
/// </summary>
public abstract class DataAsset : ISharedData
{
    /// <summary>The file name without extension.</summary>
    public string Name { get; set; } = "";

    public override string ToString() => $"{GetType().Name}({Name})";
}
