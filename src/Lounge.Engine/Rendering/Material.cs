using System.Numerics;
using System.Runtime.CompilerServices;
using Lounge.Engine.UI;

namespace Lounge.Engine.Rendering;

/// <summary>How a material's triangles are culled.</summary>
public enum CullMode
{
    Back,
    Off,
}

/// <summary>
/// A shader with property values. A new material starts with its shader's defaults; a copy copies every value
/// (arrays included), so changing it leaves the original alone. Materials from <c>MeshRenderer.Material</c> are
/// such copies, one per renderer.
/// </summary>
public sealed class Material
{
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        RenderQueue = shader.RenderQueue;
        Properties.CopyFrom(shader.Defaults);
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        Cull = source.Cull;
        Properties.CopyFrom(source.Properties);
    }

    public Shader Shader { get; set; }

    public string Name { get; set; }

    /// <summary>The values the renderer uploads, by property identifier.</summary>
    public MaterialProperties Properties { get; } = new();

    /// <summary>Drawing order: queues up to <see cref="Rendering.RenderQueue.GeometryLast"/> are opaque, later ones transparent.</summary>
    public int RenderQueue { get; set; }

    /// <summary>Drawn after the opaque objects, back to front, blended and without writing depth.</summary>
    public bool Transparent
    {
        get => RenderQueue > Rendering.RenderQueue.GeometryLast;
        set => RenderQueue = value ? Rendering.RenderQueue.Transparent : Rendering.RenderQueue.Geometry;
    }

    public CullMode Cull { get; set; } = CullMode.Back;

    /// <summary>The "_Color" property.</summary>
    public Color Color
    {
        get => GetColor(Shader.ColorId);
        set => SetColor(Shader.ColorId, value);
    }

    /// <summary>The "_MainTex" property.</summary>
    public Texture2D? MainTexture
    {
        get => Properties.GetTexture(Shader.MainTexId);
        set => Properties.SetTexture(Shader.MainTexId, value);
    }

    public bool HasProperty(int id) => Properties.Has(id);
    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    public void SetInt(int id, int value) => Properties.SetInt(id, value);
    public void SetInt(string name, int value) => SetInt(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Properties.SetVector(id, ToVector(value));
    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>A colour as channels 0..1 (r, g, b, a); channels above 1 are kept (bright emission).</summary>
    public void SetColor(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetColor(string name, Vector4 value) => SetColor(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => Properties.SetTexture(id, value);
    public void SetTexture(string name, Texture2D? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>See <see cref="MaterialProperties.SetVectorArray"/>: the first call fixes the array's length.</summary>
    public void SetVectorArray(int id, Vector4[] values) => Properties.SetVectorArray(id, values);
    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(Shader.PropertyToID(name), values);
    [OverloadResolutionPriority(1)]
    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) => Properties.SetVectorArray(id, values);
    [OverloadResolutionPriority(1)]
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);
    public void SetVectorArray(int id, List<Vector4> values) => Properties.SetVectorArray(id, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(values));
    public void SetVectorArray(string name, List<Vector4> values) => SetVectorArray(Shader.PropertyToID(name), values);

    public int GetInt(int id) => Properties.GetInt(id);
    public int GetInt(string name) => GetInt(Shader.PropertyToID(name));
    public float GetFloat(int id) => Properties.GetFloat(id);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        var v = Properties.GetVector(id);
        return Color.FromFloats(v.X, v.Y, v.Z, v.W);
    }
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => Properties.GetVector(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => Properties.GetTexture(id);
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    /// <summary>A copy of the property's array, or an empty array when it was never set.</summary>
    public Vector4[] GetVectorArray(int id) => Properties.GetVectorArray(id) is { } a ? (Vector4[])a.Clone() : [];
    public Vector4[] GetVectorArray(string name) => GetVectorArray(Shader.PropertyToID(name));

    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public override string ToString() => Name;
}
