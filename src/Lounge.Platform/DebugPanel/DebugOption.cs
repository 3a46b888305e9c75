using System.Reflection;

namespace Lounge.Platform.DebugPanel;

/// <summary>One row of the panel: a public property or parameterless method of a registered options object.</summary>
public sealed class DebugOption
{
    internal DebugOption(object container, MemberInfo member, string category, DebugOptionKind kind, int? sort, NumberRangeAttribute? range)
    {
        Container = container;
        Member = member;
        Category = category;
        Kind = kind;
        Sort = sort;
        Range = range;
    }

    public object Container { get; }
    public MemberInfo Member { get; }
    public string Name => Member.Name;
    public string Category { get; }
    public DebugOptionKind Kind { get; }
    public int? Sort { get; }
    public NumberRangeAttribute? Range { get; }

    /// <summary>The value shown: the property's value, or null for an action.</summary>
    public object? Value => Member is PropertyInfo p ? p.GetValue(Container) : null;

    /// <summary>Sets a switch or a number (clamped to its range).</summary>
    public void Set(object value)
    {
        if (Member is not PropertyInfo { CanWrite: true } property || Kind is DebugOptionKind.ReadOnlyText or DebugOptionKind.Action)
            throw new InvalidOperationException($"The option {Name} cannot be set.");
        if (Kind == DebugOptionKind.Number && Range is { } range)
            value = (int)Math.Clamp(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), range.Min, range.Max);
        property.SetValue(Container, value);
    }

    /// <summary>Runs an action.</summary>
    public void Invoke()
    {
        if (Member is not MethodInfo method) throw new InvalidOperationException($"The option {Name} is not an action.");
        method.Invoke(Container, null);
    }
}
