using System.Numerics;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// A push that fades exponentially: a velocity that decays at <see cref="Decay"/> per second, integrated exactly
/// over each frame, so the whole push covers velocity / decay whatever the frame rate.
/// </summary>
public struct Push
{
    public const float Decay = 10f;

    private Vector3 _velocity;

    public readonly Vector3 Velocity => _velocity;

    public readonly bool IsActive => _velocity.LengthSquared() >= 1e-6f;

    /// <summary>Adds a push of this starting velocity (world units per second).</summary>
    public void Add(Vector3 velocity)
    {
        if (float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) && float.IsFinite(velocity.Z)) _velocity += velocity;
    }

    public void Clear() => _velocity = Vector3.Zero;

    /// <summary>The displacement of the next <paramref name="dt"/> seconds; the velocity decays by as much.</summary>
    public Vector3 Step(float dt)
    {
        if (!IsActive || !(dt > 0))
        {
            if (!IsActive) _velocity = Vector3.Zero;
            return Vector3.Zero;
        }
        var fade = MathF.Exp(-Decay * dt);
        var displacement = _velocity * ((1 - fade) / Decay);
        _velocity *= fade;
        return displacement;
    }
}
