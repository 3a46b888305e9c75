using System.Numerics;
using Lounge.Engine;
using Lounge.Party.Players;

namespace Lounge.Screens.Phone.Controller;

/// <summary>
/// A controller panel's aggregator: collects the buttons and joysticks below it at start, keeps the button mask and
/// hands every changed mask and every stick value to the local player. A release clears only its own action's bits;
/// a new panel hands over an empty mask at start, so input that an earlier panel left on the host is cleared.
/// </summary>
public class MobileControllerUI : Behaviour
{
    private readonly List<MobileControllerButtonUI> _controllerButtons = [];
    private readonly List<MobileControllerAnalogUI> _controllerAnalogs = [];
    private VirtualInputAction _lastInputAction;
    private VirtualInputAction _currentInputAction;

    /// <summary>Raised with every mask handed over.</summary>
    public event Action<VirtualInputAction>? OnInputActionChanged;

    public VirtualInputAction CurrentInputAction => _currentInputAction;

    public IReadOnlyList<MobileControllerButtonUI> Buttons => _controllerButtons;

    public IReadOnlyList<MobileControllerAnalogUI> Analogs => _controllerAnalogs;

    protected override void Start()
    {
        foreach (var button in GetComponentsInChildren<MobileControllerButtonUI>())
        {
            button.OnInputChanged += OnButtonInput;
            _controllerButtons.Add(button);
        }
        foreach (var analog in GetComponentsInChildren<MobileControllerAnalogUI>())
        {
            analog.OnAnalogValueChanged += OnAnalogValueChanged;
            _controllerAnalogs.Add(analog);
        }
        var players = NetworkPlayersController.DoesInstanceExist();
        players?.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog1, Vector2.Zero);
        players?.SetLocalPlayerAnalogInput(AnalogInputIndex.Analog2, Vector2.Zero);
        _currentInputAction = VirtualInputAction.None;
        _lastInputAction = VirtualInputAction.None;
        HandOver();
    }

    protected override void OnDestroy()
    {
        foreach (var button in _controllerButtons) button.OnInputChanged -= OnButtonInput;
        foreach (var analog in _controllerAnalogs) analog.OnAnalogValueChanged -= OnAnalogValueChanged;
        _controllerButtons.Clear();
        _controllerAnalogs.Clear();
    }

    public void OnButtonInput(VirtualInputAction inputAction, bool isPressed, bool oneShot)
    {
        _currentInputAction = isPressed ? _currentInputAction | inputAction : _currentInputAction & ~inputAction;
        NotifyLocalPlayer();
        if (!oneShot) return;
        _currentInputAction &= ~inputAction;
        NotifyLocalPlayer();
    }

    public void OnAnalogValueChanged(AnalogInputIndex analogIndex, Vector2 inputValue) =>
        NetworkPlayersController.DoesInstanceExist()?.SetLocalPlayerAnalogInput(analogIndex, inputValue);

    /// <summary>Hands the current mask over when it differs from the last one handed over.</summary>
    public void NotifyLocalPlayer()
    {
        if (_currentInputAction == _lastInputAction) return;
        HandOver();
    }

    private void HandOver()
    {
        OnInputActionChanged?.Invoke(_currentInputAction);
        NetworkPlayersController.DoesInstanceExist()?.SetLocalPlayerVirtualInput(_currentInputAction);
        _lastInputAction = _currentInputAction;
    }
}
