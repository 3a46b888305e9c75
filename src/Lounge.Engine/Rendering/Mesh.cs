using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// Triangle mesh data kept on the engine side: positions, normals, texture coordinates, optional vertex colours and
/// indices (three per triangle, counter-clockwise seen from the front). A renderer uploads it on first draw and again
/// after any change; setting an array or calling <see cref="MarkChanged"/> counts as a change.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private ushort[] _indices = [];
    private IRenderer? _owner;
    private IMesh? _native;
    private int _nativeVersion = -1;
    private (Vector3 Center, float Radius) _bounds;
    private int _boundsVersion = -1;

    public string Name { get; set; } = "";

    /// <summary>Grows by one on every change; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; MarkChanged(); }
    }

    /// <summary>One per vertex; missing ones are computed from the triangles at upload.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; MarkChanged(); }
    }

    /// <summary>Texture coordinates, (0, 0) at the texture's top left; missing ones read as zero.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? []; MarkChanged(); }
    }

    /// <summary>Vertex colours, multiplied into the material colour; null draws every vertex white.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    public ushort[] Indices
    {
        get => _indices;
        set { _indices = value ?? []; MarkChanged(); }
    }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    /// <summary>The sphere through the corners of the vertices' bounding box (object space).</summary>
    public (Vector3 Center, float Radius) Bounds
    {
        get
        {
            if (_boundsVersion != Version)
            {
                _bounds = ComputeBounds();
                _boundsVersion = Version;
            }
            return _bounds;
        }
    }

    private (Vector3 Center, float Radius) ComputeBounds()
    {
        if (_vertices.Length == 0) return (Vector3.Zero, 0);
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return ((min + max) / 2, (max - min).Length() / 2);
    }

    /// <summary>Tells renderers that the arrays were changed in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (var i = 0; i + 2 < _indices.Length; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        Normals = normals;
    }

    /// <summary>Checks that the arrays fit together; throws with what is wrong.</summary>
    public void Validate()
    {
        if (_vertices.Length > ushort.MaxValue + 1) throw new InvalidOperationException($"Mesh \"{Name}\" has {_vertices.Length} vertices; at most 65536 are indexed.");
        if (_indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh \"{Name}\" has {_indices.Length} indices, not a multiple of 3.");
        foreach (var index in _indices)
            if (index >= _vertices.Length) throw new InvalidOperationException($"Mesh \"{Name}\" indexes vertex {index} of {_vertices.Length}.");
        if (_normals.Length != 0 && _normals.Length != _vertices.Length) throw new InvalidOperationException($"Mesh \"{Name}\" has {_normals.Length} normals for {_vertices.Length} vertices.");
        if (_uvs.Length != 0 && _uvs.Length != _vertices.Length) throw new InvalidOperationException($"Mesh \"{Name}\" has {_uvs.Length} texture coordinates for {_vertices.Length} vertices.");
        if (_colors is not null && _colors.Length != _vertices.Length) throw new InvalidOperationException($"Mesh \"{Name}\" has {_colors.Length} colours for {_vertices.Length} vertices.");
    }

    /// <summary>The renderer's copy, uploaded now when it is missing, belongs to another renderer or is out of date.</summary>
    public IMesh GetNative(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_native is not null && ReferenceEquals(_owner, renderer) && _nativeVersion == Version) return _native;
        // Checked before any upload: an index past the vertices would reach the graphics driver.
        Validate();
        if (_native is not null && ReferenceEquals(_owner, renderer) && renderer.UpdateMesh(_native, this))
        {
            _nativeVersion = Version;
            return _native;
        }
        _native?.Dispose();
        _native = renderer.CreateMesh(this);
        _owner = renderer;
        _nativeVersion = Version;
        return _native;
    }

    /// <summary>Frees the renderer's copy (a mesh made for an object that goes should be released with it); the data stays and a later draw uploads it again.</summary>
    public void ReleaseNative()
    {
        _native?.Dispose();
        _native = null;
        _owner = null;
    }
}
