using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Input;

/// <summary>
/// One local player's input: one gamepad of the device and its own copy of the action maps. Each frame it
/// reports, for the enabled map, a button action when it is pressed (performed) and when it is released
/// (canceled), and an axis action whenever its value changes. A pad that disconnects is reported once as lost.
/// </summary>
public sealed class PlayerInput : Behaviour
{
    [CloneIgnore] private InputActionAsset? _actions;
    [CloneIgnore] private InputActionMap? _currentActionMap;
    [CloneIgnore] private bool _lost;

    /// <summary>The device's gamepad slot this player reads.</summary>
    public int GamepadIndex { get; set; } = -1;

    /// <summary>The player's maps (a copy of the template's is made when they are set).</summary>
    public InputActionAsset? Actions
    {
        get => _actions;
        set => _actions = value?.Clone();
    }

    /// <summary>The map enabled last, or none.</summary>
    public InputActionMap? CurrentActionMap => _currentActionMap;

    /// <summary>Name of the map enabled at start.</summary>
    public string DefaultActionMap { get; set; } = "";

    public event Action<InputCallbackContext>? OnActionTriggered;

    public event Action<PlayerInput>? OnDeviceLost;

    /// <summary>Disables the current map and enables the named one; false (and no map enabled) for an unknown name.</summary>
    public bool SwitchCurrentActionMap(string name)
    {
        _currentActionMap?.Disable();
        _currentActionMap = null;
        var map = _actions?.FindActionMap(name);
        if (map is null) return false;
        map.Enable();
        _currentActionMap = map;
        return true;
    }

    protected override void Start()
    {
        if (CurrentActionMap is null && !string.IsNullOrEmpty(DefaultActionMap)) SwitchCurrentActionMap(DefaultActionMap);
    }

    protected override void Update()
    {
        if (GamepadIndex < 0 || GamepadIndex >= InputState.MaxGamepads) return;
        var pad = Runtime.Input.GetGamepad(GamepadIndex);
        if (!pad.Connected)
        {
            if (_lost) return;
            _lost = true;
            CurrentActionMap?.Disable();
            OnDeviceLost?.Invoke(this);
            return;
        }
        _lost = false;
        var map = CurrentActionMap;
        if (map is null || !map.Enabled) return;
        var actions = map.Actions;
        for (var i = 0; i < actions.Count; i++)
        {
            if (!ReferenceEquals(CurrentActionMap, map) || !map.Enabled) return;
            Read(actions[i], pad);
        }
    }

    private void Read(InputAction action, GamepadState pad)
    {
        if (action.IsAxis)
        {
            var value = 0f;
            foreach (var b in action.Bindings)
                if (b.Axis is { } axis && Math.Abs(pad.GetAxis(axis)) > Math.Abs(value)) value = b.Invert ? -pad.GetAxis(axis) : pad.GetAxis(axis);
            if (value == action.Value) return;
            action.Value = value;
            Raise(new InputCallbackContext(action.Name, value == 0f ? InputActionPhase.Canceled : InputActionPhase.Performed, value));
            return;
        }
        var held = false;
        foreach (var b in action.Bindings)
            if (b.Button is { } button && pad.IsButtonDown(button)) held = true;
        if (held == action.Held) return;
        action.Held = held;
        Raise(new InputCallbackContext(action.Name, held ? InputActionPhase.Performed : InputActionPhase.Canceled, held ? 1f : 0f));
    }

    private void Raise(in InputCallbackContext context)
    {
        try
        {
            OnActionTriggered?.Invoke(context);
        }
        catch (Exception e)
        {
            Log.Exception($"[PlayerInput] An action handler of \"{context.ActionName}\" failed: {e.Message}", e);
        }
    }
}
