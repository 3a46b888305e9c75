using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>How a mesh's triangles are blended and culled.</summary>
public readonly record struct RenderState(bool Transparent, CullMode Cull)
{
    public static RenderState Of(Material material) => new(material.Transparent, material.Cull);
}

/// <summary>
/// The scene's lights for one camera's 3D pass: a directional key light and a fill light (colour zero when there is
/// none) over an ambient light. Directions are the way the light travels; colours are colour times intensity.
/// </summary>
public readonly record struct SceneLighting(Vector3 LightDirection, Vector3 LightColor, Vector3 AmbientLight, Vector3 CameraPosition,
    Vector3 FillDirection = default, Vector3 FillColor = default);

// Materials, engine meshes and lighting for the 3D pass. A renderer that only knows plain colours keeps the defaults:
// meshes without texture coordinates or colours, drawn in their "_Color".
public partial interface IRenderer
{
    /// <summary>Uploads an engine mesh (positions, normals, texture coordinates, colours and indices).</summary>
    IMesh CreateMesh(Mesh mesh) => CreateMesh(mesh.Vertices, mesh.Normals, mesh.Indices);

    /// <summary>Re-uploads a changed mesh into the copy this renderer made of it; false when it must be made anew.</summary>
    bool UpdateMesh(IMesh native, Mesh mesh) => false;

    /// <summary>
    /// Covers the whole screen (inside the current clip) in one colour, as a screen-sized rectangle would; a renderer may
    /// clear instead where the colour is opaque, resetting the depth the 3D pass tests against too.
    /// </summary>
    void FillScreen(Color color) => DrawRectangle(new Rect(0, 0, ScreenWidth, ScreenHeight), color);

    /// <summary>Sets the lights the following shader draws of this frame use.</summary>
    void SetSceneLighting(in SceneLighting lighting) { }

    /// <summary>
    /// Draws a mesh with a shader and its property values, inside <see cref="BeginMode3D"/>. The transform follows
    /// System.Numerics conventions (row vectors, translation in M41..M43).
    /// </summary>
    void DrawMesh(IMesh mesh, Matrix4x4 transform, Shader shader, MaterialProperties properties, RenderState state)
    {
        var c = properties.GetVector(Shader.ColorId);
        DrawMesh(mesh, transform, Color.FromFloats(c.X, c.Y, c.Z, c.W * (properties.Has(Shader.AlphaId) ? properties.GetFloat(Shader.AlphaId) : 1)));
    }
}
