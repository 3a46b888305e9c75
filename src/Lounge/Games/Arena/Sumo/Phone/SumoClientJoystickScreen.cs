using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Party.Content;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.Players;
using Lounge.Screens.Phone;
using Lounge.Screens.Phone.Controller;

namespace Lounge.Games.Arena.Sumo.Phone;

/// <summary>
/// Sumo on a phone: the joystick that rolls the ball and the dash and power-up buttons, all under the phone's
/// controller, which sends them to the host. The screen shows the buttons' state from the host's updates: the dash
/// is usable when the host says it is ready, its fill shows the charge while held and the cooldown after; the
/// power-up button is usable, with the held power-up's icon, while the host says one is held.
/// </summary>
public sealed partial class SumoClientJoystickScreen : BaseClientGameScreen
{
    public const string SetupParseError = "[SumoClientJoystickScreen.ParseScreenSetupPayload] Aborting: {0}";
    public const string UpdateParseError = "[SumoClientJoystickScreen.UpdateScreen] Aborting: {0}";

    /// <summary>The longest charge or cooldown a host can set; longer times are cut to it, negative ones to 0.</summary>
    public const float MaxSeconds = 30f;

    /// <summary>An icon key longer than this is not asked for.</summary>
    public const int MaxIconAddressLength = 128;

    internal MobileControllerButtonUI? _dashButton;
    internal Image? _dashButtonFill;
    internal MobileControllerButtonUI? _powerUpButton;
    internal Image? _powerUpButtonIcon;
    internal Sprite? _powerUpButtonDefaultIcon;

    [CloneIgnore] private float _dashChargeTime;
    [CloneIgnore] private float _dashCooldownTime;
    [CloneIgnore] private string _currentPowerUpIconAddress = "";
    [CloneIgnore] private Action<VirtualInputAction, bool, bool>? _onDashChanged;
    [CloneIgnore] private MobileControllerButtonUI? _subscribedDash;

    public float DashChargeTime => _dashChargeTime;

    public float DashCooldownTime => _dashCooldownTime;

    /// <summary>The content key of the icon the power-up button should show; empty for the default icon.</summary>
    public string CurrentPowerUpIconAddress => _currentPowerUpIconAddress ?? "";

    public bool DashAvailable => IsAlive(_dashButton) && _dashButton.Interactable;

    public bool PowerUpAvailable => IsAlive(_powerUpButton) && _powerUpButton.Interactable;

    public override void SetupScreen(string? screenDataPayload)
    {
        ParseScreenSetupPayload(screenDataPayload);
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        SetInteractable(_dashButton, false);
        SetInteractable(_powerUpButton, false);
        if (IsAlive(_dashButtonFill)) _dashButtonFill.FillAmount = 0f;
        if (IsAlive(_dashButton))
        {
            _onDashChanged ??= OnDashChanged;
            _dashButton.OnInputChanged += _onDashChanged;
            _subscribedDash = _dashButton;
        }
    }

    // An empty payload keeps the times from before; a bad one keeps them too, with the error.
    private void ParseScreenSetupPayload(string? payload)
    {
        if (string.IsNullOrEmpty(payload)) return;
        if (!payload.FromJson(out SumoScreenSetupConfig setup))
        {
            Log.Error(SetupParseError, "the payload is not a controller setup");
            return;
        }
        _dashChargeTime = Math.Clamp(setup.DashChargeTime, 0f, MaxSeconds);
        _dashCooldownTime = Math.Clamp(setup.DashCooldownTime, 0f, MaxSeconds);
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        switch ((SumoEventsEnum)updateMessageType)
        {
            case SumoEventsEnum.SetPowerUpAvailableStatus:
                if (screenDataPayload.FromJson(out SumoPowerUpPayload powerUp)) ApplyPowerUp(powerUp);
                else Log.Error(UpdateParseError, "the payload is not a power-up state");
                break;
            case SumoEventsEnum.SetDashAvailableStatus:
                if (screenDataPayload.FromJson(out ScreenDataBooleanPayload dash)) SetInteractable(_dashButton, dash.Value);
                break;
        }
    }

    private void ApplyPowerUp(SumoPowerUpPayload powerUp)
    {
        SetInteractable(_powerUpButton, powerUp.Active);
        if (!powerUp.Active)
        {
            _currentPowerUpIconAddress = "";
            ShowIcon(_powerUpButtonDefaultIcon);
            return;
        }
        var key = powerUp.PowerUpIconAddress ?? "";
        if (key.Length > MaxIconAddressLength)
        {
            Log.Error(UpdateParseError, "the power-up's icon key is " + key.Length + " characters long");
            key = "";
        }
        _currentPowerUpIconAddress = key;
        if (key.Length == 0) return;
        AddressableAssetsController.DoesInstanceExist()?.TryLoadAsset<Texture2D>(key, OnIconLoaded);
    }

    // A late icon of a power-up already used or replaced is dropped.
    private void OnIconLoaded(Texture2D icon, string key)
    {
        if (!IsAlive(this) || !string.Equals(key, _currentPowerUpIconAddress, StringComparison.Ordinal)) return;
        ShowIcon(Sprite.Create(icon));
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (IsAlive(_powerUpButtonIcon)) _powerUpButtonIcon.Sprite = sprite;
    }

    /// <summary>The dash button's press charges the fill; its release empties it over the cooldown.</summary>
    private void OnDashChanged(VirtualInputAction action, bool pressed, bool oneShot)
    {
        if (!IsAlive(_dashButtonFill)) return;
        _dashButtonFill.DOKill();
        if (pressed) _dashButtonFill.DOFillAmount(1f, _dashChargeTime).SetEase(Ease.Linear);
        else _dashButtonFill.DOFillAmount(0f, _dashCooldownTime).SetEase(Ease.Linear);
    }

    private static void SetInteractable(MobileControllerButtonUI? button, bool interactable)
    {
        if (IsAlive(button)) button.Interactable = interactable;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsAlive(_dashButtonFill)) _dashButtonFill.DOKill();
        if (_subscribedDash is { } dash && IsAlive(dash) && _onDashChanged is not null) dash.OnInputChanged -= _onDashChanged;
        _subscribedDash = null;
    }
}
