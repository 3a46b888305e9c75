namespace Lounge.Platform.Firebase;

/// <summary>One named event parameter: a 64-bit integer, a double or a text.</summary>
public sealed class Parameter
{
    public Parameter(string name, long value) : this(name, (object)value, "long")
    {
    }

    public Parameter(string name, double value) : this(name, (object)value, "double")
    {
    }

    public Parameter(string name, string value) : this(name, (object)value, "string")
    {
    }

    private Parameter(string name, object value, string kind)
    {
        Name = name;
        Value = value;
        Kind = kind;
    }

    public string Name { get; }

    /// <summary>A long, a double or a string.</summary>
    public object Value { get; }

    /// <summary>"long", "double" or "string", as recorded.</summary>
    public string Kind { get; }

    public override string ToString() => $"{Name}={Value} ({Kind})";
}
