/*
 * Compares the clock with a deadline on each update and, once it is reached, has SetIndexActive
 * switch to the next object and set a new deadline.
 */
using Lounge.Engine;

namespace Lounge.Framework.Validation;

/// <summary>Shows one object of its list at a time, in turn, every interval.</summary>
public sealed class CycleObjectsScript : Behaviour
{
    internal GameObject[] _objects = [];
    internal float _timeInterval = 0.5f;
    internal bool _unscaledTime = true;
    internal bool _resetOnEnable = true;

    private double _nextUpdate;
    private int _index;

    public int Index => _index;

    protected override void OnEnable()
    {
        if (_resetOnEnable) SetIndexActive(0);
    }

    protected override void Update()
    {
        // The empty check also protects the modulo below from dividing by zero.
        if (_objects.Length == 0 || Now() < _nextUpdate) return;
        SetIndexActive((_index + 1) % _objects.Length);
    }

    public void SetIndexActive(int index)
    {
        for (var i = 0; i < _objects.Length; i++)
        {
            var target = _objects[i];
            // Objects already in the wanted state are not set again. A null entry still takes its
            // turn, with nothing shown.
            if (target is not null && target.ActiveSelf != (i == index)) target.SetActive(i == index);
        }
        _index = index;
        _nextUpdate = Now() + _timeInterval;
    }

    private double Now() => _unscaledTime ? Time.UnscaledTime : Time.ScaledTime;
}
