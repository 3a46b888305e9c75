namespace Lounge.Games.Word.Zodarerudoz.Phone;

/// <summary>The competitive mode's phone screen: outside a role's phases both views are hidden.</summary>
public sealed partial class ZodarerudozVersusClientScreen : ZodarerudozClientScreen
{
    protected override bool KeepsViewsOutsideRoles => false;
}
