using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>
/// "Lounge/ArenaGround": the lit arena floor with the marks of <see cref="ArenaPoint"/> and <see cref="ArenaRay"/>
/// drawn from their arrays. A point is a scorched disc of <c>_PointRadius</c> with a glowing rim, a ray an icy band
/// <c>_RayWidth</c> wide from its start along its direction for <c>_RayLength</c>; each blends in by its strength.
/// </summary>
public static class ArenaGroundShader
{
    public const string Name = "Lounge/ArenaGround";

    public static readonly int PointColorId = Shader.PropertyToID("_PointColor");
    public static readonly int PointRimColorId = Shader.PropertyToID("_PointRimColor");
    public static readonly int PointRadiusId = Shader.PropertyToID("_PointRadius");
    public static readonly int RayColorId = Shader.PropertyToID("_RayColor");
    public static readonly int RayWidthId = Shader.PropertyToID("_RayWidth");
    public static readonly int RayLengthId = Shader.PropertyToID("_RayLength");

    public const string Fragment = BuiltinShaders.LitFragmentCommon + "\n" + """
        uniform int _Point_Count;
        uniform vec4 _PointSourcesAndStrength[10];
        uniform int _Ray_Count;
        uniform vec4 _RayDirectionsAndStrength[10];
        uniform vec4 _RaySources[10];
        uniform vec4 _PointColor;
        uniform vec4 _PointRimColor;
        uniform float _PointRadius;
        uniform vec4 _RayColor;
        uniform float _RayWidth;
        uniform float _RayLength;
        void main()
        {
            vec4 albedo = Albedo();
            vec3 color = LitColor(albedo.rgb);
            vec2 p = fragPosition.xz;
            for (int i = 0; i < 10; i++)
            {
                if (i >= _Point_Count) break;
                vec4 point = _PointSourcesAndStrength[i];
                float d = length(p - point.xz) / max(_PointRadius, 0.001);
                float disc = 1.0 - smoothstep(0.65, 1.0, d);
                float rim = smoothstep(0.7, 0.88, d) * (1.0 - smoothstep(0.88, 1.0, d));
                float strength = clamp(point.w, 0.0, 1.0);
                color = mix(color, _PointColor.rgb, disc * strength * _PointColor.a);
                color = mix(color, _PointRimColor.rgb, rim * strength * _PointRimColor.a);
            }
            for (int i = 0; i < 10; i++)
            {
                if (i >= _Ray_Count) break;
                vec4 ray = _RayDirectionsAndStrength[i];
                vec2 dir = ray.xz;
                if (dot(dir, dir) < 1e-8) continue;
                dir = normalize(dir);
                vec2 rel = p - _RaySources[i].xz;
                float along = dot(rel, dir);
                float across = abs(rel.x * dir.y - rel.y * dir.x);
                float halfWidth = max(_RayWidth, 0.001) * 0.5;
                float inside = smoothstep(-halfWidth, 0.0, along) * (1.0 - smoothstep(_RayLength - halfWidth * 2.0, _RayLength, along));
                float band = 1.0 - smoothstep(halfWidth * 0.6, halfWidth, across);
                float core = 1.0 - smoothstep(0.0, halfWidth * 0.35, across);
                float strength = clamp(ray.w, 0.0, 1.0);
                color = mix(color, _RayColor.rgb + vec3(core * 0.35), band * inside * strength * _RayColor.a);
            }
            finalColor = vec4(color, albedo.a * _Alpha);
        }
        """;

    private static readonly Lazy<Shader> s_shader = new(() => Shader.Register(Name, BuiltinShaders.StandardVertex, Fragment, Defaults));

    /// <summary>The registered shader; reading it registers it, so <c>Shader.Find(Name)</c> finds it afterwards.</summary>
    public static Shader Shader => s_shader.Value;

    /// <summary>A calm dark-blue floor, scorched points with an ember rim, pale icy rays; no marks.</summary>
    public static void Defaults(MaterialProperties p)
    {
        BuiltinShaders.StandardDefaults(p);
        p.SetVector(Shader.ColorId, new Vector4(0.23f, 0.27f, 0.38f, 1f));
        p.SetInt(ArenaPoint.Count, 0);
        p.SetVectorArray(ArenaPoint.Sources, new Vector4[ArenaPoint.MaxSize]);
        p.SetInt(ArenaRay.Count, 0);
        p.SetVectorArray(ArenaRay.Directions, new Vector4[ArenaRay.MaxSize]);
        p.SetVectorArray(ArenaRay.Sources, new Vector4[ArenaRay.MaxSize]);
        p.SetVector(PointColorId, new Vector4(0.08f, 0.06f, 0.07f, 0.85f));
        p.SetVector(PointRimColorId, new Vector4(1f, 0.55f, 0.12f, 1f));
        p.SetFloat(PointRadiusId, 2.5f);
        p.SetVector(RayColorId, new Vector4(0.55f, 0.85f, 1f, 0.9f));
        p.SetFloat(RayWidthId, 1.2f);
        p.SetFloat(RayLengthId, 30f);
    }

    /// <summary>A new ground material with no marks.</summary>
    public static Material CreateMaterial() => new(Shader) { Name = "ArenaGround" };
}

internal static class ArenaGroundShaderRegistration
{
    // Registered when the game's assembly loads, so Shader.Find(ArenaGroundShader.Name) finds it from anywhere; the
    // registration only builds a definition (no GPU work, no other assembly touched).
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => _ = ArenaGroundShader.Shader;
}
