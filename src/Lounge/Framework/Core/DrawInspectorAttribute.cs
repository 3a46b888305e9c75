namespace Lounge.Framework.Core;

/// <summary>Marks a field for the content tools; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DrawInspectorAttribute : Attribute;
