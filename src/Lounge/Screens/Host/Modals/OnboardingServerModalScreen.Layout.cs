using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host.Modals;

public sealed partial class OnboardingServerModalScreen
{
    public const string OnboardingSkipTerm = "HOST_ONBOARDING/SKIP";
    public const string OnboardingNextTerm = "HOST_ONBOARDING/NEXT";
    public const string OnboardingPreviousTerm = "HOST_ONBOARDING/PREVIOUS";
    public const string OnboardingFinishTerm = "HOST_ONBOARDING/FINISH";
    public const string OnboardingCodeTerm = "HOST_ONBOARDING/CODE";
    public const int OnboardingPages = 3;

    /// <summary>The title and text terms of the onboarding pages, in page order.</summary>
    public static string OnboardingTitleTerm(int page) => $"HOST_ONBOARDING/PAGE{page + 1}_TITLE";

    public static string OnboardingTextTerm(int page) => $"HOST_ONBOARDING/PAGE{page + 1}_TEXT";

    private const float SkipWidth = 240, SkipHeight = 72;
    private const float TextTop = 290, TextHeight = 240;
    private const float PreviousWidth = 320, ForwardWidth = 360, ButtonRise = 90;
    private const float FirstQrSize = 520, LastQrSize = 360;

    /// <summary>The QR codes' top below the page's top: the joining page's clears its wide title.</summary>
    private const float QrDrop = Spacing.Unit * 14, FirstQrDrop = Spacing.Unit * 22;

    /// <summary>The room the joining page's title leaves at the right: the skip button with a gap either side.</summary>
    private const float WideTitleRight = Spacing.Unit * 4 + SkipWidth + Spacing.Unit * 4;
    private const float FirstCodeTop = 520, FirstCodeHeight = 110, FirstCodeMinimum = 40;
    private const float SecondCodeRise = 240, SecondCodeHeight = 130, SecondCodeMinimum = 60;
    private const float PageMarkSize = 20, PageMarkStep = 40, PageMarkRise = 90;

    /// <summary>The QR codes and the leader's art stand centred at this share of the page's width.</summary>
    private const float ArtCentre = 0.8f;

    private const float ArtWidth = 460, ArtHeight = 560, ArtRise = 40;
    private const float PhoneWidth = 240, PhoneHeight = 420, PhoneDrop = 20, PhoneRadius = 36, PhoneBezelWidth = 28, PhoneBezelHeight = 56;
    private const float PadStep = 60, PadArrowSize = 48, PadOkSize = 56;
    private const float StarSize = 100, StarDrop = 40, StarMarkSize = 96;
    private const float DotSize = 60, DotStep = 90, DotRise = 20;

