using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Screens.Theme;

namespace Lounge.Screens.Phone;

public sealed partial class OnboardingClientScreen
{
    /// <summary>Builds the introduction (hidden): its three pages, the first one showing, and Back, Next and Finish.</summary>
    internal static OnboardingClientScreen Build(RectTransform root)
    {
        var onboarding = PhoneWidgets.Screen<OnboardingClientScreen>("Onboarding", root);
        ThemeWidgets.Background(onboarding.Transform);
        foreach (var (term, i) in new[] { PhoneTerms.OnboardingPage1, PhoneTerms.OnboardingPage2, PhoneTerms.OnboardingPage3 }.Select((t, i) => (t, i)))
        {
            var page = PhoneWidgets.Stretch("Page" + (i + 1), onboarding.Transform);
            var group = page.GameObject.AddComponent<CanvasGroup>();
            group.Alpha = i == 0 ? 1 : 0;
            ThemeWidgets.Term(ThemeWidgets.Rect("Text", page, new Vector2(0, 0.35f), new Vector2(1, 0.85f), Vector2.Zero, new Vector2(-140, 0)),
                term, TypeScale.PhoneBody * 1.2f, Palette.TextPrimary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum);
            onboarding.Pages.Add(group);
        }
        var back = ThemeWidgets.Button("OnboardingBack", onboarding.Transform, PhoneTerms.OnboardingBack, new Vector2(440, 150), labelSize: TypeScale.PhoneButton);
        back.Button.RectTransform.Set(new Vector2(0.25f, 0.2f), new Vector2(0.25f, 0.2f), Vector2.Zero, new Vector2(440, 150));
        back.Button.OnClick.AddListener(onboarding.OnButton_PreviousPagePressed);
        var next = ThemeWidgets.Button("OnboardingNext", onboarding.Transform, PhoneTerms.OnboardingNext, new Vector2(440, 150), primary: true, labelSize: TypeScale.PhoneButton);
        next.Button.RectTransform.Set(new Vector2(0.75f, 0.2f), new Vector2(0.75f, 0.2f), Vector2.Zero, new Vector2(440, 150));
        next.Button.OnClick.AddListener(onboarding.OnButton_NextPagePressed);
        onboarding.PreviousButton = back.Button.GameObject;
        onboarding.NextButton = next.Button.GameObject;
        back.Button.GameObject.SetActive(false);
        var finish = ThemeWidgets.Button("OnboardingFinish", onboarding.Transform, PhoneTerms.OnboardingFinish, new Vector2(900, 150), primary: true, labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(finish.Button.RectTransform, 0.09f);
        finish.Button.OnClick.AddListener(onboarding.OnButton_FinishPressed);
        return onboarding;
    }
}
