using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>The engine's own GLSL 330 shaders, registered on first use of <see cref="Shader.Find"/>.</summary>
public static class BuiltinShaders
{
    public const string LitName = "Lounge/Lit";
    public const string UnlitName = "Lounge/Unlit";
    public const string SpriteName = "Lounge/Sprite";

    /// <summary>The vertex stage every built-in shader shares: world position, normal, texture coordinate and colour.</summary>
    public const string StandardVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The start of every built-in fragment stage: the inputs from <see cref="StandardVertex"/>, the common properties
    /// and <c>Albedo()</c>, the texel under the fragment tinted by <c>_Color</c> and the vertex colour. A renderer may
    /// define LOUNGE_UNTEXTURED (no texture set: the texel is white) and LOUNGE_UNCOLOURED (no vertex colours: white).
    /// </summary>
    public const string FragmentCommon = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform float _Alpha;
        out vec4 finalColor;
        vec4 Albedo()
        {
        #ifdef LOUNGE_UNTEXTURED
            vec4 c = _Color;
        #else
            vec4 c = texture(texture0, fragTexCoord) * _Color;
        #endif
        #ifdef LOUNGE_UNCOLOURED
            return c;
        #else
            return c * fragColor;
        #endif
        }
        """;

    /// <summary>
    /// The lighting every lit shader uses: lambert from the key and fill lights over the ambient light (a little
    /// stronger on faces turned up), with a soft rim toward the camera so round shapes read against the ground.
    /// </summary>
    public const string LightingFunctions = """
        uniform vec3 _LightDirection;
        uniform vec3 _LightColor;
        uniform vec3 _FillDirection;
        uniform vec3 _FillColor;
        uniform vec3 _AmbientLight;
        uniform vec3 _CameraPosition;
        vec3 Lighting(vec3 albedo, vec3 position, vec3 normal)
        {
            vec3 n = normalize(normal);
            float diffuse = max(dot(n, -_LightDirection), 0.0);
            vec3 fill = _FillColor * max(dot(n, -_FillDirection), 0.0);
            vec3 toCamera = normalize(_CameraPosition - position);
            float rim = pow(1.0 - max(dot(n, toCamera), 0.0), 3.0) * 0.35;
            // The ambient light fills from the sky: faces turned down get a little less of it.
            vec3 ambient = _AmbientLight * (0.8 + 0.2 * n.y);
            return albedo * (ambient + _LightColor * diffuse + fill) + rim * (ambient + _LightColor * 0.5) * albedo;
        }
        """;

    /// <summary>
    /// The start of every lit fragment stage: <see cref="FragmentCommon"/>, <see cref="LightingFunctions"/> and
    /// <c>LitColor(albedo)</c>, the albedo under the lights at the fragment with the emission added.
    /// </summary>
    public const string LitFragmentCommon = FragmentCommon + "\n" + LightingFunctions + "\n" + """
        vec3 LitColor(vec3 albedo)
        {
            return Lighting(albedo, fragPosition, fragNormal) + _EmissionColor.rgb;
        }
        """;

    public const string LitFragment = LitFragmentCommon + "\n" + """
        void main()
        {
            vec4 albedo = Albedo();
            finalColor = vec4(LitColor(albedo.rgb), albedo.a * _Alpha);
        }
        """;

    public const string UnlitFragment = FragmentCommon + "\n" + """
        void main()
        {
            vec4 c = Albedo();
            finalColor = vec4(c.rgb + _EmissionColor.rgb, c.a * _Alpha);
        }
        """;

    /// <summary>Unlit and textured; fully transparent texels are discarded so sprites leave no depth outline.</summary>
    public const string SpriteFragment = FragmentCommon + "\n" + """
        void main()
        {
            vec4 c = Albedo();
            c.a *= _Alpha;
            if (c.a < 0.004) discard;
            finalColor = c;
        }
        """;

    private static readonly Lazy<(Shader Lit, Shader Unlit, Shader Sprite)> s_shaders = new(Register);

    public static Shader Lit => s_shaders.Value.Lit;
    public static Shader Unlit => s_shaders.Value.Unlit;
    public static Shader Sprite => s_shaders.Value.Sprite;

    /// <summary>The common property defaults: white, no emission, opaque, the whole texture.</summary>
    public static void StandardDefaults(MaterialProperties p)
    {
        p.SetVector(Shader.ColorId, Vector4.One);
        p.SetVector(Shader.EmissionColorId, new Vector4(0, 0, 0, 1));
        p.SetFloat(Shader.AlphaId, 1f);
        p.SetVector(Shader.MainTexStId, new Vector4(1, 1, 0, 0));
        p.SetTexture(Shader.MainTexId, null);
    }

    internal static void EnsureRegistered() => _ = s_shaders.Value;

    private static (Shader, Shader, Shader) Register() => (
        Shader.Register(LitName, StandardVertex, LitFragment, StandardDefaults),
        Shader.Register(UnlitName, StandardVertex, UnlitFragment, StandardDefaults),
        Shader.Register(SpriteName, StandardVertex, SpriteFragment, StandardDefaults, RenderQueue.Transparent));
}
