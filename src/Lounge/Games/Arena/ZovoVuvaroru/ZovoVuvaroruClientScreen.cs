using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Screens.Phone;
using Lounge.Screens.Phone.Controller;
using Lounge.UI.Controls;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>The phone screen's opening payload: {"e": the upgrade buttons shown, "t": a test value}.</summary>
public readonly record struct ZovoVuvaroruScreenSetupConfig(
    [property: JsonPropertyName("e"), JsonPropertyOrder(0)] bool EnableTestButton,
    [property: JsonPropertyName("t"), JsonPropertyOrder(1)] string? TestValue);

/// <summary>
/// A phone's controller during a round (a joystick and a jump button, sent to the host by the phone's controller)
/// with the upgrade choice above it: a group of buttons, one per upgrade, shown while the host offers an upgrade
/// (update 10000 {"b": true}); a tap sends the option's index to the host (10001) and hides the group. The first
/// opening always starts with the buttons hidden.
/// </summary>
public sealed partial class ZovoVuvaroruClientScreen : BaseClientGameScreen
{
    public const string TestValueLog = "[ZovoVuvaroruClientScreen.SetupScreen] Got test value: {0})";
    public const string SetupAbortLog = "[ZovoVuvaroruClientScreen.SetupScreen] Aborting: {0}";
    public const string UpdateAbortLog = "[ZovoVuvaroruClientScreen.UpdateScreen] Aborting: {0}";

    internal CanvasGroup? _upgradeButtonsContainer;
    internal List<ZelkButton> _upgradeButtons = [];
    internal MobileControllerButtonUI? _jumpButton;

    [CloneIgnore] private bool _bound;

    public bool UpgradeButtonsShown => IsAlive(_upgradeButtonsContainer) && _upgradeButtonsContainer.Interactable;

    public IReadOnlyList<ZelkButton> UpgradeButtons => _upgradeButtons;

    /// <summary>The controller's jump button (the first action); the joystick beside it walks the avatar.</summary>
    public MobileControllerButtonUI? JumpButton => _jumpButton;

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    // A copy of the blueprint carries no listeners: each button is bound here to its own option.
    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        for (var i = 0; i < _upgradeButtons.Count; i++)
        {
            var option = i;
            _upgradeButtons[i].OnClick.AddListener(() => OnUpgradeClicked(option));
        }
    }

    public override void SetupScreen(string? screenDataPayload)
    {
        try
        {
            if (screenDataPayload.FromJson(out ZovoVuvaroruScreenSetupConfig setup))
            {
                SetUpgradeButtonsAvailable(setup.EnableTestButton);
                Log.Info(TestValueLog, setup.TestValue ?? "");
            }
            else Log.Error(SetupAbortLog, "the payload does not parse");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(SetupAbortLog, e.Message);
        }
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        SetUpgradeButtonsAvailable(false);
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        if (updateMessageType != (int)ZovoVuvaroruEventsEnum.SetUpgradeChoiceAvailable) return;
        try
        {
            if (screenDataPayload.FromJson(out ScreenDataBooleanPayload shown)) SetUpgradeButtonsAvailable(shown.Value);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Error(UpdateAbortLog, e.Message);
        }
    }

    public void SetUpgradeButtonsAvailable(bool available)
    {
        if (!IsAlive(_upgradeButtonsContainer)) return;
        _upgradeButtonsContainer.Alpha = available ? 1f : 0f;
        _upgradeButtonsContainer.Interactable = available;
        _upgradeButtonsContainer.BlocksRaycasts = available;
    }

    /// <summary>Sends the option to the host and hides the buttons.</summary>
    public void OnUpgradeClicked(int option)
    {
        if (!UpgradeButtonsShown) return;
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)ZovoVuvaroruEventsEnum.UpgradeOptionSelected, option);
        SetUpgradeButtonsAvailable(false);
    }
}
