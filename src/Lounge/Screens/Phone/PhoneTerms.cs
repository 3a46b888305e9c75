/*
 * Holds the keys under which the phone screens look up their translated texts, so that layouts
 * pass a constant instead of a literal. Layout code hands them to ThemeWidgets.Term. Every value
 * starts with PHONE/ and has to match its entry in the localisation data, so a key is changed in
 * both places together.
 */
namespace Lounge.Screens.Phone;

/// <summary>Localisation terms of the phone screens (data/localization).</summary>
public static class PhoneTerms
{
    public const string NicknameLabel = "PHONE/NICKNAME";
    public const string NicknameHint = "PHONE/NICKNAME_HINT";
    /// <summary>
    /// The key does not always mirror the constant's name: CodeLabel is ROOM_CODE, as NicknameLabel
    /// is NICKNAME. Search the data for the value.
    /// </summary>
    public const string CodeLabel = "PHONE/ROOM_CODE";
    public const string CodeHint = "PHONE/ROOM_CODE_HINT";
    public const string Join = "PHONE/JOIN";
    public const string ScanQr = "PHONE/SCAN_QR";
    public const string Help = "PHONE/HELP";
    public const string Credits = "PHONE/CREDITS";
    public const string Discord = "PHONE/DISCORD";
    public const string PrivacyPolicy = "PHONE/PRIVACY_POLICY";
    public const string Ok = "PHONE/OK";

    public const string ErrorLoginTitle = "PHONE/ERROR_LOGIN_TITLE";
    public const string ErrorNickname = "PHONE/ERROR_NICKNAME";
    public const string ErrorEos = "PHONE/ERROR_EOS";
    /// <summary>
    /// From here to the unknown error, titles and texts come in pairs, so a new error of this kind
    /// needs both keys.
    /// </summary>
    public const string NoInternetTitle = "PHONE/NO_INTERNET_TITLE";
    public const string NoInternetText = "PHONE/NO_INTERNET_TEXT";
    public const string LobbyNotFoundTitle = "PHONE/LOBBY_NOT_FOUND_TITLE";
    public const string LobbyNotFoundText = "PHONE/LOBBY_NOT_FOUND_TEXT";
    public const string UnknownErrorTitle = "PHONE/UNKNOWN_ERROR_TITLE";
    public const string UnknownErrorText = "PHONE/UNKNOWN_ERROR_TEXT";
    public const string QrNoCode = "PHONE/QR_NO_CODE";
    public const string ScanHint = "PHONE/SCAN_HINT";

    /// <summary>
    /// The six disconnect reasons have one text each and no title of their own.
    /// </summary>
    public const string DisconnectAuthFailed = "PHONE/DISCONNECT_AUTH_FAILED";
    public const string DisconnectVersionMismatch = "PHONE/DISCONNECT_VERSION_MISMATCH";
    public const string DisconnectServerRequest = "PHONE/DISCONNECT_SERVER_REQUEST";
    public const string DisconnectServerShutdown = "PHONE/DISCONNECT_SERVER_SHUTDOWN";
    public const string DisconnectClientStartFailed = "PHONE/DISCONNECT_CLIENT_START_FAILED";
    public const string DisconnectHostLost = "PHONE/DISCONNECT_HOST_LOST";
    public const string RoomClosedTitle = "PHONE/ROOM_CLOSED_TITLE";

    public const string OnboardingNext = "PHONE/ONBOARDING_NEXT";
    /// <summary>
    /// Also labels the credits panel's back button, so the wording must suit both places.
    /// </summary>
    public const string OnboardingBack = "PHONE/ONBOARDING_BACK";
    public const string OnboardingFinish = "PHONE/ONBOARDING_FINISH";
    /// <summary>
    /// The order of the pages comes from the array in OnboardingClientScreen.Build, not from the
    /// digits in these keys. A fourth page needs a key here and an entry there; the paging follows
    /// the list's count.
    /// </summary>
    public const string OnboardingPage1 = "PHONE/ONBOARDING_PAGE_1";
    public const string OnboardingPage2 = "PHONE/ONBOARDING_PAGE_2";
    public const string OnboardingPage3 = "PHONE/ONBOARDING_PAGE_3";
    public const string OnboardingUrl = "PHONE/ONBOARDING_URL";

    /// <summary>
    /// PhoneWidgets.Tab gives a label 0.24 of the bar's width less 16 units before the first layout
    /// pass, about 243 on a 1080-unit bar, so translations should stay short.
    /// </summary>
    public const string TabGame = "PHONE/TAB_GAME";
    public const string TabLeader = "PHONE/TAB_LEADER";
    public const string TabCustomize = "PHONE/TAB_CUSTOMIZE";
    public const string TabSettings = "PHONE/TAB_SETTINGS";
    public const string LeaderBadge = "PHONE/LEADER_BADGE";
    public const string LeaderDialog = "PHONE/LEADER_DIALOG";
    public const string WaitingForGame = "PHONE/WAITING_FOR_GAME";
    public const string LeaveRoom = "PHONE/LEAVE_ROOM";
    /// <summary>
    /// The long body text of the credits panel, shown with wrapping on; its heading is
    /// CreditsTitle.
    /// </summary>
    public const string CreditsText = "PHONE/CREDITS_TEXT";
    public const string SettingSound = "PHONE/SETTING_SOUND";
    public const string SettingHaptics = "PHONE/SETTING_HAPTICS";
    public const string SettingSwapButtons = "PHONE/SETTING_SWAP_BUTTONS";
    public const string LeaveRoomTitle = "PHONE/LEAVE_ROOM_TITLE";
    public const string LeaveRoomText = "PHONE/LEAVE_ROOM_TEXT";
    public const string Stay = "PHONE/STAY";
    public const string Character = "PHONE/CHARACTER";
    public const string Color = "PHONE/COLOR";
    public const string RatingQuestion = "PHONE/RATING_QUESTION";
    public const string RatingRate = "PHONE/RATING_RATE";
    public const string RatingLater = "PHONE/RATING_LATER";
    /// <summary>
    /// A label on a pad button has 234 units across, the 250-unit side less 16. The key cap below
    /// it is not a term: PhoneWidgets.KeyName supplies a symbol or the key's name.
    /// </summary>
    public const string PadUp = "PHONE/PAD_UP";
    public const string PadDown = "PHONE/PAD_DOWN";
    public const string PadLeft = "PHONE/PAD_LEFT";
    public const string PadRight = "PHONE/PAD_RIGHT";
    public const string PadBack = "PHONE/PAD_BACK";
    public const string PadQr = "PHONE/PAD_QR";
    /// <summary>
    /// The four nickname-change keys form one set of title, text and two answers, so translate them
    /// together.
    /// </summary>
    public const string NicknameChangeTitle = "PHONE/NICKNAME_CHANGE_TITLE";
    public const string NicknameChangeText = "PHONE/NICKNAME_CHANGE_TEXT";
    public const string NicknameChangeConfirm = "PHONE/NICKNAME_CHANGE_CONFIRM";
    public const string NicknameChangeCancel = "PHONE/NICKNAME_CHANGE_CANCEL";
    /// <summary>
    /// The heading on the credits panel, a separate entry from Credits, so the two can be worded
    /// differently.
    /// </summary>
    public const string CreditsTitle = "PHONE/CREDITS_TITLE";
}
