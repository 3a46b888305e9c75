namespace Lounge.Engine.Tweens;

/// <summary>
/// How a rotation tween turns: <see cref="Fast"/> along the shortest path, <see cref="FastBeyond360"/> through
/// the Euler angles as given, so a target of -360 about z makes one full turn.
/// </summary>
public enum RotateMode
{
    Fast,
    FastBeyond360,
}
