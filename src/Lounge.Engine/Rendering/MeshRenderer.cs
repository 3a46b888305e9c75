using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with its materials, one draw per material. Reading <see cref="Material"/>
/// makes the renderer's own copy of the shared material on first read (later reads answer the same copy, and
/// <see cref="SharedMaterial"/> then answers it too), so changing it changes this renderer only.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] _shared = [];
    [CloneIgnore] private Material[]? _instances;

    public Mesh? Mesh { get; set; }

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            _shared = value is null ? [] : [value];
            _instances = null;
        }
    }

    /// <summary>This renderer's own copy of the first material, made on first read; setting it uses the given material as that copy.</summary>
    public Material? Material
    {
        get
        {
            if (_shared.Length == 0) return null;
            MakeInstances();
            return _shared[0];
        }
        set
        {
            if (value is null)
            {
                SharedMaterial = null;
                return;
            }
            if (_shared.Length == 0) _shared = [value];
            else _shared[0] = value;
            _instances = _shared;
        }
    }

    public Material[] SharedMaterials
    {
        get => (Material[])_shared.Clone();
        set
        {
            _shared = value is null ? [] : [.. value.Where(m => m is not null)];
            _instances = null;
        }
    }

    /// <summary>Copies of every material, made on first read (see <see cref="Material"/>).</summary>
    public Material[] Materials
    {
        get
        {
            MakeInstances();
            return (Material[])_shared.Clone();
        }
        set
        {
            _shared = value is null ? [] : [.. value.Where(m => m is not null)];
            _instances = _shared;
        }
    }

    public override int RenderQueue
    {
        get
        {
            var queue = Rendering.RenderQueue.Geometry;
            for (var i = 0; i < _shared.Length; i++) queue = Math.Max(queue, _shared[i].RenderQueue);
            return _shared.Length > 0 ? queue : Rendering.RenderQueue.Geometry;
        }
    }

    public override Vector3 SortPosition => Mesh is null ? Transform.Position : Vector3.Transform(Mesh.Bounds.Center, Transform.LocalToWorldMatrix);

    public override bool IsVisible => Mesh is not null && _shared.Length > 0;

    public override void DrawWorld(WorldDrawContext context)
    {
        if (Mesh is null) return;
        var world = Transform.LocalToWorldMatrix;
        for (var i = 0; i < _shared.Length; i++) context.DrawMesh(Mesh, world, _shared[i]);
    }

    private void MakeInstances()
    {
        if (ReferenceEquals(_instances, _shared)) return;
        var copies = new Material[_shared.Length];
        for (var i = 0; i < copies.Length; i++) copies[i] = new Material(_shared[i]) { Name = _shared[i].Name + " (Instance)" };
        _shared = copies;
        _instances = copies;
    }
}
