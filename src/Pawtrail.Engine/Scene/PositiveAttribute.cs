namespace Pawtrail.Engine.Scene;

/// <summary>
/// A number, or each number of a vector, that content must give above zero: a size or scale the physics
/// or the drawing divides by, where zero makes a wall nobody meets or an actor squashed to a point.
/// Every number in content is finite in any case; this is the rule on top for sizes.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PositiveAttribute : Attribute
{
    /// <summary>Zero is fine too (a trigger circle that grows from nothing); below zero still is not.</summary>
    public bool OrZero { get; init; }
}
