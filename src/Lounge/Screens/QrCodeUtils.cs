using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Net.Eos;
using Lounge.Party.LiveOps;
using Lounge.Platform.Qr;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens;

/// <summary>
/// The QR codes of rooms: the text a room's code stands for and one 256×256 texture per distinct text, kept for the
/// run on the current device (a room yields at most three: the code, the long link and the short link).
/// </summary>
public static class QrCodeUtils
{
    public const int TextureSize = 256;

    private static readonly DeviceLocal<Dictionary<string, Texture2D>> s_generatedTextures = new(static () => new(StringComparer.Ordinal));

    public static Texture2D GetQRTextureForLobbyCode(string lobbyCode) => GenerateQRTexture(GetLobbyCodeText(lobbyCode));

    /// <summary>The room's join link while it is the room the links were last built for; otherwise the bare code.</summary>
    public static string GetLobbyCodeText(string lobbyCode) =>
        KumbaraDeepLinkController.Instance is { } links ? links.QrTextForRoomCode(lobbyCode) : lobbyCode;

    public static Texture2D GenerateQRTexture(string text)
    {
        var cache = s_generatedTextures.Value;
        if (cache.TryGetValue(text, out var texture)) return texture;
        texture = new Texture2D(TextureSize, TextureSize) { Name = "QR" };
        texture.SetPixels(Encode(text, TextureSize, TextureSize));
        cache[text] = texture;
        return texture;
    }

    /// <summary>The QR code of the text as RGBA bytes (rows from the top), dark on white, with no margin.</summary>
    public static byte[] Encode(string textForEncoding, int width, int height) =>
        QrEncoder.Encode(textForEncoding).ToRgbaFitted(width, height, quietZone: 0);

    /// <summary>
    /// Shows a room's code and QR code while the device is in a lobby, and hides both when it is not.
    /// </summary>
    public static void ShowRoomCode(Text? codeText, RawImage? qrImage, string? lobbyCode)
    {
        var open = !string.IsNullOrEmpty(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        if (codeText is not null) codeText.Enabled = open;
        if (qrImage is not null) qrImage.Enabled = open;
        if (!open || lobbyCode is null) return;
        if (codeText is not null) codeText.Content = lobbyCode;
        ShowQrCode(qrImage, lobbyCode);
    }

    /// <summary>Puts the QR code of a room's code on an image.</summary>
    public static void ShowQrCode(RawImage? qrImage, string lobbyCode)
    {
        if (qrImage is not null) qrImage.Texture = GetQRTextureForLobbyCode(lobbyCode);
    }
}
