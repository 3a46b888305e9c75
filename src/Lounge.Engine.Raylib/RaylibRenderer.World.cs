using System.Numerics;
using System.Runtime.InteropServices;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Lounge.Engine.Rendering.Mesh;
using EngineShader = Lounge.Engine.Rendering.Shader;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

// Engine meshes, GLSL shaders and material properties for the 3D pass. Each engine shader is compiled on first draw
// of each variant: with or without a main texture (LOUNGE_UNTEXTURED), on a mesh with or without vertex colours
// (LOUNGE_UNCOLOURED). Its uniform locations are looked up once per property; every draw uploads the material's values
// (uniforms belong to the program, so one material's values must not leak into the next) and the frame's lighting
// when it changed for that program.
public sealed unsafe partial class RaylibRenderer
{
    private static readonly int s_lightDirectionId = EngineShader.PropertyToID("_LightDirection");
    private static readonly int s_lightColorId = EngineShader.PropertyToID("_LightColor");
    private static readonly int s_fillDirectionId = EngineShader.PropertyToID("_FillDirection");
    private static readonly int s_fillColorId = EngineShader.PropertyToID("_FillColor");
    private static readonly int s_ambientLightId = EngineShader.PropertyToID("_AmbientLight");
    private static readonly int s_cameraPositionId = EngineShader.PropertyToID("_CameraPosition");

    private readonly Dictionary<(int Id, Variant Variant), CompiledShader> _shaders = [];
    private Raylib_cs.Material _worldMaterial;
    private bool _hasWorldMaterial;
    private SceneLighting _lighting = new(Light.DefaultDirection, new Vector3(0.85f), new Vector3(0.3f), Vector3.Zero);
    private int _lightingVersion = 1;
    private RenderState _state = new(false, CullMode.Back);
    private bool _blend = true;

    /// <summary>The number of engine shader programs compiled so far (each shader once a variant drawn).</summary>
    public int CompiledShaderCount => _shaders.Count;

