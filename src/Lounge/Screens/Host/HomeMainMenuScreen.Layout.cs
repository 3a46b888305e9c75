using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Logos;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;

namespace Lounge.Screens.Host;

public sealed partial class HomeMainMenuScreen
{
    public const string HomeTitleTerm = "HOST_HOME/TITLE";
    public const string PlayTerm = "HOST_HOME/PLAY";
    public const string SettingsTerm = "HOST_HOME/SETTINGS";
    public const string CreditsTerm = "HOST_HOME/CREDITS";
    public const string QuitTerm = "HOST_HOME/QUIT";
    public const string HowToPlayTerm = "HOST_HOME/HOW_TO_PLAY";
    public const string DiscordTerm = "HOST_HOME/DISCORD";
    public const string StoreTerm = "HOST_HOME/STORE";

    private const float PlayButtonHeight = 120, ButtonHeight = 84;
    private const float LogoSize = 340;

    /// <summary>The logo's centre right of the button column, and its centre's depth below the content's top.</summary>
    private const float LogoLeft = ButtonColumnLeft + ButtonColumnSize + 304, LogoDrop = 260;

    /// <summary>
    /// Home: Play above the column of the other menu buttons (Play selected when it shows), the product's logo beside
    /// them, and the select and QR hints.
    /// </summary>
    internal static HomeMainMenuScreen Build(RectTransform parent)
    {
        var screen = SubScreen<HomeMainMenuScreen>("HomeScreen", parent, HomeTitleTerm);
        var list = ButtonColumn((RectTransform)screen.Transform);
        // Play is larger but plain at rest like the others: only the focused button wears the accent.
        var play = MenuButton("PlayButton", list, PlayTerm, new Vector2(MenuButtonWidth, PlayButtonHeight), labelSize: TypeScale.Heading);
        play.Button.OnClick.AddListener(screen.OnButton_GameSelection);
        var size = new Vector2(MenuButtonWidth, ButtonHeight);
        MenuButton("HowToPlayButton", list, HowToPlayTerm, size).Button.OnClick.AddListener(screen.OnButton_HowToPlayPressed);
        MenuButton("SettingsButton", list, SettingsTerm, size).Button.OnClick.AddListener(screen.OnButton_Settings);
        MenuButton("CreditsButton", list, CreditsTerm, size).Button.OnClick.AddListener(screen.OnButton_Credits);
        MenuButton("DiscordButton", list, DiscordTerm, size).Button.OnClick.AddListener(screen.OnButton_DiscordPressed);
        MenuButton("StoreButton", list, StoreTerm, size).Button.OnClick.AddListener(screen.OnButton_WishlistPressed);
        var quit = MenuButton("QuitButton", list, QuitTerm, size).Button;
        quit.OnClick.AddListener(screen.OnButton_Quit);
        screen._quitButton = quit.GameObject;
        // The product's logo for the build's store, in the space beside the buttons.
        var logo = UiNodes.Node("Logo", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(LogoLeft, -ContentTop - LogoDrop), new Vector2(LogoSize, LogoSize));
        var picker = logo.GameObject.AddComponent<KumbaraLogoPicker>();
        picker._logosAsset = ProductLogos.Asset;
        picker._image = logo.GameObject.AddComponent<RawImage>();
        picker._image.RaycastTarget = false;
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = play.Button.GameObject;
        screen.SubtitleButtonConfigs = [new SubtitleButtonConfig(1, MainMenuSubtitleBar.SelectHintTerm, MenuInputAction.Ok),
            new SubtitleButtonConfig(3, MainMenuSubtitleBar.QrHintTerm, MenuInputAction.QrCode)];
        return screen;
    }
}
