/*
 * Builds the credits panel and wires its single button. The class adds no behaviour to its base
 * screen, so the click handler set here is the panel's own logic: it captures the panel and hides
 * it again.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Screens.Phone;

public sealed partial class PhonePanelScreen
{
    /// <summary>Builds the credits panel (hidden): its title, its text and the button back to the join screen.</summary>
    internal static PhonePanelScreen Build(RectTransform root)
    {
        var credits = PhoneWidgets.Screen<PhonePanelScreen>("Credits", root);
        ThemeWidgets.Background(credits.Transform);
        ThemeWidgets.Term(UiNodes.Node("Title", credits.Transform, new Vector2(0, 0.84f), new Vector2(1, 0.92f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)),
            PhoneTerms.CreditsTitle, TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        // Fills the heights from 0.24 to 0.8, between the button at 0.12 and the title that starts
        // at 0.84.
        ThemeWidgets.Term(UiNodes.Node("Text", credits.Transform, new Vector2(0, 0.24f), new Vector2(1, 0.8f), Vector2.Zero, new Vector2(-PhoneSizes.TextInset, 0)),
            PhoneTerms.CreditsText, TypeScale.PhoneBody, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: TypeScale.PhoneMinimum).WrappingEnabled = true;
        // Borrows the introduction's Back term, so a new wording there changes this button too.
        var creditsBack = ThemeWidgets.Button("CreditsBack", credits.Transform, PhoneTerms.OnboardingBack, PhoneSizes.BackButton, labelSize: TypeScale.PhoneButton);
        PhoneWidgets.Place(creditsBack.Button.RectTransform, 0.12f);
        creditsBack.Button.OnClick.AddListener(() => credits.SetScreenState(false));
        return credits;
    }
}
