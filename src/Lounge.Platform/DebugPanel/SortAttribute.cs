namespace Lounge.Platform.DebugPanel;

/// <summary>The option's place in its category (lower first; options without one come after, by name).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class SortAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
