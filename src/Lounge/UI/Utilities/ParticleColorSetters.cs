/*
 * Recolours particle effects, either through their start colour or through selected keys of their
 * lifetime gradient. Both setters do nothing while disabled or without a living effect, and log
 * exceptions instead of passing them on, so a caller looping over several setters carries on. The
 * gradient setter also depends on Start, which copies the effect's gradient as the basis for later
 * changes.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.UI.SceneHelpers;

namespace Lounge.UI.Utilities;

/// <summary>Gives a particle effect's start colour the colour times a multiplier.</summary>
public sealed class ParticleStartColorSetter : Behaviour, IColorSetter
{
    public const string SetColorError = "[ParticleStartColorSetter] Could not set color: {0}";

    internal ParticleEffect? _particleSystem;
    internal Color _multiplyColor = Color.White;

    public ParticleEffect? ParticleSystem { get => _particleSystem; set => _particleSystem = value; }
    public Color MultiplyColor { get => _multiplyColor; set => _multiplyColor = value; }

    protected override void Start()
    {
        base.Start();
        if (EngineObject.IsAlive(_particleSystem)) Enabled = true;
    }

    public void SetColor(Color color)
    {
        if (!Enabled || !EngineObject.IsAlive(_particleSystem)) return;
        try
        {
            // The multiplier is applied to the incoming colour, not to the effect's present one,
            // so repeated calls do not compound.
            _particleSystem.StartColor = color * _multiplyColor;
        }
        catch (Exception e)
        {
            Log.Error(SetColorError, e);
        }
    }
}

/// <summary>Gives the colour keys of a particle effect's colour-over-lifetime gradient at chosen times the colour.</summary>
public sealed class ParticleColorOverLifetimeSetter : Behaviour, IColorSetter
{
    public const string SetColorError = "[ParticleColorOverLifetimeSetter] Could not set color: {0}";

    internal ParticleEffect? _particleSystem;
    internal float[] _gradientTimes = [];
    private Gradient? _gradient;

    public ParticleEffect? ParticleSystem { get => _particleSystem; set => _particleSystem = value; }
    public float[] GradientTimes { get => _gradientTimes; set => _gradientTimes = value ?? []; }

    protected override void Start()
    {
        base.Start();
        if (!EngineObject.IsAlive(_particleSystem) || _gradientTimes.Length == 0) return;
        // An effect without a lifetime gradient has no keys to recolour, so the component switches
        // itself off.
        Enabled = _particleSystem.ColorOverLifetime is not null;
        if (_particleSystem.ColorOverLifetime is { } source)
        {
            // A private gradient is built from the source's keys, and SetColor works from it
            // rather than reading the effect again. Until it exists, SetColor returns early.
            _gradient = new Gradient();
            _gradient.SetKeys(source.ColorKeys, source.AlphaKeys);
        }
    }

    public void SetColor(Color color)
    {
        if (!Enabled || !EngineObject.IsAlive(_particleSystem) || _gradient is null || _gradientTimes.Length == 0) return;
        try
        {
            // Edits are made on a copied array and then stored, so an exception while replacing
            // keys leaves the stored gradient unchanged.
            var keys = _gradient.ColorKeys.ToArray();
            foreach (var t in _gradientTimes) SetColorKey(color, keys, t);
            _gradient.SetKeys(keys, _gradient.AlphaKeys);
            // The effect receives a separate Gradient object, not the private one kept here.
            var applied = new Gradient();
            applied.SetKeys(keys, _gradient.AlphaKeys);
            _particleSystem.ColorOverLifetime = applied;
        }
        catch (Exception e)
        {
            Log.Error(SetColorError, e);
        }
    }

    /// <summary>Replaces the first key at the time (compared in hundredths) by a key of the colour.</summary>
    public static void SetColorKey(Color color, GradientColorKey[] keys, float gradientTime)
    {
        // Rounding to hundredths absorbs small float differences: 0.333 and 0.33 both give 33 and
        // match. When no key matches, the array stays as it was.
        var wanted = Hundredths(gradientTime);
        for (var i = 0; i < keys.Length; i++)
        {
            if (Hundredths(keys[i].Time) != wanted) continue;
            keys[i] = new GradientColorKey(color, gradientTime);
            return;
        }
    }

    private static int Hundredths(float time) => (int)MathF.Round(time * 100, MidpointRounding.ToEven);
}
