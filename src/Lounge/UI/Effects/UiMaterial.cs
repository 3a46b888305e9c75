using System.Numerics;
using Lounge.Engine;

namespace Lounge.UI.Effects;

/// <summary>
/// The named properties and keywords a graphic's effect is drawn with (the ripple's radii and colours, a rounded
/// graphic's size and radius): what the effect components write and their drawing reads.
/// </summary>
public sealed class UiMaterial(string name = "UiMaterial")
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    /// <summary>Property writes so far (a rewrite of an equal value counts too).</summary>
    public int Writes { get; private set; }

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        Writes++;
    }

    public float GetFloat(string property) => _floats.GetValueOrDefault(property);

    public void SetVector(string property, Vector4 value)
    {
        _vectors[property] = value;
        Writes++;
    }

    public Vector4 GetVector(string property) => _vectors.GetValueOrDefault(property);

    public bool HasProperty(string property) => _floats.ContainsKey(property) || _vectors.ContainsKey(property) || _colors.ContainsKey(property);

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        Writes++;
    }

    public Color GetColor(string property) => _colors.GetValueOrDefault(property);

    public void SetKeyword(string keyword, bool on)
    {
        if (on) _keywords.Add(keyword);
        else _keywords.Remove(keyword);
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>A new material with the same properties and keywords.</summary>
    public UiMaterial Copy()
    {
        var copy = new UiMaterial(Name);
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        copy._keywords.UnionWith(_keywords);
        return copy;
    }
}
