/*
 * Supplies the screens and modals that UI tests drive, plus a helper that registers a blueprint
 * and writes its configuration text. The test screen and modal count the hook calls that reach
 * them, so a test can assert on a number. The callback given to Register loads the configuration
 * key when it runs, so the JSON from Config must be stored under that key by then.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.UI.Screens;
namespace Lounge.Tests.UI;

public sealed class TestScreen : ZelkScreen
{
    public int EnabledTasks;

    protected override void OnUIEnabledTasks() => EnabledTasks++;
}

public class TestModal : ZelkModalScreen
{
    public int EscapeHandled;

    public override void HandleEscapeKey()
    {
        // Counted before the base handler runs, so the call is recorded whatever the base does.
        EscapeHandled++;
        base.HandleEscapeKey();
    }
}

public sealed class OtherModal : ZelkModalScreen;

public sealed class DerivedModal : TestModal;

/// <summary>Registers screen templates whose screen reads its configuration from the data folder.</summary>
internal static class TestBlueprints
{
    /// <summary>A template with a rectangle, an own canvas and a <see cref="TestScreen"/> configured by the key.</summary>
    public static void Register(string blueprintKey, string configurationKey, bool withCanvas = false) =>
        ScreenBlueprints.Register(blueprintKey, root =>
        {
            root.AddComponent<RectTransform>().Stretch();
            var screen = root.AddComponent<TestScreen>();
            if (withCanvas) screen.Canvas = root.AddComponent<Canvas>();
            screen.ScreenConfiguration = AssetLoader.Load<ZelkScreenConfiguration>(configurationKey);
        });

    /// <summary>
    /// The flags are spelled out because an interpolated bool gives "True", which is not valid
    /// JSON. The strings go in unescaped, so a quote or backslash in an argument would break the
    /// document.
    /// </summary>
    public static string Config(string id, ScreenKind kind, string blueprint = "", string assetReference = "", bool force = false, bool ignoreOpened = false) =>
        $$"""
        { "screenId": "{{id}}", "screenKind": "{{kind}}", "screenBlueprint": "{{blueprint}}",
          "screenAssetReference": "{{assetReference}}", "forceAnalyticsEvents": {{(force ? "true" : "false")}},
          "ignoreAutomaticScreenOpenedAnalyticEvent": {{(ignoreOpened ? "true" : "false")}},
          "typeName": "Lounge.Tests.UI.TestScreen" }
        """;
}
