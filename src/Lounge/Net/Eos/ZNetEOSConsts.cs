namespace Lounge.Net.Eos;

public static class ZNetEOSConsts
{
    /// <summary>The bucket of a created lobby when none is given.</summary>
    public const string AllLobbiesBucketId = "ALL_LOBBIES";

    // The lobby manager writes its room-code attribute under the lower-case "lobby_name"; this one is read by nothing.
    public const string AttributeKeyLobbyName = "LOBBY_NAME";
}
