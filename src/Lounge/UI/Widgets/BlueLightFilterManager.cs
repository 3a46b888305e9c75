using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Preferences;

namespace Lounge.UI.Widgets;

/// <summary>
/// Decides from the device's local time of day whether a warm, blue-cutting tint is due and how strong it is, and
/// keeps whether the user allows it (device preference "PrefsBlueLightFilter", 1 on, 0 off, allowed when absent).
/// The time is sampled at most once a minute outside the editor. With the defaults the weight rises from 0 at 18:00
/// to 1 at 21:00, stays 1 through the night and falls from 1 at 05:00 to 0 at 08:00.
/// </summary>
public sealed class BlueLightFilterManager : AbstractManager
{
    public const string PrefsKey = "PrefsBlueLightFilter";
    public const int UpdateInterval = 60;

    private bool _enableBlueLightFilter = true;
    private int _hoursToMaxEffectValues = 3;
    private int _endOfDayHourMinEffect = 18;
    private int _startOfDayHourMinEffect = 8;
    private bool _isActive;
    private double _nextUpdate = -1;
    private float _effectWeight;
    private bool _isEditor;

    public BlueLightFilterStatusChangeEvent EvtBlueLightFilterStatusChanged { get; } = new();

    /// <summary>Raised when the filter becomes due or stops being due (whatever the user's choice).</summary>
    public event Action? EvtBlueLightFilterActivationStatusChanged;

    /// <summary>Length of the ramp in hours, 0 to 5.</summary>
    public int HoursToMaxEffectValues
    {
        get => _hoursToMaxEffectValues;
        set => _hoursToMaxEffectValues = Math.Clamp(value, 0, 5);
    }

    /// <summary>The evening hour from which the filter is due (weight 0 at that hour), 0 to 24.</summary>
    public int EndOfDayHourMinEffect
    {
        get => _endOfDayHourMinEffect;
        set => _endOfDayHourMinEffect = Math.Clamp(value, 0, 24);
    }

    /// <summary>The morning hour until which the filter is due (weight 0 at that hour), 0 to 24.</summary>
    public int StartOfDayHourMinEffect
    {
        get => _startOfDayHourMinEffect;
        set => _startOfDayHourMinEffect = Math.Clamp(value, 0, 24);
    }

    public bool EnableBlueLightFilter
    {
        get => _enableBlueLightFilter;
        set
        {
            if (value != _enableBlueLightFilter)
            {
                PlayerPrefs.SetInt(PrefsKey, value ? 1 : 0);
                ZelkPrefsController.DoesInstanceExist()?.ScheduleLocalPrefsSave();
            }
            _enableBlueLightFilter = value;
            EvtBlueLightFilterStatusChanged.Invoke(value);
        }
    }

    public static bool IsBlueLightFilterSupported() => true;

    /// <summary>The user allows the filter and it is due now.</summary>
    public bool IsActive
    {
        get => _enableBlueLightFilter && _isActive;
        set
        {
            if (value == _isActive) return;
            _isActive = value;
            EvtBlueLightFilterActivationStatusChanged?.Invoke();
        }
    }

    /// <summary>Strength 0 to 1; keeps its last value while the filter is not due or not allowed.</summary>
    public float EffectWeight => _effectWeight;

    public override void InitManager(ManagerController controller)
    {
        UpdateManager();
        EnableBlueLightFilter = PlayerPrefs.GetInt(PrefsKey, 1) > 0;
        _isEditor = Application.IsEditor;
        base.InitManager(controller);
    }

    public override void UpdateManager()
    {
        var now = Time.UnscaledTime;
        if (!_isEditor && now < _nextUpdate) return;
        _nextUpdate = now + UpdateInterval;
        var local = DeviceClock.LocalNow;
        var t = local.Hour + local.Minute / 60f;
        var due = t >= _endOfDayHourMinEffect || t <= _startOfDayHourMinEffect;
        // The stored flag follows the time of day, whatever the user's choice.
        IsActive = due;
        if (!_enableBlueLightFilter || !due) return;
        var h = _hoursToMaxEffectValues;
        _effectWeight = t >= _endOfDayHourMinEffect
            ? (h == 0 ? 0 : Math.Clamp((t - _endOfDayHourMinEffect) / h, 0f, 1f))
            : 1f - (h == 0 ? 0 : Math.Clamp((t - (_startOfDayHourMinEffect - h)) / h, 0f, 1f));
    }
}
