using Lounge.Engine.Audio;

namespace Lounge.Games.Arena.PowerUps;

/// <summary>
/// A status effect's settings: how long it lasts (on the wall clock), the material parameter animated while it starts
/// and ends, the particles that follow the player and the sound played when it is applied. Each game's effect has
/// its own settings class derived from this one.
/// </summary>
public class PowerUpStatusEffectSO
{
    public string Name { get; init; } = "";

    /// <summary>The effect ends by itself after <see cref="DeactivationTimeSeconds"/>.</summary>
    public bool UseDeactivationTimer { get; init; }

    /// <summary>Real seconds: pause and slow motion do not stretch them.</summary>
    public float DeactivationTimeSeconds { get; init; }

    public bool UseShaderEffects { get; init; }

    /// <summary>The float parameter animated 0 to 1 at the start and 1 to 0 at the end; blank disables both.</summary>
    public string ShaderParameterName { get; init; } = "";

    public float ShaderAnimationTime { get; init; }

    public StatusEffectParticlesBehaviour? ParticleBlueprint { get; init; }

    public AudioClip? SfxClip { get; init; }

    /// <summary>Whether the material parameter animations run.</summary>
    public bool AnimatesShader => UseShaderEffects && !string.IsNullOrWhiteSpace(ShaderParameterName);

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
