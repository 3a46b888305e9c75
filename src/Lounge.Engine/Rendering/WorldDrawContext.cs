using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// What a world drawable gets while the main camera's 3D pass runs: the renderer, the camera's place and axes, and
/// helpers that draw engine meshes with materials or plain lit colours and face quads to the camera.
/// </summary>
public sealed class WorldDrawContext
{
    private readonly MaterialProperties _scratch = new();
    private Mesh? _unitCube;
    private Mesh? _unitSphere;
    private Mesh? _unitQuad;

    public IRenderer Renderer { get; private set; } = null!;

    public SceneCamera Camera { get; private set; } = null!;

    public Vector3 CameraPosition { get; private set; }

    public Quaternion CameraRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The way the camera looks (its object's −z).</summary>
    public Vector3 CameraForward => Vector3.Transform(-Vector3.UnitZ, CameraRotation);

    public Vector3 CameraUp => Vector3.Transform(Vector3.UnitY, CameraRotation);

    public Vector3 CameraRight => Vector3.Transform(Vector3.UnitX, CameraRotation);

    /// <summary>A cube of side 1 around the origin.</summary>
    public Mesh UnitCube => _unitCube ??= MeshBuilder.Box(1f);

    /// <summary>A sphere of radius 1 around the origin.</summary>
    public Mesh UnitSphere => _unitSphere ??= MeshBuilder.Sphere(1f, 16, 24);

    /// <summary>A 1 × 1 quad facing +z.</summary>
    public Mesh UnitQuad => _unitQuad ??= MeshBuilder.Quad(1f, 1f);

    internal void Begin(IRenderer renderer, SceneCamera camera)
    {
        Renderer = renderer;
        Camera = camera;
        CameraPosition = camera.Transform.Position;
        CameraRotation = camera.WorldRotation;
    }

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material material) =>
        Renderer.DrawMesh(mesh.GetNative(Renderer), world, material.Shader, material.Properties, RenderState.Of(material));

    public void DrawMesh(Mesh mesh, Matrix4x4 world, Shader shader, MaterialProperties properties, RenderState state) =>
        Renderer.DrawMesh(mesh.GetNative(Renderer), world, shader, properties, state);

    /// <summary>Draws a mesh with the lit shader in one colour (alpha below 1 blends).</summary>
    public void DrawLit(Mesh mesh, Matrix4x4 world, Color color) => DrawLit(mesh, world, color, Color.Black, 1f);

    /// <summary>Draws a mesh with the lit shader in one colour, with an emission added and an alpha multiplied in.</summary>
    public void DrawLit(Mesh mesh, Matrix4x4 world, Color color, Color emission, float alpha)
    {
        BuiltinShaders.StandardDefaults(_scratch);
        _scratch.SetVector(Shader.ColorId, Material.ToVector(color));
        _scratch.SetVector(Shader.EmissionColorId, Material.ToVector(emission));
        _scratch.SetFloat(Shader.AlphaId, alpha);
        DrawMesh(mesh, world, BuiltinShaders.Lit, _scratch, new RenderState(color.A < 255 || alpha < 1, CullMode.Back));
    }

    /// <summary>
    /// The world matrix of a quad of <paramref name="size"/> at <paramref name="position"/> that faces the camera,
    /// turned by <paramref name="rollDegrees"/> about the camera's view axis (counter-clockwise on screen).
    /// </summary>
    public Matrix4x4 Billboard(Vector3 position, Vector2 size, float rollDegrees = 0)
    {
        var rotation = CameraRotation;
        if (rollDegrees != 0) rotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f), rotation);
        return Matrix4x4.CreateScale(size.X, size.Y, 1) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }
}
