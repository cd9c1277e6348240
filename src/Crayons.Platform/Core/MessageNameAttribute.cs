namespace Crayons.Platform;

/// <summary>
/// Marks a string field or property whose value is the name of a message the component sends
/// (a button's pressed method). The content check makes sure a component on the receiving object
/// handles it: the object in the member named <see cref="Target"/>, or the component's own object
/// when that member is unset.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MessageNameAttribute(string? target = null) : Attribute
{
    /// <summary>The member of the same component that holds the receiving object, if any.</summary>
    public string? Target { get; } = target;
}
