using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>
/// One buffer per shape type over one material: game code adds and removes marks (optionally fading their strength
/// in and out), and the owner calls <see cref="Update"/> once per frame to push what changed.
/// </summary>
public sealed class ShaderPropertyManager(Material material)
{
    public const string AddUnconfiguredError = "[ShaderPropertyManager] Tried adding a shape of type {0} but it was not configured";
    public const string RemoveUnconfiguredError = "[ShaderPropertyManager] Tried removing a shape of type {0} but it was not configured";

    private readonly Material _material = material ?? throw new ArgumentNullException(nameof(material));
    private readonly List<(Type Type, IShaderProperty Buffer)> _properties = [];

    public Material Material => _material;

    /// <summary>Makes a new buffer for <typeparamref name="T"/>, replacing an earlier one and its shapes.</summary>
    public void Configure<T>() where T : IShaderShape, new()
    {
        var buffer = new ShaderProperty<T>();
        var index = IndexOf(typeof(T));
        if (index >= 0) _properties[index] = (typeof(T), buffer);
        else _properties.Add((typeof(T), buffer));
    }

    /// <summary>The buffer of <typeparamref name="T"/>, or null when it is not configured.</summary>
    public ShaderProperty<T>? BufferOf<T>() where T : IShaderShape, new() =>
        IndexOf(typeof(T)) is var i and >= 0 ? (ShaderProperty<T>)_properties[i].Buffer : null;

    public void Add<T>(T shape) where T : IShaderShape
    {
        if (Find(typeof(T)) is { } buffer) buffer.Add(shape);
        else Log.Error(AddUnconfiguredError, typeof(T).Name);
    }

    public void Remove<T>(T shape) where T : IShaderShape
    {
        if (Find(typeof(T)) is { } buffer) buffer.Remove(shape);
        else Log.Error(RemoveUnconfiguredError, typeof(T).Name);
    }

    /// <summary>Adds the shape at strength 0 and fades it to 1 over <paramref name="duration"/> after <paramref name="delay"/>; null when T is not configured.</summary>
    public Tween? AddAnimated<T>(T shape, float duration, float delay) where T : IShaderShapeAnimated
    {
        if (Find(typeof(T)) is not { } buffer) return null;
        shape.SetStrength(0);
        buffer.Add(shape);
        var strength = 0f;
        return Tween.To(() => strength, v =>
        {
            strength = v;
            shape.SetStrength(v);
        }, 1f, duration).SetDelay(delay);
    }

    /// <summary>Fades the shape from 1 to 0 after <paramref name="delay"/> and then removes it; null when T is not configured.</summary>
    public Tween? RemoveAnimated<T>(T shape, float duration, float delay) where T : IShaderShapeAnimated
    {
        if (Find(typeof(T)) is not { } buffer) return null;
        var strength = 1f;
        return Tween.To(() => strength, v =>
        {
            strength = v;
            shape.SetStrength(v);
        }, 0f, duration).SetDelay(delay).OnComplete(() => buffer.Remove(shape));
    }

    /// <summary>Pushes every buffer's changes to the material, in the order the types were configured.</summary>
    public void Update()
    {
        for (var i = 0; i < _properties.Count; i++) _properties[i].Buffer.Update(_material);
    }

    private int IndexOf(Type type)
    {
        for (var i = 0; i < _properties.Count; i++)
            if (_properties[i].Type == type) return i;
        return -1;
    }

    private IShaderProperty? Find(Type type) => IndexOf(type) is var i and >= 0 ? _properties[i].Buffer : null;
}
