namespace Lounge.Games.Arena.DuvadOrizav.Phone;

/// <summary>The phone screen's terms; a shape's term is "DUVADORIZAV/SHAPE_" and its name in capitals.</summary>
public static class DuvadOrizavPhoneTerms
{
    public const string DrawHint = "DUVADORIZAV/PHONE_DRAW";
    public const string YouDrewTerm = "DUVADORIZAV/PHONE_YOU_DREW";
    public const string LookUp = "DUVADORIZAV/PHONE_LOOK_UP";
    public const string ShapePrefix = "DUVADORIZAV/SHAPE_";

    /// <summary>"You drew a circle!" in the current language; a shape without a term shows its name.</summary>
    public static string YouDrew(string shapeName)
    {
        var term = ShapePrefix + shapeName.ToUpperInvariant();
        var shape = DuvadOrizavTerms.Translate(term);
        if (shape == term || shape == "#" + term + "#") shape = shapeName;
        return DuvadOrizavTerms.Translate(YouDrewTerm).Replace("{0}", shape, StringComparison.Ordinal);
    }
}
