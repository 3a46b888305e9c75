namespace Lounge.Engine;

/// <summary>A field that a copied object does not take over from its original (it starts at its default).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute;
