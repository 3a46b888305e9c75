using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

/// <summary>
/// A 3D scene for `--draw meshes` laid out as the Sumo arena is seen: the first two cylinders are the arena's plinth
/// and its ground (10 m across the radius, under the same camera), the rest and the spheres ball-sized on the spawn
/// ring; each its own draw with its own colour, lit by directional lights, sky ambient and a rim light.
/// </summary>
internal sealed class MeshScene
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 position;
        out vec3 normal;
        void main()
        {
            position = vec3(matModel * vec4(vertexPosition, 1.0));
            normal = normalize(mat3(matModel) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A key light and a fill, sky ambient and a rim towards the camera: as much work a pixel as a lit surface of the app.
    private const string Fragment = """
        #version 330
        in vec3 position;
        in vec3 normal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirs[4];
        uniform vec3 lightColors[4];
        uniform int lightCount;
        uniform vec3 cameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(normal);
            vec3 ambient = vec3(0.35) * (0.8 + 0.2 * n.y);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++) light += lightColors[i] * max(dot(n, -lightDirs[i]), 0.0);
            float rim = pow(1.0 - max(dot(n, normalize(cameraPosition - position)), 0.0), 3.0) * 0.35;
            vec3 albedo = colDiffuse.rgb;
            finalColor = vec4(albedo * light + rim * (ambient + lightColors[0] * 0.5) * albedo, colDiffuse.a);
        }
        """;

    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Material _material;
    private readonly int _spheres;
    private readonly int _cylinders;
    private readonly int _colorLocation;
    private Camera3D _camera;

    public MeshScene(int spheres, int cylinders, int lights, int sphereTriangles, int cylinderTriangles)
    {
        _spheres = spheres;
        _cylinders = cylinders;
        // raylib's sphere has about 2 x rings x slices triangles and its cylinder 4 x slices.
        var side = Math.Max(4, (int)MathF.Round(MathF.Sqrt(sphereTriangles / 2f)));
        _sphere = RL.GenMeshSphere(0.5f, side, side);
        _cylinder = RL.GenMeshCylinder(0.5f, 1f, Math.Max(3, cylinderTriangles / 4));
        var shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        _material = RL.LoadMaterialDefault();
        _material.Shader = shader;
        _colorLocation = RL.GetShaderLocation(shader, "colDiffuse");
        lights = Math.Clamp(lights, 0, 4);
        var directions = new Vector3[4];
        var colors = new Vector3[4];
        for (var i = 0; i < lights; i++)
        {
            directions[i] = Vector3.Normalize(new Vector3(i == 0 ? -0.4f : 0.6f, -1f, i == 0 ? -0.3f : 0.5f));
            colors[i] = i == 0 ? new Vector3(0.9f) : new Vector3(0.3f);
        }
        RL.SetShaderValueV(shader, RL.GetShaderLocation(shader, "lightDirs"), directions, ShaderUniformDataType.Vec3, 4);
        RL.SetShaderValueV(shader, RL.GetShaderLocation(shader, "lightColors"), colors, ShaderUniformDataType.Vec3, 4);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "lightCount"), lights, ShaderUniformDataType.Int);
        _camera = new Camera3D(new Vector3(0, 20, 19), Vector3.Zero, Vector3.UnitY, 50, CameraProjection.Perspective);
        RL.SetShaderValue(shader, RL.GetShaderLocation(shader, "cameraPosition"), _camera.Position, ShaderUniformDataType.Vec3);
    }

    public void Draw(double time)
    {
        RL.BeginMode3D(_camera);
        var total = _spheres + _cylinders;
        for (var i = 0; i < total; i++)
        {
            var sphere = i < _spheres;
            var arena = !sphere && i - _spheres < 2;
            var angle = i * MathF.Tau / Math.Max(1, total) + (float)time * 0.3f;
            var at = new Vector3(MathF.Cos(angle) * 6f, 1f, MathF.Sin(angle) * 6f);
            var color = new Vector4((i * 37 % 255) / 255f, (i * 11 % 255) / 255f, (120 + i % 100) / 255f, 1f);
            RL.SetShaderValue(_material.Shader, _colorLocation, color, ShaderUniformDataType.Vec4);
            Matrix4x4 model;
            if (arena && i - _spheres == 0) model = Matrix4x4.CreateScale(20f, 1.2f, 20f) * Matrix4x4.CreateTranslation(0, -1.26f, 0);
            else if (arena) model = Matrix4x4.CreateScale(20f, 0.01f, 20f) * Matrix4x4.CreateTranslation(0, -0.01f, 0);
            else model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at);
            RL.DrawMesh(sphere ? _sphere : _cylinder, _material, Matrix4x4.Transpose(model));
        }
        RL.EndMode3D();
    }

    public void Unload()
    {
        RL.UnloadMesh(_sphere);
        RL.UnloadMesh(_cylinder);
        RL.UnloadShader(_material.Shader);
    }
}
