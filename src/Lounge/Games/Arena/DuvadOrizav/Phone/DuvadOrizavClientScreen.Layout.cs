/*
 * Builds the phone's drawing screen as a tree of UI nodes and loads the gesture templates its pad
 * matches against. Build wires the parts by hand: the pad's helper gets the templates and one line
 * per stroke, the recognizer gets the helper and the match text, and the screen gets the
 * recognizer and the look-up overlay. At run time a stroke goes from the helper to the recognizer,
 * which reports the ended drawing to the screen. These links must be in place before the
 * recognizer's Start and the screen's SetupScreen, which subscribe through them.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Platform.Gestures;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.DuvadOrizav.Phone;

public sealed partial class DuvadOrizavClientScreen
{
    public const string BlueprintKey = "bp/duvadorizav-phone";
    public const string ScreenId = "DuvadOrizav_Phone";
    public const string TemplatesKey = "games/duvadorizav/gesture-templates";
    public const string TemplatesError = "[DuvadOrizavClientScreen.Build] The gesture templates could not be read: {0}";

    /// <summary>Strokes per drawing: the most any shape kind is drawn with.</summary>
    public const int MaximumStrokes = 4;

    /// <summary>
    /// Shared by the helper's cap and the polylines' capacity; keep the two equal, since the helper
    /// makes room by dropping a line's oldest point at this count.
    /// </summary>
    public const int MaxLinePoints = 256;

    /// <summary>Line width in screen pixels.</summary>
    public const float LineWidth = 22f;

    /// <summary>How long after a stroke another may begin and still belong to the same drawing.</summary>
    public const float StrokeWait = 0.35f;

    private const float PadInset = 48f;

    /// <summary>
    /// Keyed by full file path and guarded by locking the dictionary itself; a null value records a
    /// read that failed.
    /// </summary>
    private static readonly Dictionary<string, GestureTemplateSet?> s_templates = [];

    /// <summary>The shipped gesture templates (read once per data folder); null, with the reason logged, when they do not read.</summary>
    public static GestureTemplateSet? ShippedTemplates()
    {
        var path = Path.Combine(Framework.Core.AssetLoader.DataFolder, TemplatesKey + ".json");
        lock (s_templates)
        {
            // A stored null returns here too, so a file that failed is neither read nor logged
            // again.
            if (s_templates.TryGetValue(path, out var cached)) return cached;
            GestureTemplateSet? set = null;
            try
            {
                set = GestureTemplateSet.FromJson(File.ReadAllText(path));
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                Log.Error(TemplatesError, e.Message);
            }
            // Reached after success and after the caught failures; any other exception leaves
            // before this, so the next call tries the file again.
            s_templates[path] = set;
            return set;
        }
    }

    /// <summary>The phone screen's template (portrait): a hint, the drawing pad with its lines, and the match text.</summary>
    internal static void Build(GameObject root)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<DuvadOrizavClientScreen>();
        screen._screenConfiguration = Framework.Core.AssetLoader.Load<ZelkScreenConfiguration>(DuvadOrizavGame.PhoneScreenConfigurationKey);
        ThemeWidgets.Panel(UiNodes.Node("Backdrop", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)).RaycastTarget = true;

        var hint = UiNodes.Node("Hint", rt, new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.97f), Vector2.Zero, Vector2.Zero);
        ThemeWidgets.Term(hint, DuvadOrizavPhoneTerms.DrawHint, TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);

        // The pad takes the middle of the screen: a darker well the finger draws in.
        var pad = UiNodes.Node("Pad", rt, new Vector2(0.05f, 0.15f), new Vector2(0.95f, 0.86f), Vector2.Zero, Vector2.Zero);
        var well = pad.GameObject.AddComponent<Image>();
        well.Color = Palette.BackgroundBottom;
        well.CornerRadii = Spacing.Panel;
        well.OutlineWidth = 4;
        well.OutlineColor = Palette.PanelOutline;
        well.RaycastTarget = true;
        var helper = pad.GameObject.AddComponent<DuvadOrizavGestureImageHelper>();
        helper.MaximumStrokeCount = MaximumStrokes;
        helper.Templates = ShippedTemplates();
        helper._maxLinePoints = MaxLinePoints;
        // The helper draws stroke n on element n - 1: the third stroke goes to Line2. A stroke
        // without an element here would leave no line.
        var lines = new UiPolyline[MaximumStrokes];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = UiNodes.Node("Line" + i, pad, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-PadInset, -PadInset)).GameObject.AddComponent<UiPolyline>();
            line.Capacity = MaxLinePoints;
            line.Thickness = LineWidth;
            // A starting colour: TintLines replaces it at setup when the local player has a colour
            // with alpha above 0.
            line.Color = Palette.Accent;
            lines[i] = line;
        }
        helper._lineRenderers = lines;

        var inactive = UiNodes.Node("LookUp", pad, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var scrim = inactive.GameObject.AddComponent<Image>();
        scrim.Color = Palette.Scrim;
        scrim.CornerRadii = Spacing.Panel;
        // Together with BlocksRaycasts below, this lets touches through to the pad, which still
        // draws while the overlay shows.
        scrim.RaycastTarget = false;
        ThemeWidgets.Term(UiNodes.Node("Text", inactive, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-PadInset * 2, 0)), DuvadOrizavPhoneTerms.LookUp,
            TypeScale.PhoneTitle, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);
        screen._inactiveGroup = inactive.GameObject.AddComponent<CanvasGroup>();
        // Hidden until SetPlayerStatus receives Inactive, which sets the alpha to 1.
        screen._inactiveGroup.Alpha = 0f;
        screen._inactiveGroup.BlocksRaycasts = false;
        screen._inactiveGroup.Interactable = false;

        var match = UiNodes.Node("Match", rt, new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.13f), Vector2.Zero, Vector2.Zero);
        var matchText = ThemeWidgets.Label(match, "", TypeScale.PhoneBody, Palette.Success, TextAnchor.MiddleCenter, bold: true, minSize: TypeScale.PhoneMinimum);

        var recognizer = root.AddComponent<DuvadOrizavClientImageRecognizer>();
        // Start subscribes to the helper's events and gives up when there is no helper, so this
        // must be set first.
        recognizer._imageScript = helper;
        recognizer._matchText = matchText;
        // With the wait on, a stroke that ends at 10.0 s is reported in the first update after
        // 10.35 s, unless another stroke begins before then.
        recognizer._useGestureTimeout = true;
        recognizer._gestureTimeout = StrokeWait;
        screen._imageRecognizer = recognizer;
    }
}
