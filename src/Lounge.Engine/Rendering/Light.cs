using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A directional light: it shines along its object's −z (the way a camera on the object would look), in its colour
/// times its intensity. The 3D pass lights with the device's first two enabled lights, the key and the fill; with
/// none, a soft key light from above.
/// </summary>
public sealed class Light : Behaviour
{
    private static readonly DeviceLocal<List<Light>> s_live = new(static () => []);

    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world space; setting it turns the object.</summary>
    public Vector3 Direction
    {
        get => TransformMath.Forward(TransformMath.WorldRotation(Transform));
        set => TransformMath.SetWorldRotation(Transform, TransformMath.LookRotation(value, MathF.Abs(value.Y) > 0.99f * value.Length() ? Vector3.UnitZ : Vector3.UnitY));
    }

    /// <summary>The enabled lights of the current device, first enabled first.</summary>
    public static IReadOnlyList<Light> Live => s_live.Value;

    /// <summary>The lighting of the 3D pass for a camera at <paramref name="cameraPosition"/>.</summary>
    public static SceneLighting Current(Vector3 cameraPosition)
    {
        var ambient = RenderSettings.AmbientLight;
        var ambientRgb = new Vector3(ambient.X, ambient.Y, ambient.Z) * RenderSettings.AmbientIntensity;
        var lights = s_live.Value;
        Light? key = null;
        for (var i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.GameObject.ActiveInHierarchy) continue;
            if (key is null)
            {
                key = light;
                continue;
            }
            return new SceneLighting(key.Direction, key.Radiance, ambientRgb, cameraPosition, light.Direction, light.Radiance);
        }
        return key is null
            ? new SceneLighting(DefaultDirection, new Vector3(0.85f), ambientRgb, cameraPosition)
            : new SceneLighting(key.Direction, key.Radiance, ambientRgb, cameraPosition);
    }

    /// <summary>The light's colour times its intensity.</summary>
    public Vector3 Radiance
    {
        get
        {
            var c = Material.ToVector(Color);
            return new Vector3(c.X, c.Y, c.Z) * Intensity;
        }
    }

    protected override void OnEnable() => s_live.Value.Add(this);

    protected override void OnDisable() => s_live.Value.Remove(this);
}
