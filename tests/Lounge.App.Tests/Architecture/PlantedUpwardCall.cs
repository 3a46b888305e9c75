// A fixture in a framework namespace, so that the layering rules take it for framework code.
namespace Lounge.Framework.Planted;

/// <summary>Reaches up to the screens only inside a lambda's body: the layering check must still see it.</summary>
internal static class PlantedUpwardCall
{
    public static Func<object> Reach() => static () => Lounge.Screens.SplashScene.Build();
}
