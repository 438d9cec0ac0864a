namespace Pawtrail.Engine.Scene;

/// <summary>
/// Marks a non-public field, or a property, as authored data: content files may set it and cloning
/// copies it. Public instance fields are authored data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of content files and out of cloning (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RuntimeOnlyAttribute : Attribute;
