/*
 * Builds a mode's host scene under one root object. BuildSteps does the work in slices: root and
 * controller, then feedback and configuration, then the host's screens. BuildVersus and BuildCoop
 * run every slice at once through Build, which activates the root and returns the controller. The
 * step variants hand the sequence to a caller, who advances it and has to activate the root
 * afterwards.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;
using Lounge.Games.Word.Zodarerudoz.Host;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The host scenes of both modes (registered by <see cref="ZodarerudozGame"/>).</summary>
public static class ZodarerudozScene
{
    public const string VersusSceneName = "ZodarerudozVersus";
    public const string CoopSceneName = "ZodarerudozCoop";
    public const string VersusClientScreenKey = "screens/phone/zodarerudoz-versus";
    public const string CoopClientScreenKey = "screens/phone/zodarerudoz-coop";

    /// <summary>The Versus scene in the current device; the asset stands in for the activity when none is played.</summary>
    public static ZodarerudozVersusMGC BuildVersus(MiniGameConfigurationSO? asset = null) =>
        Build<ZodarerudozVersusMGC>(VersusSceneName, VersusClientScreenKey, asset);

    public static ZodarerudozCoopMGC BuildCoop(MiniGameConfigurationSO? asset = null) =>
        Build<ZodarerudozCoopMGC>(CoopSceneName, CoopClientScreenKey, asset);

    /// <summary>The Versus scene as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildVersusSteps() => BuildSteps<ZodarerudozVersusMGC>(VersusSceneName, VersusClientScreenKey, null, null);

    public static IEnumerable<float> BuildCoopSteps() => BuildSteps<ZodarerudozCoopMGC>(CoopSceneName, CoopClientScreenKey, null, null);

    /// <summary>
    /// The iterator yields only floats, so the controller comes out through the callback, which
    /// runs in the last slice. The empty loop therefore has to run to its end before the controller
    /// can be used.
    /// </summary>
    private static T Build<T>(string name, string clientScreenKey, MiniGameConfigurationSO? asset) where T : ZodarerudozBaseMGC, new()
    {
        T? controller = null;
        foreach (var _ in BuildSteps<T>(name, clientScreenKey, asset, built => controller = built)) { }
        controller!.Transform.Parent!.GameObject.SetActive(true);
        return controller;
    }

    private static IEnumerable<float> BuildSteps<T>(string name, string clientScreenKey, MiniGameConfigurationSO? asset, Action<T>? built) where T : ZodarerudozBaseMGC, new()
    {
        var root = new GameObject(name);
        // Inactive during assembly, so that components added under it do not start before their
        // fields are set.
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var game = new GameObject(typeof(T).Name);
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<T>();
        game.AddComponent<Common.BotJoinKey>();
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(clientScreenKey);
        yield return 0.3f;
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.5f;
        ZodarerudozHostScene.Build(root.Transform, controller);
        // Reached only when the caller advances past the last yield; the step variants pass null
        // and skip the call.
        built?.Invoke(controller);
    }
}
