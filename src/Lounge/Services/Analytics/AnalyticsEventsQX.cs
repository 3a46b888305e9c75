/*
 * Gives the product's own events one shared spelling, with the host's and the client's side of an
 * action kept as separate names. Mini-event names such as host_mg_open carry the side in front,
 * while the link events carry it at the end through the two suffixes.
 */
namespace Lounge.Services.Analytics;

/// <summary>The product's analytics event names.</summary>
public static class AnalyticsEventsQX
{
    /// <summary>
    /// Changing a suffix renames every constant below that is built from it.
    /// </summary>
    public const string SuffixHost = "_host";
    public const string SuffixClient = "_client";

    public const string TimerSplashScreen = "timer_SplashScreen";
    public const string RemoteConfigLoadedOnSplash = "remote_config_loaded_on_splash";
    public const string StartGameMode = "start_game_mode";

    /// <summary>
    /// The prefix is written out in each name of this group, so the suffix constants have no effect
    /// on it.
    /// </summary>
    public const string HostMgOpen = "host_mg_open";
    public const string HostMgMatchStart = "host_mg_match_start";
    public const string HostMgRoundStart = "host_mg_round_start";
    public const string HostMgRoundFinish = "host_mg_round_finish";
    public const string HostMgMatchFinish = "host_mg_match_finish";
    public const string HostMgClose = "host_mg_close";
    public const string HostMgRestart = "host_mg_restart";
    public const string HostMgPlayerJoin = "host_mg_player_join";
    public const string HostMgPlayerLeave = "host_mg_player_leave";

    public const string ClientMgStart = "client_mg_start";
    public const string ClientMgRoundStart = "client_mg_round_start";
    public const string ClientMgRoundFinish = "client_mg_round_finish";
    public const string ClientMgFinish = "client_mg_finish";
    public const string ClientMgWinner = "client_mg_winner";

    /// <summary>
    /// Joined at compile time to "open_discord_host", so it is still a constant; the client's
    /// counterpart is "open_discord_client".
    /// </summary>
    public const string OpenDiscordHost = "open_discord" + SuffixHost;
    public const string OpenSteamStoreHost = "open_steam_store" + SuffixHost;
    public const string OpenDiscordClient = "open_discord" + SuffixClient;
    public const string OpenPrivacyPolicyClient = "open_privacy_policy" + SuffixClient;
    public const string OpenLandingPageClient = "open_landing_page" + SuffixClient;
    public const string CopyLandingPageClient = "copy_landing_page" + SuffixClient;
}
