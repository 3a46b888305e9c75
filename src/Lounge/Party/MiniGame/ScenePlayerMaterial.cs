using Lounge.Engine;

namespace Lounge.Party.MiniGame;

/// <summary>
/// The look a game animates on one avatar's model: tint, emission and alpha (the shader properties "_EmissionColor"
/// and "_Alpha"). Each avatar holds its own copy, so tinting one leaves the others alone.
/// </summary>
public sealed class ScenePlayerMaterial
{
    public Color Tint { get; set; } = Color.White;
    public Color EmissionColor { get; set; } = Color.Black;
    public float Alpha { get; set; } = 1f;

    public ScenePlayerMaterial Copy() => new() { Tint = Tint, EmissionColor = EmissionColor, Alpha = Alpha };
}