    public IMesh CreateMesh(EngineMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (mesh.VertexCount == 0) throw new ArgumentException($"The mesh \"{mesh.Name}\" has no vertices.", nameof(mesh));
        var indexCount = mesh.Indices.Length;
        var m = new Raylib_cs.Mesh(mesh.VertexCount, indexCount == 0 ? mesh.VertexCount / 3 : indexCount / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (mesh.Colors is not null) m.AllocColors();
        if (indexCount != 0) m.AllocIndices();
        Fill(ref m, mesh);
        RL.UploadMesh(ref m, true);
        return new RaylibMesh(m);
    }

    public bool UpdateMesh(IMesh native, EngineMesh mesh)
    {
        if (native is not RaylibMesh { IsDisposed: false } r) return false;
        var m = r.Mesh;
        var hasIndices = m.Indices != null;
        if (m.VertexCount != mesh.VertexCount || hasIndices != (mesh.Indices.Length != 0) || (m.Colors != null) != (mesh.Colors is not null)) return false;
        if (hasIndices && m.TriangleCount * 3 != mesh.Indices.Length) return false;
        Fill(ref m, mesh);
        var n = m.VertexCount;
        RL.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexVertices, m.Vertices, n * sizeof(Vector3), 0);
        RL.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexTexCoords, m.TexCoords, n * sizeof(Vector2), 0);
        RL.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexNormals, m.Normals, n * sizeof(Vector3), 0);
        if (m.Colors != null) RL.UpdateMeshBuffer(m, Raylib_cs.Mesh.VboIdIndexColors, m.Colors, n * 4, 0);
        if (hasIndices) Rlgl.UpdateVertexBufferElements(m.VboId[Raylib_cs.Mesh.VboIdIndexIndices], m.Indices, m.TriangleCount * 3 * sizeof(ushort), 0);
        return true;
    }

    /// <summary>An opaque colour clears the colour and depth (a clear keeps to the scissor, as the rectangle would).</summary>
    public void FillScreen(Color color)
    {
        if (color.A < 255)
        {
            DrawRectangle(new Rect(0, 0, ScreenWidth, ScreenHeight), color);
            return;
        }
        // Draws still waiting in raylib's batch go under the clear, not over it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Rlgl.ClearScreenBuffers();
    }

    public void SetSceneLighting(in SceneLighting lighting)
    {
        if (lighting == _lighting) return;
        _lighting = lighting;
        _lightingVersion++;
    }

    public void DrawMesh(IMesh mesh, Matrix4x4 transform, EngineShader shader, MaterialProperties properties, RenderState state)
    {
        var m = Own<RaylibMesh>(mesh, nameof(mesh));
        var mainTexture = MainTexture(properties);
        var variant = (mainTexture is null ? Variant.Untextured : 0) | (m.Mesh.Colors == null ? Variant.Uncoloured : 0);
        var compiled = Compile(shader, variant);
        if (!_hasWorldMaterial)
        {
            _worldMaterial = RL.LoadMaterialDefault();
            _hasWorldMaterial = true;
        }
        ApplyState(state, state.Transparent || mainTexture is not null || m.Mesh.Colors != null || Translucent(properties));
        if (compiled.LightingVersion != _lightingVersion) UploadLighting(compiled);
        var texture = mainTexture is { } native ? native.Texture
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        foreach (ref readonly var p in properties.Entries)
        {
            if (p.Kind == MaterialPropertyKind.Texture) continue;
            var location = compiled.Location(p.Id);
            if (location < 0) continue;
            Upload(compiled.Shader, location, p);
        }
        _worldMaterial.Shader = compiled.Shader;
        _worldMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _worldMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        RL.DrawMesh(m.Mesh, _worldMaterial, Matrix4x4.Transpose(transform));
    }

    private RaylibTexture? MainTexture(MaterialProperties properties)
    {
        foreach (ref readonly var p in properties.Entries)
            if (p.Kind == MaterialPropertyKind.Texture && p.Id == EngineShader.MainTexId && p.TextureValue is { } t && t.GetNative(this) is RaylibTexture native) return native;
        return null;
    }

    // An opaque draw whose colour or alpha still lets what is behind show through.
    private static bool Translucent(MaterialProperties properties) =>
        properties.GetVector(EngineShader.ColorId).W < 1 || (properties.Has(EngineShader.AlphaId) && properties.GetFloat(EngineShader.AlphaId) < 1);

    /// <summary>Back to raylib's own state (depth writes, back-face culling, blending) before its batched drawing goes on.</summary>
    public void EndMode3D()
    {
        ApplyState(new RenderState(false, CullMode.Back), true);
        RL.EndMode3D();
        if (!_viewport) return;
        _viewport = false;
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
    }

    // Blending costs a framebuffer read a pixel: draws that cover what is behind them (opaque, untextured, no vertex
    // colours, full colour and alpha) replace it instead, which gives the same pixels.
    private void ApplyState(RenderState state, bool blend)
    {
        if (state == _state && blend == _blend) return;
        // Draws still waiting in raylib's batch were made under the previous state.
        Rlgl.DrawRenderBatchActive();
        if (state.Transparent != _state.Transparent)
        {
            if (state.Transparent) Rlgl.DisableDepthMask();
            else Rlgl.EnableDepthMask();
        }
        if (state.Cull != _state.Cull)
        {
            if (state.Cull == CullMode.Off) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
        if (blend != _blend)
        {
            if (blend) Rlgl.EnableColorBlend();
            else Rlgl.DisableColorBlend();
        }
        _state = state;
        _blend = blend;
    }

    private static void Upload(Raylib_cs.Shader shader, int location, in MaterialProperty p)
    {
        switch (p.Kind)
        {
            case MaterialPropertyKind.Int:
            {
                var value = p.IntValue;
                RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Int);
                break;
            }
            case MaterialPropertyKind.Float:
            {
                var value = p.FloatValue;
                RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Float);
                break;
            }
            case MaterialPropertyKind.Vector:
            {
                var value = p.VectorValue;
                RL.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec4);
                break;
            }
            case MaterialPropertyKind.VectorArray when p.ArrayValue is { Length: > 0 } array:
                fixed (Vector4* values = array) RL.SetShaderValueV(shader, location, values, ShaderUniformDataType.Vec4, array.Length);
                break;
        }
    }

    private void UploadLighting(CompiledShader compiled)
    {
        var l = _lighting;
        var direction = l.LightDirection.LengthSquared() > 0 ? Vector3.Normalize(l.LightDirection) : Light.DefaultDirection;
        SetVec3(compiled, s_lightDirectionId, direction);
        SetVec3(compiled, s_lightColorId, l.LightColor);
        SetVec3(compiled, s_fillDirectionId, l.FillDirection.LengthSquared() > 0 ? Vector3.Normalize(l.FillDirection) : -Vector3.UnitY);
        SetVec3(compiled, s_fillColorId, l.FillColor);
        SetVec3(compiled, s_ambientLightId, l.AmbientLight);
        SetVec3(compiled, s_cameraPositionId, l.CameraPosition);
        compiled.LightingVersion = _lightingVersion;

        static void SetVec3(CompiledShader c, int id, Vector3 value)
        {
            var location = c.Location(id);
            if (location >= 0) RL.SetShaderValue(c.Shader, location, &value, ShaderUniformDataType.Vec3);
        }
    }

    private CompiledShader Compile(EngineShader shader, Variant variant)
    {
        if (_shaders.TryGetValue((shader.Id, variant), out var compiled)) return compiled;
        var loaded = RL.LoadShaderFromMemory(shader.VertexSource, WithDefines(shader.FragmentSource, variant));
        var failed = loaded.Id == 0 || loaded.Id == Rlgl.GetShaderIdDefault();
        if (failed) Log.Error("[RaylibRenderer] The shader \"{0}\" did not compile; its meshes draw with the default shader.", shader.Name);
        compiled = new CompiledShader(loaded, !failed);
        _shaders.Add((shader.Id, variant), compiled);
        return compiled;
    }

    // The fragment stage with the variant's defines after its version line: no texel fetched where no texture is set,
    // no vertex colour read from a mesh without colours.
    private static string WithDefines(string fragment, Variant variant)
    {
        if (variant == 0) return fragment;
        var defines = (variant.HasFlag(Variant.Untextured) ? "#define LOUNGE_UNTEXTURED\n" : "") + (variant.HasFlag(Variant.Uncoloured) ? "#define LOUNGE_UNCOLOURED\n" : "");
        if (!fragment.StartsWith("#version", StringComparison.Ordinal)) return defines + fragment;
        var line = fragment.IndexOf('\n');
        return line < 0 ? fragment + "\n" + defines : fragment.Insert(line + 1, defines);
    }

    [Flags]
    private enum Variant
    {
        Untextured = 1,
        Uncoloured = 2,
    }

    private static void Fill(ref Raylib_cs.Mesh m, EngineMesh mesh)
    {
        mesh.Vertices.CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        if (mesh.Normals.Length == mesh.VertexCount) mesh.Normals.CopyTo(normals);
        else FlatNormals(mesh, normals);
        var uvs = m.TexCoordsAs<Vector2>();
        if (mesh.Uvs.Length == mesh.VertexCount) mesh.Uvs.CopyTo(uvs);
        else uvs.Clear();
        if (mesh.Colors is { } colors) MemoryMarshal.AsBytes(colors.AsSpan()).CopyTo(m.ColorsAs<byte>());
        if (mesh.Indices.Length != 0) mesh.Indices.CopyTo(m.IndicesAs<ushort>());
    }

    // A mesh given without normals: each vertex takes the normal of the last triangle that uses it.
    private static void FlatNormals(EngineMesh mesh, Span<Vector3> normals)
    {
        normals.Fill(Vector3.UnitY);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var corners = idx.Length == 0 ? v.Length - v.Length % 3 : idx.Length;
        for (var i = 0; i + 2 < corners; i += 3)
        {
            int a = idx.Length == 0 ? i : idx[i], b = idx.Length == 0 ? i + 1 : idx[i + 1], c = idx.Length == 0 ? i + 2 : idx[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (n.LengthSquared() <= 0) continue;
            n = Vector3.Normalize(n);
            normals[a] = normals[b] = normals[c] = n;
        }
    }

    private void DisposeWorld()
    {
        foreach (var compiled in _shaders.Values)
            if (compiled.Valid) RL.UnloadShader(compiled.Shader);
        _shaders.Clear();
        if (!_hasWorldMaterial) return;
        _hasWorldMaterial = false;
        // The map's texture and the shader are not the material's own: free only its map array.
        _worldMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        _worldMaterial.Shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        RL.UnloadMaterial(_worldMaterial);
    }

    private sealed class CompiledShader(Raylib_cs.Shader shader, bool valid)
    {
        private readonly Dictionary<int, int> _locations = [];

        public Raylib_cs.Shader Shader { get; } = shader;
        public bool Valid { get; } = valid;
        public int LightingVersion { get; set; }

        public int Location(int propertyId)
        {
            if (_locations.TryGetValue(propertyId, out var location)) return location;
            var name = EngineShader.PropertyName(propertyId);
            location = name is null ? -1 : RL.GetShaderLocation(Shader, name);
            _locations.Add(propertyId, location);
            return location;
        }
    }
}
