using System.Web;
using Lounge.Engine.Logging;
using Lounge.Net.Eos;

namespace Lounge.Party.LiveOps;

public sealed partial class KumbaraDeepLinkController
{
    public const string EmptyTextError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] QR Code is null or empty";
    public const string NoLobbyCodeError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] QR Code does not contain a lobby code. Passthrough Params: {0}";
    public const string MissingPassthroughError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] QR Code does not contain a lobby code: missing passthrough parameter";
    public const string NotACodeError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] {0} is not a room code: it needs {1} characters of {2}.";
    public const string NotALinkError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] QR Code is neither a room code nor a link.";
    public const string TooLongTextError = "[KumbaraDeepLinkController.TryGetLobbyCodeFromText] QR Code of {0} characters is over the limit of {1}.";

    /// <summary>
    /// Reads a room code from scanned or pasted text: a text of the room-code length is the code itself; otherwise
    /// the text must be an absolute link whose query holds the code as "lobby" or inside the "_p" JSON. The code must
    /// have the room-code length and only letters of the room-code alphabet (either case; it is returned as it came).
    /// Anything else gives false, no code and an error in the log; this never throws.
    /// </summary>
    public static bool TryGetLobbyCodeFromText(string? text, out string? lobbyCode)
    {
        lobbyCode = null;
        if (string.IsNullOrEmpty(text))
        {
            Log.Error(EmptyTextError);
            return false;
        }
        var (length, alphabet) = CodeRules();
        if (text.Length == length) return TryTakeCode(text, length, alphabet, out lobbyCode);
        if (text.Length > MaxDeepLinkLength)
        {
            Log.Error(TooLongTextError, text.Length, MaxDeepLinkLength);
            return false;
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            Log.Error(NotALinkError);
            return false;
        }
        System.Collections.Specialized.NameValueCollection query;
        try
        {
            query = HttpUtility.ParseQueryString(uri.Query);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Log.Error(NotALinkError);
            return false;
        }
        if (query[LobbyCodePassthroughParameterKey] is { Length: > 0 } fromQuery) return TryTakeCode(fromQuery, length, alphabet, out lobbyCode);
        if (query[PassthroughParameterName] is { Length: > 0 } passthrough)
        {
            if (TryReadTextObject(passthrough, out var values, out _)
                && values.TryGetValue(LobbyCodePassthroughParameterKey, out var fromPassthrough))
                return TryTakeCode(fromPassthrough, length, alphabet, out lobbyCode);
            Log.Error(NoLobbyCodeError, LogText.Quote(passthrough, MaxLoggedLinkLength));
            return false;
        }
        Log.Error(MissingPassthroughError);
        return false;
    }

    private static bool TryTakeCode(string candidate, int length, string alphabet, out string? lobbyCode)
    {
        lobbyCode = null;
        if (candidate.Length != length || !candidate.All(c => alphabet.Contains(char.ToUpperInvariant(c), StringComparison.Ordinal)))
        {
            Log.Error(NotACodeError, LogText.Quote(candidate), length, LogText.Quote(alphabet));
            return false;
        }
        lobbyCode = candidate;
        return true;
    }

    /// <summary>The room-code length and alphabet of the lobby manager, else the defaults.</summary>
    private static (int Length, string Alphabet) CodeRules() =>
        ZNetLobbyManagerEOS.DoesInstanceExist() is { } lobby
            ? (lobby.LobbyCodeLength, lobby.ValidLobbyCharacters)
            : (ZNetLobbyManagerEOS.DefaultLobbyCodeLength, ZNetLobbyManagerEOS.DefaultValidLobbyCharacters);
}
