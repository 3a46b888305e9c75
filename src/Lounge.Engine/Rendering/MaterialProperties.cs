using System.Numerics;
using System.Runtime.InteropServices;
using Lounge.Engine.UI;

namespace Lounge.Engine.Rendering;

/// <summary>The kind of value a material property holds.</summary>
public enum MaterialPropertyKind
{
    Int,
    Float,
    Vector,
    VectorArray,
    Texture,
}

/// <summary>One property value; a vector array keeps the array it was first given the length of.</summary>
public struct MaterialProperty
{
    public int Id;
    public MaterialPropertyKind Kind;
    public int IntValue;
    public float FloatValue;
    public Vector4 VectorValue;
    public Vector4[]? ArrayValue;
    public Texture2D? TextureValue;
}

/// <summary>
/// Shader property values by identifier (<see cref="Shader.PropertyToID"/>): integers, floats, four-float vectors
/// (colours are vectors of 0..1 channels), fixed-length vector arrays and textures. Setting a value in place
/// allocates nothing once the property exists. <see cref="Version"/> grows on every change.
/// </summary>
public sealed class MaterialProperties
{
    private readonly List<MaterialProperty> _entries = [];
    private readonly Dictionary<int, int> _index = [];

    public int Version { get; private set; }

    /// <summary>Every property in the order it was first set.</summary>
    public ReadOnlySpan<MaterialProperty> Entries => CollectionsMarshal.AsSpan(_entries);

    public int Count => _entries.Count;

    public bool Has(int id) => _index.ContainsKey(id);

    public bool TryGet(int id, out MaterialProperty property)
    {
        if (_index.TryGetValue(id, out var i))
        {
            property = _entries[i];
            return true;
        }
        property = default;
        return false;
    }

    public void SetInt(int id, int value)
    {
        ref var e = ref Slot(id, MaterialPropertyKind.Int);
        e.IntValue = value;
    }

    public void SetFloat(int id, float value)
    {
        ref var e = ref Slot(id, MaterialPropertyKind.Float);
        e.FloatValue = value;
    }

    public void SetVector(int id, Vector4 value)
    {
        ref var e = ref Slot(id, MaterialPropertyKind.Vector);
        e.VectorValue = value;
    }

    public void SetTexture(int id, Texture2D? value)
    {
        ref var e = ref Slot(id, MaterialPropertyKind.Texture);
        e.TextureValue = value;
    }

    /// <summary>
    /// Copies values into the property's array. The first call fixes the length (a shader array has a fixed size):
    /// later, longer input is cut to it and shorter input leaves the entries past its end as they were.
    /// </summary>
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values)
    {
        ref var e = ref Slot(id, MaterialPropertyKind.VectorArray);
        if (e.ArrayValue is null)
        {
            if (values.Length == 0) throw new ArgumentException("A vector array property needs at least one entry when it is first set.", nameof(values));
            e.ArrayValue = values.ToArray();
            return;
        }
        values[..Math.Min(values.Length, e.ArrayValue.Length)].CopyTo(e.ArrayValue);
    }

    public int GetInt(int id) => TryGet(id, out var p) ? p.Kind == MaterialPropertyKind.Float ? (int)p.FloatValue : p.IntValue : 0;

    public float GetFloat(int id) => TryGet(id, out var p) ? p.Kind == MaterialPropertyKind.Int ? p.IntValue : p.FloatValue : 0;

    public Vector4 GetVector(int id) => TryGet(id, out var p) ? p.VectorValue : Vector4.Zero;

    public Texture2D? GetTexture(int id) => TryGet(id, out var p) ? p.TextureValue : null;

    /// <summary>The property's array itself (not a copy), or null.</summary>
    public Vector4[]? GetVectorArray(int id) => TryGet(id, out var p) ? p.ArrayValue : null;

    /// <summary>Copies every property of <paramref name="other"/> into this one (arrays are copied, not shared).</summary>
    public void CopyFrom(MaterialProperties other)
    {
        ArgumentNullException.ThrowIfNull(other);
        foreach (var p in other.Entries)
        {
            switch (p.Kind)
            {
                case MaterialPropertyKind.Int: SetInt(p.Id, p.IntValue); break;
                case MaterialPropertyKind.Float: SetFloat(p.Id, p.FloatValue); break;
                case MaterialPropertyKind.Vector: SetVector(p.Id, p.VectorValue); break;
                case MaterialPropertyKind.Texture: SetTexture(p.Id, p.TextureValue); break;
                case MaterialPropertyKind.VectorArray: SetVectorArray(p.Id, p.ArrayValue); break;
            }
        }
    }

    private ref MaterialProperty Slot(int id, MaterialPropertyKind kind)
    {
        Version++;
        if (_index.TryGetValue(id, out var i))
        {
            ref var existing = ref CollectionsMarshal.AsSpan(_entries)[i];
            if (existing.Kind != kind)
            {
                // A property takes the kind of its latest value; an array's length is fixed only while it stays an array.
                if (existing.Kind == MaterialPropertyKind.VectorArray) existing.ArrayValue = null;
                existing.Kind = kind;
            }
            return ref existing;
        }
        _index.Add(id, _entries.Count);
        _entries.Add(new MaterialProperty { Id = id, Kind = kind });
        return ref CollectionsMarshal.AsSpan(_entries)[^1];
    }
}
