using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;

namespace Lounge.Party.Utils;

/// <summary>
/// A bobbing motion about the object's start position: each step adds height × step × cos(phase) to the chosen
/// axes, so the object swings with an amplitude of about height / velocity.
/// </summary>
public sealed class FloatingBehavior : Behaviour
{
    public const float ResetDuration = 0.5f;

    public enum FloatBehaviour
    {
        X = 0,
        Y = 1,
        Z = 2,
        All = 4,
    }

    public bool StartFloating = true;

    /// <summary>Phase speed in radians per second.</summary>
    public float velocity = 5f;

    public float FloatingHeight = 0.5f;
    public bool RandomizeVelocity;
    public bool ResetPositionOnStopFloat;
    public FloatBehaviour FloatType = FloatBehaviour.Y;

    public float step;

    private bool _isFloating;
    private Vector3 _initialPosition;

    public bool IsFloating => _isFloating;

    public Vector3 InitialPosition => _initialPosition;

    protected override void OnEnable()
    {
        _initialPosition = Transform.LocalPosition;
        if (RandomizeVelocity) velocity = DeviceRuntime.Current!.Random.Next(2, 7);
        if (StartFloating) PlayFloat();
    }

    public void PlayFloat()
    {
        _isFloating = true;
        step = 0f;
    }

    public void StopFloat()
    {
        _isFloating = false;
        if (ResetPositionOnStopFloat) Transform.DOLocalMove(_initialPosition, ResetDuration);
    }

    // The engine has no fixed physics step; the frame's scaled step stands in for it.
    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One step of the motion, of the given length in seconds.</summary>
    public void Step(float deltaTime)
    {
        if (!_isFloating) return;
        step += velocity * deltaTime;
        var offset = FloatingHeight * deltaTime * MathF.Cos(step);
        var add = FloatType switch
        {
            FloatBehaviour.X => new Vector3(offset, 0f, 0f),
            FloatBehaviour.Y => new Vector3(0f, offset, 0f),
            FloatBehaviour.Z => new Vector3(0f, 0f, offset),
            FloatBehaviour.All => new Vector3(offset),
            _ => Vector3.Zero,
        };
        Transform.LocalPosition += add;
    }
}
