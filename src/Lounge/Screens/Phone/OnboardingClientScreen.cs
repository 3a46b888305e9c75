using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Services.LiveOps;
using Lounge.Party.LiveOps;
using Lounge.Services.Analytics;

namespace Lounge.Screens.Phone;

/// <summary>The phone's paged introduction, shown on the first sessions, without a stored nickname, and from help.</summary>
public sealed partial class OnboardingClientScreen : BaseClientScreen
{
    public const string CopyUrlLog = "Copy URL not implemented yet";

    private int _currentPage;

    public List<CanvasGroup> Pages { get; } = [];

    public int CurrentPage => _currentPage;

    /// <summary>Previous and Next: hidden where they lead nowhere (Previous on the first page, Next on the last).</summary>
    public Lounge.Engine.GameObject? PreviousButton { get; set; }

    public Lounge.Engine.GameObject? NextButton { get; set; }

    public event Action? OnOnboardingFinished;

    /// <summary>Hides itself at start, unless the join screen already showed it (its start may come first).</summary>
    protected override void Start()
    {
        base.Start();
        if (!ScreenIsVisible) SetScreenState(false);
    }

    public void ShowOnboardingScreen()
    {
        SetScreenState(true);
        TrySetPageActive(0);
    }

    /// <summary>The tutorial key under which a finished onboarding is recorded.</summary>
    public const string TutorialKey = "PhoneOnboarding";

    public void CloseOnboardingScreen()
    {
        if (ManagerController.DoesInstanceExist() is { } managers && managers.GetManager<TutorialManager>() is { } tutorials)
            tutorials.MarkTutorialAsComplete(TutorialKey);
        OnOnboardingFinished?.Invoke();
        SetScreenState(false);
    }

    public void TrySetPageActive(int page)
    {
        if (page < 0 || page >= Pages.Count) return;
        Show(Pages[_currentPage], false);
        Show(Pages[page], true);
        _currentPage = page;
        PreviousButton?.SetActive(page > 0);
        NextButton?.SetActive(page < Pages.Count - 1);
    }

    public void OnButton_NextPagePressed() => TrySetPageActive(_currentPage + 1);

    public void OnButton_PreviousPagePressed() => TrySetPageActive(_currentPage - 1);

    public void OnButton_FinishPressed() => CloseOnboardingScreen();

    public void OnButton_UrlPressed()
    {
        ExternalLinksController.DoesInstanceExist()?.OpenExternalLink(ExternalLinksController.LinkType.LandingPage, ExternalLinksController.UtmLinkContext.OnboardingClient);
        AnalyticsController.DoesInstanceExist()?.TrackDesignEvent("open_landing_page_client");
    }

    public void OnButton_CopyUrlPressed()
    {
        Log.Info(CopyUrlLog);
        AnalyticsController.DoesInstanceExist()?.TrackDesignEvent("copy_landing_page_client");
    }

    private static void Show(CanvasGroup page, bool shown)
    {
        page.Alpha = shown ? 1 : 0;
        page.Interactable = shown;
        page.BlocksRaycasts = shown;
    }
}
