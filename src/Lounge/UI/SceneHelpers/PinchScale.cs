using System.Numerics;
using Lounge.Engine;
using Lounge.Framework.Runtime;

namespace Lounge.UI.SceneHelpers;

/// <summary>Scales its object uniformly with a two-finger pinch, within a range.</summary>
public sealed class PinchScale : Behaviour
{
    internal float _speed = 0.005f;
    internal Vector2 _minMaxScale = new(0.5f, 2);

    public float Speed { get => _speed; set => _speed = value; }
    public Vector2 MinMaxScale { get => _minMaxScale; set => _minMaxScale = value; }

    protected override void Start()
    {
        base.Start();
        InputController.DoesInstanceExist()?.OnPinch.AddListener(OnPinch);
    }

    protected override void OnDestroy()
    {
        InputController.DoesInstanceExist()?.OnPinch.RemoveListener(OnPinch);
        base.OnDestroy();
    }

    /// <param name="magnitude">How many pixels closer the fingers came since the last frame.</param>
    public void OnPinch(float magnitude)
    {
        if (!IsActiveAndEnabled) return;
        var s = Math.Clamp(Transform.LocalScale.X - _speed * magnitude, _minMaxScale.X, _minMaxScale.Y);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