    /// <summary>
    /// The onboarding modal: a page each for joining (the formatted code and a QR code), the leader's phone and playing
    /// (the code and a second QR code); previous and next at the bottom, finish on the last page, skip in the corner.
    /// </summary>
    internal static OnboardingServerModalScreen? Build(Transform menuCanvas)
    {
        if (Frame<OnboardingServerModalScreen>("OnboardingModal", menuCanvas, new Vector2(HostSizes.ModalPanelWidth, HostSizes.ModalPanelHeight)) is not (var modal, var panel)) return null;
        var skip = ThemeWidgets.Button("SkipButton", panel, OnboardingSkipTerm, new Vector2(SkipWidth, SkipHeight), labelSize: TypeScale.Caption + 4);
        Place(skip, Vector2.One, new Vector2(-Spacing.Of(4) - SkipWidth / 2, -Spacing.Of(4) - SkipHeight / 2));
        modal._closeButton = skip.Button;

        var pages = new CanvasGroup[OnboardingPages];
        var focus = new Selectable[OnboardingPages];
        var qrImages = new List<RawImage>();
        for (var page = 0; page < OnboardingPages; page++)
        {
            var pageRt = UiNodes.Stretched("Page" + page, panel);
            pages[page] = pageRt.GameObject.AddComponent<CanvasGroup>();
            pages[page].Alpha = 0;
            pages[page].Interactable = false;
            pages[page].BlocksRaycasts = false;
            var title = TextRow("Title", pageRt, TitleTop, TitleHeight);
            // The joining page's QR code stands lower, so its title runs on to the skip button at the title size.
            if (page == 0) title.Set(new Vector2(0, 1), Vector2.One, new Vector2(Spacing.Of(3) - WideTitleRight / 2, -TitleTop), new Vector2(-Spacing.Of(6) - WideTitleRight, TitleHeight));
            ThemeWidgets.Term(title, OnboardingTitleTerm(page), TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
            ThemeWidgets.Term(TextRow("Text", pageRt, TextTop, TextHeight), OnboardingTextTerm(page), TypeScale.Heading, Palette.TextSecondary, TextAnchor.UpperLeft).WrappingEnabled = true;

            ThemedButton? previous = null;
            if (page > 0)
            {
                previous = ThemeWidgets.Button("PreviousButton", pageRt, OnboardingPreviousTerm, new Vector2(PreviousWidth, HostSizes.ButtonHeight));
                Place(previous, Vector2.Zero, new Vector2(Spacing.Of(6) + PreviousWidth / 2, ButtonRise));
                previous.Button.OnClick.AddListener(modal.OnButton_PreviousPagePressed);
            }
            var last = page == OnboardingPages - 1;
            var forward = ThemeWidgets.Button(last ? "FinishButton" : "NextButton", pageRt, last ? OnboardingFinishTerm : OnboardingNextTerm, new Vector2(ForwardWidth, HostSizes.ButtonHeight), primary: true);
            Place(forward, Vector2.Zero, new Vector2(Spacing.Of(6) + (page > 0 ? PreviousWidth + Spacing.Of(3) : 0) + ForwardWidth / 2, ButtonRise));
            forward.Button.OnClick.AddListener(last ? modal.OnButton_FinishPressed : modal.OnButton_NextPagePressed);
            focus[page] = forward.Button;
            // Moves stay inside the modal: left and right between the page's buttons, up to skip.
            forward.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnLeft: previous?.Button, SelectOnUp: skip.Button);
            if (previous is not null) previous.Button.Navigation = new Navigation(NavigationMode.Explicit, SelectOnRight: forward.Button, SelectOnUp: skip.Button);

            if (page == 1) LeaderArt(pageRt);
            else qrImages.Add(page == 0 ? OnboardingQr(pageRt, FirstQrSize, FirstQrDrop) : OnboardingQr(pageRt, LastQrSize, QrDrop));
        }
        skip.Button.Navigation = new Navigation(NavigationMode.Explicit);

        // A line of text with the code in it; the code at its own size is on the last page.
        var first = TextRow("CodeLine", (RectTransform)pages[0].Transform, FirstCodeTop, FirstCodeHeight);
        modal._firstCodeText = ThemeWidgets.Label(first, "", TypeScale.Title, Palette.Accent, TextAnchor.MiddleLeft, bold: true, minSize: FirstCodeMinimum);
        modal._firstCodeText.RichText = false;
        modal._firstCodeTextTerm = OnboardingCodeTerm;
        var second = UiNodes.Node("RoomCode", pages[2].Transform, new Vector2(TextColumnEnd, 0), new Vector2(1, 0), new Vector2(0, SecondCodeRise), new Vector2(-Spacing.Of(12), SecondCodeHeight));
        modal._secondCodeText = ThemeWidgets.Label(second, "", TypeScale.RoomCode, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: SecondCodeMinimum);
        modal._secondCodeText.RichText = false;

        var marks = UiNodes.Node("PageMarks", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Spacing.Of(8) - OnboardingPages * PageMarkStep / 2, PageMarkRise), new Vector2(OnboardingPages * PageMarkStep, PageMarkSize));
        modal._pageMarks = [.. Enumerable.Range(0, OnboardingPages).Select(i =>
        {
            var mark = UiNodes.Image(UiNodes.Node("Mark" + i, marks, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(PageMarkStep / 2 + i * PageMarkStep, 0), new Vector2(PageMarkSize, PageMarkSize)), Palette.PanelOutline, raycastTarget: false);
            mark.CornerRadii = CornerRadii.Uniform(PageMarkSize / 2);
            return mark;
        })];
        modal._pages = pages;
        modal._pageFocusButtons = focus;
        modal._qrImages = [.. qrImages];
        Register(modal);
        return modal;
    }

    /// <summary>A QR code on a white square in the page's right part.</summary>
    private static RawImage OnboardingQr(RectTransform page, float size, float drop)
    {
        var frame = UiNodes.Node("QrFrame", page, new Vector2(ArtCentre, 1), new Vector2(ArtCentre, 1), new Vector2(0, -drop - size / 2), new Vector2(size, size));
        return QrOnWhite(frame, size);
    }

    /// <summary>A phone in the first player's colour with the leader's star over it, and the other players' dots.</summary>
    private static void LeaderArt(RectTransform page)
    {
        var art = UiNodes.Node("LeaderArt", page, new Vector2(ArtCentre, 0.5f), new Vector2(ArtCentre, 0.5f), new Vector2(0, ArtRise), new Vector2(ArtWidth, ArtHeight));
        var phone = UiNodes.Node("Phone", art, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -PhoneDrop), new Vector2(PhoneWidth, PhoneHeight));
        UiNodes.Image(phone, PlayerColors.Get(0), raycastTarget: false).CornerRadii = CornerRadii.Uniform(PhoneRadius);
        var screen = UiNodes.Node("Screen", phone, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-PhoneBezelWidth, -PhoneBezelHeight));
        UiNodes.Image(screen, Palette.BackgroundTop, raycastTarget: false).CornerRadii = Spacing.Small;
        // The pad the leader's phone shows: four arrows around an Ok.
        foreach (var (name, offset) in new[] { ("Up", new Vector2(0, PadStep)), ("Down", new Vector2(0, -PadStep)), ("Left", new Vector2(-PadStep, 0)), ("Right", new Vector2(PadStep, 0)) })
            UiNodes.Image(UiNodes.Node(name, screen, new Vector2(0.5f), new Vector2(0.5f), offset, new Vector2(PadArrowSize, PadArrowSize)), Palette.SecondaryButton, raycastTarget: false).CornerRadii = Spacing.Small;
        UiNodes.Image(UiNodes.Node("Ok", screen, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(PadOkSize, PadOkSize)), Palette.Accent, raycastTarget: false).CornerRadii = CornerRadii.Uniform(PadOkSize / 2);
        var star = UiNodes.Node("Star", art, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -StarDrop), new Vector2(StarSize, StarSize));
        ThemeWidgets.Label(star, PlayerListWidgetItemUI.LeaderMark, StarMarkSize, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        for (var i = 1; i < 4; i++)
        {
            var dot = UiNodes.Node("Player" + i, art, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 2) * DotStep, DotRise), new Vector2(DotSize, DotSize));
            UiNodes.Image(dot, PlayerColors.Get(i), raycastTarget: false).CornerRadii = CornerRadii.Uniform(DotSize / 2);
        }
    }
}
