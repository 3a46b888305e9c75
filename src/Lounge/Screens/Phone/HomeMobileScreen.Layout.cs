using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Services.RemoteSettings;
namespace Lounge.Screens.Phone;

public sealed partial class HomeMobileScreen
{
    /// <summary>The brand title, larger than a screen title.</summary>
    private const float BrandTitleSize = TypeScale.PhoneTitle * 1.4f;

    /// <summary>Remote keys of the join screen: the brand title's colour, and the black-list kind of phones that cannot scan.</summary>
    public const string TitleColorKey = "phone_home_title_color";
    public const string QrCameraBlacklistKind = "blacklist_qr_camera";

    private const float GarlandHeight = 60;

    /// <summary>The height of the notice line under the buttons.</summary>
    private const float NoticeHeight = 150;

    /// <summary>Help and Credits, side by side at the foot.</summary>
    private static readonly Vector2 SideButton = new(420, 120);

    /// <summary>
    /// Builds the join screen (shown): the title, the nickname and room-code fields, Join and Scan, the notice line,
    /// and the help and credits buttons.
    /// </summary>
    internal static HomeMobileScreen Build(RectTransform root, PhonePanelScreen credits, QrCodeMobileScreen scanner)
    {
        var home = PhoneWidgets.Screen<HomeMobileScreen>("Home", root);
        home.SetScreenState(true);
        var main = PhoneWidgets.Stretch("Main", home.Transform);
        home.HomeScreenMainCanvasGroup = main.GameObject.AddComponent<CanvasGroup>();
        var title = ThemeWidgets.Label(UiNodes.Node("Title", main, new Vector2(0, 0.86f), new Vector2(1, 0.96f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)),
            "Lounge", BrandTitleSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        RemoteDecor.Colour(title, TitleColorKey);
        RemoteDecor.Garland(main, GarlandHeight);

        ThemeWidgets.Term(PhoneWidgets.Row(main, "NicknameLabel", 0.79f, PhoneSizes.LabelRowHeight), PhoneTerms.NicknameLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        home.NicknameInputField = PhoneWidgets.Field(main, "Nickname", PhoneTerms.NicknameHint, 0.72f, 32);
        ThemeWidgets.Term(PhoneWidgets.Row(main, "CodeLabel", 0.63f, PhoneSizes.LabelRowHeight), PhoneTerms.CodeLabel, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleLeft, minSize: TypeScale.PhoneMinimum);
        home.GameCodeInputField = PhoneWidgets.Field(main, "RoomCode", PhoneTerms.CodeHint, 0.56f, 16);

        var join = ThemeWidgets.Button("Join", main, PhoneTerms.Join, new Vector2(PhoneSizes.WideButtonWidth, PhoneSizes.ActionButtonHeight), primary: true, labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(join.Button.RectTransform, 0.44f);
        home.JoinGameButton = join.Button;
        var qr = ThemeWidgets.Button("ScanQr", main, PhoneTerms.ScanQr, new Vector2(PhoneSizes.WideButtonWidth, PhoneSizes.ButtonHeight), labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(qr.Button.RectTransform, 0.34f);
        home.OpenQrReaderButton = qr.Button;
        // Decided when the button wakes: inactive while the check is set up.
        qr.Button.GameObject.SetActive(false);
        var blacklist = qr.Button.GameObject.AddComponent<CheckBlacklist>();
        blacklist._targetBlackListKind = QrCameraBlacklistKind;
        blacklist._actionOnBlacklistedDevice = BlacklistAction.DisableObject;
        qr.Button.GameObject.SetActive(true);

        var notice = ThemeWidgets.Label(PhoneWidgets.Row(main, "Notice", 0.25f, NoticeHeight), "", TypeScale.PhoneBody, Palette.Warning, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
        notice.RichText = false;
        home.NoticeLabel = notice;

        var help = ThemeWidgets.Button("Help", main, PhoneTerms.Help, SideButton, labelSize: TypeScale.PhoneBody);
        help.Button.RectTransform.Set(new Vector2(0.27f, 0.1f), new Vector2(0.27f, 0.1f), Vector2.Zero, SideButton);
        help.Button.OnClick.AddListener(home.OnButtonClick_OpenHelp);
        var creditsButton = ThemeWidgets.Button("CreditsButton", main, PhoneTerms.Credits, SideButton, labelSize: TypeScale.PhoneBody);
        creditsButton.Button.RectTransform.Set(new Vector2(0.73f, 0.1f), new Vector2(0.73f, 0.1f), Vector2.Zero, SideButton);
        creditsButton.Button.OnClick.AddListener(home.OnButtonClick_OpenCreditsScreen);

        home.CreditsScreen = credits;
        home.QrCodeScreen = scanner;
        return home;
    }
}
