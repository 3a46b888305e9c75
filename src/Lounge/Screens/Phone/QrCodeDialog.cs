using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Net.Eos;
using Lounge.Party.LiveOps;
using Lounge.Services.Analytics;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Phone;

/// <summary>The room's code and QR code on the leader's phone, so more players can scan it from there.</summary>
public sealed partial class QrCodeDialog : BaseClientScreen
{
    public const string AnalyticsNameQrCodeMobile = "qr_code_mobile";
    private readonly Action<string> _onLinkCreated;

    public QrCodeDialog() => _onLinkCreated = OnLobbyDeepLinkCreated;

    public RawImage? QrCodeImage { get; set; }
    public Text? CodeText { get; set; }
    public Button? CloseButton { get; set; }

    /// <summary>The text the QR image encodes now.</summary>
    public string? QrText { get; private set; }

    protected override void Start()
    {
        base.Start();
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated += _onLinkCreated;
        CloseButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated -= _onLinkCreated;
        base.OnDestroy();
    }

    public void Open()
    {
        var code = ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId ?? "";
        RefreshQrCodeTexture(code);
        if (CodeText is not null) CodeText.Content = code;
        if (CloseButton is not null) CloseButton.Interactable = true;
        SetScreenState(true);
        AnalyticsController.DoesInstanceExist()?.TrackScreenOpened(AnalyticsNameQrCodeMobile, false, false);
    }

    public void Close()
    {
        if (!ScreenIsVisible) return;
        SetScreenState(false);
        if (CodeText is not null) CodeText.Content = "";
        if (CloseButton is not null) CloseButton.Interactable = false;
        AnalyticsController.DoesInstanceExist()?.TrackScreenClosed(AnalyticsNameQrCodeMobile);
    }

    /// <summary>The room's invite link when the link controller's room is this code, else the bare code, as the shared cached texture.</summary>
    public void RefreshQrCodeTexture(string lobbyCode)
    {
        if (string.IsNullOrEmpty(lobbyCode)) return;
        QrText = QrCodeUtils.GetLobbyCodeText(lobbyCode);
        if (QrCodeImage is not null) QrCodeImage.Texture = QrCodeUtils.GenerateQRTexture(QrText);
    }

    public void OnLobbyDeepLinkCreated(string lobbyCode) => RefreshQrCodeTexture(lobbyCode);
}
