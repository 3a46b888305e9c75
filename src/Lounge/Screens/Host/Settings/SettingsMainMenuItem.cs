using Lounge.Engine;

namespace Lounge.Screens.Host.Settings;

/// <summary>A row of the settings screen whose staged value may differ from the setting in force.</summary>
public sealed class SettingsMainMenuItem : Behaviour
{
    /// <summary>The row's staged value differs from the current setting; the row shows a mark meanwhile.</summary>
    public bool IsDirty
    {
        get => _isDirty;
        set
        {
            _isDirty = value;
            if (_dirtyMark is not null) _dirtyMark.SetActive(value);
        }
    }

    internal GameObject? _dirtyMark;
    private bool _isDirty;

    protected override void Start() => IsDirty = false;
}
