/*
 * Builds the introduction's widgets in code and connects them to the paging logic in the class's
 * other half. The pages all stretch over the same area, and a CanvasGroup on each decides which
 * one can be seen. The buttons call the press handlers, which change the page or close the screen.
 * The returned screen is still hidden, and ShowOnboardingScreen later reveals it and goes back to
 * page 0.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class OnboardingClientScreen
{
    /// <summary>A page's text: a little larger than body text, a little narrower than a full-width text.</summary>
    private const float PageTextSize = TypeScale.PhoneBody * 1.2f, PageTextInset = 140;

    /// <summary>Back and Next, side by side.</summary>
    private static readonly Vector2 StepButton = new(440, PhoneSizes.ButtonHeight);

    /// <summary>Builds the introduction (hidden): its three pages, the first one showing, and Back, Next and Finish.</summary>
    internal static OnboardingClientScreen Build(RectTransform root)
    {
        var onboarding = PhoneWidgets.Screen<OnboardingClientScreen>("Onboarding", root);
        ThemeWidgets.Background(onboarding.Transform);
        foreach (var (term, i) in new[] { PhoneTerms.OnboardingPage1, PhoneTerms.OnboardingPage2, PhoneTerms.OnboardingPage3 }.Select((t, i) => (t, i)))
        {
            var page = PhoneWidgets.Stretch("Page" + (i + 1), onboarding.Transform);
            var group = page.GameObject.AddComponent<CanvasGroup>();
            // Only page 0 starts opaque. TrySetPageActive touches just the page it leaves and the
            // page it enters, so the later pages must already be transparent here or they would
            // show through the first.
            group.Alpha = i == 0 ? 1 : 0;
            ThemeWidgets.Term(UiNodes.Node("Text", page, new Vector2(0, 0.35f), new Vector2(1, 0.85f), Vector2.Zero, new Vector2(-PageTextInset, 0)),
                term, PageTextSize, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
            // The order of adding is the page number: TrySetPageActive indexes this list, and its
            // Count decides where Next disappears.
            onboarding.Pages.Add(group);
        }
        var back = ThemeWidgets.Button("OnboardingBack", onboarding.Transform, PhoneTerms.OnboardingBack, StepButton, labelSize: TypeScale.PhoneButton);
        // Both anchors are one point, so the size comes from StepButton alone. On a 1080-unit
        // width the anchors at 0.25 and 0.75 lie 540 apart, which leaves 100 units between two
        // 440-unit buttons.
        back.Button.RectTransform.Set(new Vector2(0.25f, 0.2f), new Vector2(0.25f, 0.2f), Vector2.Zero, StepButton);
        back.Button.OnClick.AddListener(onboarding.OnButton_PreviousPagePressed);
        var next = ThemeWidgets.Button("OnboardingNext", onboarding.Transform, PhoneTerms.OnboardingNext, StepButton, primary: true, labelSize: TypeScale.PhoneButton);
        next.Button.RectTransform.Set(new Vector2(0.75f, 0.2f), new Vector2(0.75f, 0.2f), Vector2.Zero, StepButton);
        next.Button.OnClick.AddListener(onboarding.OnButton_NextPagePressed);
        onboarding.PreviousButton = back.Button.GameObject;
        onboarding.NextButton = next.Button.GameObject;
        // Matches the initial _currentPage of 0; later page changes switch this button themselves.
        back.Button.GameObject.SetActive(false);
        // Not kept on the screen object, so paging leaves it alone and the reader can finish from
        // any page.
        var finish = ThemeWidgets.Button("OnboardingFinish", onboarding.Transform, PhoneTerms.OnboardingFinish, new Vector2(PhoneSizes.WideButtonWidth, PhoneSizes.ButtonHeight), primary: true, labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(finish.Button.RectTransform, 0.09f);
        finish.Button.OnClick.AddListener(onboarding.OnButton_FinishPressed);
        return onboarding;
    }
}
