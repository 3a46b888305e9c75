using Lounge.Engine;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Screens;

/// <summary>
/// Builds the splash scene of every device: the gate, its loading overlay, the title and the connection-error screen
/// in a portrait and a landscape form. The root is kept across the first state's scene load; the gate removes it.
/// </summary>
public static class SplashScene
{
    public const string RootName = "Splash";
    /// <summary>Above the start-up fade (30), which stays opaque until the game has initialised.</summary>
    public const int SortingOrder = 40;

    public static SplashScreen Build()
    {
        SplashScreen? splash = null;
        foreach (var _ in BuildSteps(built => splash = built)) { }
        splash!.GameObject.SetActive(true);
        return splash;
    }

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(Action<SplashScreen>? built = null)
    {
        var root = new GameObject(RootName);
        root.SetActive(false);
        var canvas = UiNodes.Canvas("SplashCanvas", root.Transform, SortingOrder);
        ThemeWidgets.Background(canvas.Transform);
        var splash = SplashScreen.Build(root, canvas.Transform);
        yield return 0.5f;
        ConnectionErrorScreen.Build(canvas.Transform);
        built?.Invoke(splash);
    }
}
