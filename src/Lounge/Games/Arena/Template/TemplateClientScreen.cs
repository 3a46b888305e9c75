using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI.Controls;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Screens.Phone;

namespace Lounge.Games.Arena.Template;

/// <summary>
/// The template game on a phone: one test button, usable while the host's round runs; a tap sends the test event and
/// makes the button unusable until the host enables it again.
/// </summary>
public sealed partial class TemplateClientScreen : BaseClientGameScreen
{
    public const string SetupLog = "[TemplateClientScreen.SetupScreen] Got test value: {0})";
    public const string SetupAbortError = "[TemplateClientScreen.SetupScreen] Aborting: {0}";
    public const string UpdateAbortError = "[TemplateClientScreen.UpdateScreen] Aborting: {0}";
    public const string UsableLog = "[TemplateClientScreen.UpdateScreen] Test button usable: {0}";
    public const string TapTestValue = "Test value!";

    internal Button? _testButton;

    [CloneIgnore] private bool _bound;

    public bool TestButtonAvailable => IsAlive(_testButton) && _testButton.Interactable;

    protected override void Awake()
    {
        base.Awake();
        if (_bound || !IsAlive(_testButton)) return;
        _bound = true;
        _testButton.OnClick.AddListener(OnButtonClick_Test);
    }

    public override void SetupScreen(string? screenDataPayload)
    {
        if (!screenDataPayload.FromJson(out TemplateScreenSetupConfig setup))
            Log.Error(SetupAbortError, "the opening payload does not parse");
        else
        {
            SetTestButtonAvailable(setup.EnableTestButton);
            Log.Info(SetupLog, LogText.Quote(setup.TestValue));
        }
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        SetTestButtonAvailable(false);
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        if (updateMessageType != (int)TemplateEventsEnum.SetTestButtonAvailableStatus) return;
        if (screenDataPayload.FromJson(out ScreenDataBooleanPayload available))
        {
            SetTestButtonAvailable(available.Value);
            Log.Info(UsableLog, available.Value ? "True" : "False");
        }
        else Log.Error(UpdateAbortError, "the update's payload does not parse");
    }

    /// <summary>One tap per round: the event goes to the host and the button waits for the host's next enable.</summary>
    public void OnButtonClick_Test()
    {
        if (!TestButtonAvailable) return;
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)TemplateEventsEnum.TestButtonClicked, new TestEvent(TapTestValue));
        SetTestButtonAvailable(false);
    }

    public void SetTestButtonAvailable(bool available)
    {
        if (IsAlive(_testButton)) _testButton.Interactable = available;
    }
}
