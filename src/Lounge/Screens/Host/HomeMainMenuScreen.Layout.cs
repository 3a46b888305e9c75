using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Screens.Logos;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using Lounge.Services.FeatureControls;
using Lounge.Services.RemoteSettings;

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

    /// <summary>Remote keys of the home: the community button's flag, the store button's variant, the title's colour.</summary>
    public const string CommunityFeatureKey = "feature_home_community";
    public const string StoreVariantKey = "home_store_button_variant";
    public const string TitleColorKey = "host_home_title_color";
    public const string StorePlainVariant = "plain", StoreAccentVariant = "accent";
    public const string StoreConversionEvent = "home_store_button_click";

    private const float GarlandHeight = 44;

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
        var discord = MenuButton("DiscordButton", list, DiscordTerm, size).Button;
        discord.OnClick.AddListener(screen.OnButton_DiscordPressed);
        var gate = screen.GameObject.AddComponent<FeatureFlagGate>();
        gate._featureKey = CommunityFeatureKey;
        gate._targets.Add(discord.GameObject);
        StoreExperiment(screen, list, size);
        var quit = MenuButton("QuitButton", list, QuitTerm, size).Button;
        quit.OnClick.AddListener(screen.OnButton_Quit);
        screen._quitButton = quit.GameObject;
        // The product's logo for the build's store, in the space beside the buttons.
        var logo = UiNodes.Node("Logo", (RectTransform)screen.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(LogoLeft, -ContentTop - LogoDrop), new Vector2(LogoSize, LogoSize));
        var picker = logo.GameObject.AddComponent<KumbaraLogoPicker>();
        picker._logosAsset = ProductLogos.Asset;
        picker._image = logo.GameObject.AddComponent<RawImage>();
        picker._image.RaycastTarget = false;
        RemoteDecor.Colour(screen.Transform.Find("Title")!.GameObject.GetComponent<Text>()!, TitleColorKey);
        RemoteDecor.Garland((RectTransform)screen.Transform, GarlandHeight);
        screen.selectObjectOnScreenShow = true;
        screen.objectToSelectOnScreenShow = play.Button.GameObject;
        screen.SubtitleButtonConfigs = [new SubtitleButtonConfig(1, MainMenuSubtitleBar.SelectHintTerm, MenuInputAction.Ok),
            new SubtitleButtonConfig(3, MainMenuSubtitleBar.QrHintTerm, MenuInputAction.QrCode)];
        return screen;
    }

    /// <summary>
    /// The store button as a remote experiment: the variant named by the remote value shows (the plain one when none
    /// matches), and a click on it is reported before the button takes it.
    /// </summary>
    private static ButtonExperimentSettingsLoader StoreExperiment(HomeMainMenuScreen screen, RectTransform list, Vector2 size)
    {
        var slot = UiNodes.Node("StoreExperiment", list, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var element = slot.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        // The slot takes the pointer and hands the click to the shown variant.
        UiNodes.Image(slot, Color.Clear);
        var experiment = slot.GameObject.AddComponent<ButtonExperimentSettingsLoader>();
        slot.GameObject.AddComponent<ExperimentPointerRelay>()._experiment = experiment;
        experiment._key = StoreVariantKey;
        experiment._defaultValue = StorePlainVariant;
        experiment._conversionEvent = StoreConversionEvent;
        ButtonExperimentVariant Variant(string name, string id, bool primary)
        {
            var button = MenuButton(name, slot, StoreTerm, size, primary);
            button.Button.RectTransform.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            button.Face.RaycastTarget = false;
            button.Button.OnClick.AddListener(screen.OnButton_WishlistPressed);
            var variant = button.Button.GameObject.AddComponent<ButtonExperimentVariant>();
            variant._id = id;
            variant._button = button.Button;
            button.Button.GameObject.SetActive(!primary);
            return variant;
        }
        experiment._variants = [Variant("StoreButton", StorePlainVariant, primary: false), Variant("StoreButtonAccent", StoreAccentVariant, primary: true)];
        return experiment;
    }
}

/// <summary>Hands the pointer's hover and press on an experiment's slot to its shown button, which the slot covers.</summary>
internal sealed class ExperimentPointerRelay : Lounge.Engine.Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    internal ButtonExperimentSettingsLoader? _experiment;

    public void OnPointerEnter(PointerEventData eventData) => _experiment?.ActiveButton?.OnPointerEnter(eventData);

    public void OnPointerExit(PointerEventData eventData) => _experiment?.ActiveButton?.OnPointerExit(eventData);

    public void OnPointerDown(PointerEventData eventData) => _experiment?.ActiveButton?.OnPointerDown(eventData);

    public void OnPointerUp(PointerEventData eventData) => _experiment?.ActiveButton?.OnPointerUp(eventData);
}
