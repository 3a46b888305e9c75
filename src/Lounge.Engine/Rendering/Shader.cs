namespace Lounge.Engine.Rendering;

/// <summary>
/// A named GLSL 330 program (vertex and fragment source) with the default values of its material properties. The
/// built-in shaders ("Lounge/Lit", "Lounge/Unlit", "Lounge/Sprite") are found by name; game code registers its own.
/// Shaders and property identifiers are shared by every device of the process: they are fixed definitions.
/// </summary>
/// <remarks>
/// The vertex stage receives <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c> and <c>vertexColor</c>
/// and the matrices <c>mvp</c>, <c>matModel</c> and <c>matNormal</c>; the main texture is <c>texture0</c>. Every
/// draw also sets the scene's lighting: <c>_LightDirection</c> (the way the light travels), <c>_LightColor</c>
/// (colour times intensity), <c>_FillDirection</c> and <c>_FillColor</c> (the second light; black without one),
/// <c>_AmbientLight</c> and <c>_CameraPosition</c>.
/// </remarks>
public sealed class Shader
{
    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = [];
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private static int s_nextShaderId;

    public static readonly int ColorId = PropertyToID("_Color");
    public static readonly int EmissionColorId = PropertyToID("_EmissionColor");
    public static readonly int AlphaId = PropertyToID("_Alpha");
    public static readonly int MainTexId = PropertyToID("_MainTex");
    public static readonly int MainTexStId = PropertyToID("_MainTex_ST");

    private Shader(string name, string vertexSource, string fragmentSource, MaterialProperties defaults, int renderQueue)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Defaults = defaults;
        RenderQueue = renderQueue;
        Id = Interlocked.Increment(ref s_nextShaderId);
    }

    public string Name { get; }

    /// <summary>A number for this shader, unique in the run.</summary>
    public int Id { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>The properties every new material of this shader starts with.</summary>
    public MaterialProperties Defaults { get; }

    /// <summary>The render queue a new material of this shader starts with.</summary>
    public int RenderQueue { get; }

    /// <summary>The identifier of a property name, the same for the whole run.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_lock)
        {
            if (s_propertyIds.TryGetValue(name, out var id)) return id;
            id = s_propertyNames.Count;
            s_propertyNames.Add(name);
            s_propertyIds.Add(name, id);
            return id;
        }
    }

    /// <summary>The property name of an identifier from <see cref="PropertyToID"/>; null for an unknown one.</summary>
    public static string? PropertyName(int id)
    {
        lock (s_lock) return (uint)id < (uint)s_propertyNames.Count ? s_propertyNames[id] : null;
    }

    /// <summary>A registered shader by name, or null (built-in shaders are always there).</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (s_lock) return s_shaders.GetValueOrDefault(name);
    }

    /// <summary>Registers a shader under its name; registering a name again answers the first shader.</summary>
    public static Shader Register(string name, string vertexSource, string fragmentSource, Action<MaterialProperties>? defaults = null,
        int renderQueue = Rendering.RenderQueue.Geometry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(vertexSource);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        lock (s_lock)
        {
            if (s_shaders.TryGetValue(name, out var existing)) return existing;
            var values = new MaterialProperties();
            defaults?.Invoke(values);
            var shader = new Shader(name, vertexSource, fragmentSource, values, renderQueue);
            s_shaders.Add(name, shader);
            return shader;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Render queue values: opaque geometry first, then transparent objects back to front, then overlays.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;

    /// <summary>Queues above this are drawn as transparent: back to front, without depth writes.</summary>
    public const int GeometryLast = 2500;

    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
