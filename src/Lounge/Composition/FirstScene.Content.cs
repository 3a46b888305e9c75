/*
 * Builds the middle stretch of the first scene, after audio and before players and role, giving
 * each controller its own child object of the root and handing settings loaded through AssetLoader
 * straight to the controllers that need them.
 */
using Lounge.Engine;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.Development;
using Lounge.Framework.States;
using Lounge.Platform.Content;

using Lounge.Framework.Runtime;
using Lounge.Party.DevTools;
namespace Lounge.Composition;

internal static partial class FirstScene
{
    /// <summary>Developer settings, the content address, the download queue, the resource loader and the runtime services.</summary>
    private static void AddContentAndRuntimeServices(GameObject root)
    {
        Add<DevSettingsController>(root).DevSettings = AssetLoader.Load<DevelopmentSettingsSO>(SystemStartup.DevelopmentSettingsKey);
        // The first type argument only constrains the second, at compile time, to derive from it;
        // the component created is the second.
        Add<DevToolsController, KumbaraDevToolsController>(root);
        Add<DeveloperOptionsPanel>(root);
        Add<DownloadController>(root);
        Add<ContentController>(root)._config = AssetLoader.Load<AddressablesContentConfigAsset>(AddressablesContentConfigAsset.AssetKey);
        // AddChild rather than Add, so dontDestroyOnLoad is not set on this one.
        AddChild<RemoteBundleCleaner>(root);
        Add<ZelkResourceLoader>(root)._splashScene = new AssetReference(SystemScenes.SplashSceneKey);
        Add<FrameRateMonitorController>(root);
        Add<DynamicResolutionController>(root);
        Add<InputController>(root);
        Add<EventManager>(root).Init();
        Add<HapticFeedbacksController, PresetHapticFeedbackController>(root);
        Add<PictureController>(root);
    }
}
