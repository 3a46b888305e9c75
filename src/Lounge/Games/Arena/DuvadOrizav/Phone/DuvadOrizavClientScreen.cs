using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.Players;
using Lounge.Screens.Phone;

namespace Lounge.Games.Arena.DuvadOrizav.Phone;

/// <summary>
/// DuvadOrizav on a phone: the drawing pad. The host opens it with {"b": true} (Active) and switches it off with a
/// status update; only while Active does each recognised drawing go to the host as {"s": name} ({"s": null} when it
/// matched nothing). Inactive, the pad still draws but sends nothing.
/// </summary>
public sealed partial class DuvadOrizavClientScreen : BaseClientGameScreen
{
    public const string SetupLog = "[DuvadOrizavClientScreen.SetupScreen]";
    public const string SetupAbortError = "[DuvadOrizavClientScreen.SetupScreen] Aborting: {0}";
    public const string UpdateAbortError = "[DuvadOrizavClientScreen.UpdateScreen] Aborting: {0}";
    public const string UnknownStatusText = "unknown player status {0}";

#pragma warning disable IDE1006 // names the design gives
    internal DuvadOrizavClientImageRecognizer? _imageRecognizer;
    internal CanvasGroup? _inactiveGroup;
#pragma warning restore IDE1006

    [CloneIgnore] private DuvadOrizavPlayerStatus _playerStatus;
    [CloneIgnore] private bool _subscribed;

    public DuvadOrizavPlayerStatus PlayerStatus => _playerStatus;

    public override void SetupScreen(string? screenDataPayload)
    {
        try
        {
            if (!string.IsNullOrEmpty(screenDataPayload))
                SetPlayerStatus(screenDataPayload.FromJson(out ScreenDataBooleanPayload open) && open.Value ? DuvadOrizavPlayerStatus.Active : DuvadOrizavPlayerStatus.Inactive);
            Log.Info(SetupLog);
        }
        catch (Exception e)
        {
            Log.Error(SetupAbortError, e.Message);
        }
        if (IsScreenConfigured) return;
        IsScreenConfigured = true;
        if (!IsAlive(_imageRecognizer)) return;
        var canvas = ClientGameScreenController.DoesInstanceExist()?.MainCanvas;
        _imageRecognizer.SetReferenceCanvas(IsAlive(canvas) ? canvas : Canvas);
        _imageRecognizer.OnGestureImageEnded += OnShapeDrawEnded;
        _subscribed = true;
        TintLines();
    }

    public override void UpdateScreen(int updateMessageType, string? screenDataPayload)
    {
        if (updateMessageType != (int)DuvadOrizavEventsEnum.ServerSetPlayerStatus) return;
        try
        {
            var status = screenDataPayload.FromJson(out ClientStatusPayload payload) ? payload.PlayerStatus : DuvadOrizavPlayerStatus.None;
            if (!Enum.IsDefined(status))
            {
                Log.Error(UpdateAbortError, string.Format(System.Globalization.CultureInfo.InvariantCulture, UnknownStatusText, (int)status));
                status = DuvadOrizavPlayerStatus.None;
            }
            SetPlayerStatus(status);
        }
        catch (Exception e)
        {
            Log.Error(UpdateAbortError, e.Message);
        }
    }

    public void SetPlayerStatus(DuvadOrizavPlayerStatus status)
    {
        _playerStatus = status;
        if (!IsAlive(_inactiveGroup)) return;
        // The hint to look up shows once the game has switched the phone off, not before it has started.
        _inactiveGroup.Alpha = status == DuvadOrizavPlayerStatus.Inactive ? 1f : 0f;
    }

    /// <summary>A drawing ended: its shape goes to the host while Active.</summary>
    public void OnShapeDrawEnded(string? shapeName)
    {
        if (_playerStatus != DuvadOrizavPlayerStatus.Active) return;
        ClientMiniGameController.DoesInstanceExist()?.SendEventToServer((int)DuvadOrizavEventsEnum.ClientSendShapeDrawn, new ShapePayload(shapeName));
    }

    // The strokes in the player's own colour.
    private void TintLines()
    {
        if (NetworkPlayersController.DoesInstanceExist()?.GetLocalPlayer() is not { } player || !IsAlive(_imageRecognizer?._imageScript)) return;
        var c = player.PlayerColor;
        if (c.W <= 0f) return;
        foreach (var line in _imageRecognizer._imageScript._lineRenderers)
            if (IsAlive(line)) line.Color = Color.FromFloats(c.X, c.Y, c.Z, 1f);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed && _imageRecognizer is not null) _imageRecognizer.OnGestureImageEnded -= OnShapeDrawEnded;
    }
}
