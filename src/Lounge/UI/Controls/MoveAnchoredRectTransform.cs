using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Controls;

/// <summary>Slides a panel between its home anchors and home + offsets, for toggles that fold a panel in and out.</summary>
public sealed class MoveAnchoredRectTransform : UIBehaviour
{
    // Set by the builder of the object.
    internal Toggle? _targetToggle;
    internal RectTransform? _activityFilterTweenerObjectRectTransform;
    internal Vector2 _targetMinAnchorPos;
    internal Vector2 _targetMaxAnchorPos;
    internal int _animationDuration = 1;
    internal Vector2 _initialMin = Vector2.Zero;
    internal Vector2 _initialMax = Vector2.One;

    private Tween? _minTweenerRef;
    private Tween? _maxTweenerRef;
    private bool _isOnToggle = true;

    /// <summary>True at the home position.</summary>
    public bool IsOnToggle => _isOnToggle;

    /// <summary>Bound in the scenes to a toggle: switches the state and slides over the animation time.</summary>
    public void ToggleMove()
    {
        _isOnToggle = !_isOnToggle;
        MoveToState(_animationDuration);
    }

    public void MoveToState(int duration)
    {
        if (_isOnToggle) DoMove(_initialMin, _initialMax, duration);
        else DoMove(duration);
    }

    public void DoMove(int duration) => DoMove(_initialMin + _targetMinAnchorPos, _initialMax + _targetMaxAnchorPos, duration);

    public void DoMove(Vector2 targetMin, Vector2 targetMax, int duration)
    {
        if (!EngineObject.IsAlive(_activityFilterTweenerObjectRectTransform)) return;
        TweenUtils.DoMoveAnchoredRectTransform(ref _minTweenerRef, ref _maxTweenerRef, _activityFilterTweenerObjectRectTransform, targetMin, targetMax, duration, snapping: false);
    }

    protected override void Awake()
    {
        if (EngineObject.IsAlive(_activityFilterTweenerObjectRectTransform))
        {
            _activityFilterTweenerObjectRectTransform.AnchorMin = _initialMin;
            _activityFilterTweenerObjectRectTransform.AnchorMax = _initialMax;
        }
        if (EngineObject.IsAlive(_targetToggle)) _isOnToggle = _targetToggle.IsOn;
        MoveToState(0);
    }
}
