using Lounge.Engine;

namespace Lounge.Services.RemoteSettings;

/// <summary>Per-renderer overrides of material properties, read from a renderer, changed and written back.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public void SetColor(string name, Color color) => _colors[name] = color;

    public Color? GetColor(string name) => _colors.TryGetValue(name, out var color) ? color : null;

    public void Clear() => _colors.Clear();

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        _colors.Clear();
        foreach (var (name, color) in other._colors) _colors[name] = color;
    }
}

/// <summary>A scene object's renderer as far as content recolours it: its property block.</summary>
public sealed class SceneRenderer : Behaviour
{
    private readonly MaterialPropertyBlock _block = new();

    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        block.CopyFrom(_block);
    }

    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        _block.CopyFrom(block);
    }
}
