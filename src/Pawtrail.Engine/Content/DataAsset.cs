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

/// <summary>
/// A keyed table authored as a list of pairs, <c>- {key: ..., value: ...}</c>. The loader binds each key
/// and value by the table's own types and adds them in order, so the table builds its own lookup state
/// (a stored hash is never taken from a file).
/// </summary>
public interface IAuthoredTable
{
    Type KeyType { get; }
    Type ValueType { get; }

    /// <summary>Adds one authored pair; throws <see cref="ArgumentException"/> for a pair it refuses (a repeated key).</summary>
    void AddAuthored(object? key, object? value);
}
