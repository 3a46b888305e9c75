/*
 * Opens a phone-sized portrait window, loads one character model and the player icons, and saves a
 * screenshot with a JSON report of what was shown. Run sets up the window and the device, builds
 * the nested Scene inside the device's scope and steps frames while polling Scene.Loaded. The
 * loader's callbacks fill the Scene's fields; Draw paints the icons from them and Report reads
 * them, so the picture and the report agree. The report is written only if the screenshot exists.
 */
using System.Diagnostics;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Party.Configuration;
using Lounge.Party.Content;
using Lounge.Party.Players;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>
/// The phone's character preview in a real portrait window: the shared loader loads a character model and the
/// eight player icons from the shipped content, the preview shows a copy of the model dancing under its camera, and
/// the icons are drawn in a row below it. Saves a screenshot and a report once everything has loaded.
/// </summary>
public static class PreviewProbe
{
    public const string Title = "Lounge preview probe";
    public const string ReadyFile = "preview.json", ScreenshotFile = "preview.png";
    public const int Width = 450, Height = 900;
    public const int IconSize = 48, IconGap = 6, IconTop = 780;

    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Returns 0 when picture and report were saved, 1 when the limit or a closed window came
    /// first, and ProbeWindow.NoDisplay without a display. HasDisplay also turns output into a full
    /// path, which the later paths build on.
    /// </summary>
    public static int Run(string output, string modelKey)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Handheld,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Dpi = 160,
            Orientation = ScreenOrientation.Portrait,
            PersistentDataPath = Path.Combine(output, "device"),
        };
        using var probe = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        LoungeComposition.ConfigureContent(runtime);
        var scene = runtime.Run(() => new Scene(runtime, modelKey));

        var clock = Stopwatch.StartNew();
        // -1 means not loaded yet; no frame has that number, so neither check below can match
        // early. If the scene is loaded at frame 30, readyFrame becomes 40, and the picture is
        // taken during that frame's Step, just before the loop ends.
        var readyFrame = -1;
        for (var frame = 0; clock.Elapsed < Limit && !window.ShouldClose; frame++)
        {
            // A few frames after everything is in, so the dance has moved the model from its rest pose.
            if (readyFrame < 0 && scene.Loaded) readyFrame = frame + 10;
            if (frame == readyFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
            if (frame == readyFrame) break;
        }
        // The && keeps Report from running when loading did not finish. If time runs out between
        // loading and the shot, readyFrame is set but SaveReport finds no picture and returns
        // false.
        var saved = readyFrame >= 0 && ProbeFiles.SaveReport(output, ScreenshotFile, ReadyFile, runtime.Run(scene.Report));
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>The preview and the icon row; built inside the device's scope.</summary>
    private sealed class Scene : IDrawPass
    {
        private readonly string _modelKey;
        private readonly MobileCharacterDisplayController _display;
        private readonly string[] _iconKeys;
        private readonly string[] _iconColors;
        private readonly Texture2D?[] _icons;
        private GameObject? _blueprint;

        public Scene(DeviceRuntime runtime, string modelKey)
        {
            _modelKey = modelKey;
            var loader = new GameObject("Loader").AddComponent<AddressableAssetsController>();
            var root = new GameObject("CharacterDisplay");
            var pivot = new GameObject("Pivot");
            pivot.Transform.SetParent(root.Transform);
            pivot.AddComponent<ModelViewerCamera>();
            var container = new GameObject("Models");
            container.Transform.SetParent(pivot.Transform);
            _display = root.AddComponent<MobileCharacterDisplayController>();
            _display.pivot = pivot;
            _display.modelContainer = container.Transform;
            _display.menuAnimationController = new MenuAnimationController();

            loader.TryLoadAsset<GameObject>(modelKey, (blueprint, _) =>
            {
                _blueprint = blueprint;
                _display.ShowModelBlueprint(blueprint);
                _display.SetDisplayActive(true);
            });
            var config = AssetLoader.Load<GameConfigurationSO>(GameConfigurationSO.AssetKey);
            // Without a configuration or icon list this is empty, and so are the colours and
            // icons, which share its indices. Loaded then waits for the model alone, as All holds
            // for an empty array.
            _iconKeys = config?.PlayerIcons?.Select(r => r.AssetGUID ?? "").ToArray() ?? [];
            _iconColors = [.. Enumerable.Range(0, _iconKeys.Length).Select(i => config!.GetPlayerColor(i)).Select(c => Color.FromFloats(c.X, c.Y, c.Z).ToHex())];
            _icons = new Texture2D?[_iconKeys.Length];
            for (var i = 0; i < _iconKeys.Length; i++)
            {
                // Each callback needs its own copy: the loop variable is shared, so a callback run
                // after the loop would see i equal to the length and write outside the array.
                var index = i;
                loader.TryLoadAsset<Texture2D>(_iconKeys[i], (icon, _) => _icons[index] = icon);
            }
            runtime.AddDrawPass(this);
        }

        public bool Loaded => _display.CurrentPreviewModel is not null && _icons.All(i => i is not null);

        public int DrawOrder => 1200;

        public void Draw(IRenderer renderer)
        {
            // As an icon shows on screen: the symbol white over a disc in the player's colour.
            for (var i = 0; i < _icons.Length; i++)
            {
                if (_icons[i] is not { } icon) continue;
                var rect = IconRect(i);
                Color.TryParseHex(_iconColors[i], out var colour);
                renderer.DrawCircle(rect.Center, rect.Width / 2, colour);
                // The margin on each side that leaves the picture its share of the disc's width: a
                // share of 0.75 would give 48 × 0.25 / 2 = 6, and so a picture 36 wide.
                var inset = rect.Width * (1 - Lounge.Screens.PlayerIconDisc.PictureShare) / 2;
                renderer.DrawTexture(icon.GetNative(renderer), new Rect(0, 0, icon.Width, icon.Height),
                    new Rect(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset), Color.White);
            }
        }

        public PreviewReport Report() => new(
            Width,
            Height,
            _modelKey,
            _blueprint?.GetComponent<CharacterModel>()?.parts.Select(p => p.Tint.ToHex()).ToList() ?? [],
            _display.CurrentPreviewModel is { } shown && shown.ActiveInHierarchy,
            [.. _iconKeys],
            [.. _iconColors],
            [.. Enumerable.Range(0, _iconKeys.Length).Select(IconRect)]);

        private Rect IconRect(int index)
        {
            // Centres the row in the window. Eight icons take 8 × 48 + 7 × 6 = 426 pixels, so the
            // first starts at (450 − 426) / 2 = 12 and the last at 12 + 7 × 54 = 390, ending at
            // 438.
            var row = _iconKeys.Length * IconSize + (_iconKeys.Length - 1) * IconGap;
            return new Rect((Width - row) / 2 + index * (IconSize + IconGap), IconTop, IconSize, IconSize);
        }
    }
}
