namespace Lounge.Games.Word.Zodarerudoz.Phone;

/// <summary>The co-operative mode's phone screen: the last view stays shown until the next round's role.</summary>
public sealed partial class ZodarerudozCoopClientScreen : ZodarerudozClientScreen
{
    protected override bool KeepsViewsOutsideRoles => true;
}
