/*
 * Builds the lobby panel's nodes and wires them into the screen component, whose behaviour is in
 * the other half of this partial class. The order matters at the end: the panel is switched off,
 * the component is added and given its canvas group, field and buttons, and only then is the panel
 * switched on again.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sample;

public sealed partial class SampleLobbyManagerScreen
{
    public const string TitleTerm = "SAMPLE/LOBBY_TITLE";
    public const string CodeHintTerm = "SAMPLE/LOBBY_CODE_HINT";
    public const string HostTerm = "SAMPLE/LOBBY_HOST";
    public const string JoinTerm = "SAMPLE/LOBBY_JOIN";

    /// <summary>Over the game's screens and overlays.</summary>
    public const int SortingOrder = 20;

    private static readonly Vector2 PanelSize = new(900, 520);
    private static readonly Vector2 ButtonSize = new(360, 110);
    private const float FieldHeight = 110;
    /// <summary>
    /// Limits what can be typed; trimming and upper-casing wait until the join button is clicked.
    /// </summary>
    private const int CodeCharacterLimit = 16;

    /// <summary>The panel on its own canvas under the parent: a title, the room-code field, and the host and join buttons.</summary>
    public static SampleLobbyManagerScreen Build(Transform parent)
    {
        var canvas = UiNodes.Canvas("SampleLobbyCanvas", parent, SortingOrder);
        var panel = UiNodes.Centered("SampleLobbyPanel", canvas.Transform, PanelSize);
        // As a raycast target the panel's background catches clicks that miss the field and
        // buttons, so they do not reach the game screens underneath.
        ThemeWidgets.Panel(panel, raised: true).RaycastTarget = true;
        // One group over the whole panel, through which the screen later hides it, stops its input
        // and lets clicks through.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        ThemeWidgets.Term(UiNodes.Node("Title", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-2 * Spacing.Of(6), 90)), TitleTerm,
            TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

        // Stretches from 10% to 90% of the panel's width, so 720 of 900, and sits 20 above the
        // middle to leave room for the buttons.
        var fieldRt = UiNodes.Node("RoomCode", panel, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f), new Vector2(0, 20), new Vector2(0, FieldHeight));
        var face = fieldRt.GameObject.AddComponent<Image>();
        face.Color = Palette.Panel;
        face.CornerRadii = Spacing.Button;
        var text = ThemeWidgets.Label(UiNodes.Node("Text", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Spacing.Of(3), 0)), "",
            TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter);
        // Keeps the typed code at the heading size instead of letting it change as characters are
        // added.
        text.EnableAutoSizing = false;
        // Uses the same rectangle as the typed text, so hint and code appear in the same place.
        var hint = ThemeWidgets.Term(UiNodes.Node("Placeholder", fieldRt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * Spacing.Of(3), 0)), CodeHintTerm,
            TypeScale.Body, Palette.TextMuted, TextAnchor.MiddleCenter);
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CharacterLimit = CodeCharacterLimit;
        field.TargetGraphic = face;
        fieldRt.GameObject.AddComponent<FocusHighlight>();

        // The buttons mirror each other about the panel's middle: each centre is half a width,
        // 180, plus Spacing.Of(2) away from it, which leaves twice Spacing.Of(2) between them.
        var host = ThemeWidgets.Button("HostButton", panel, HostTerm, ButtonSize, primary: true);
        ((RectTransform)host.Button.Transform).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-ButtonSize.X / 2 - Spacing.Of(2), 100), ButtonSize);
        var join = ThemeWidgets.Button("JoinButton", panel, JoinTerm, ButtonSize);
        ((RectTransform)join.Button.Transform).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(ButtonSize.X / 2 + Spacing.Of(2), 100), ButtonSize);

        // Its parts are set before it wakes, which binds the buttons.
        panel.GameObject.SetActive(false);
        var screen = panel.GameObject.AddComponent<SampleLobbyManagerScreen>();
        screen._canvasGroup = group;
        screen._roomInputField = field;
        screen._hostButton = host.Button;
        screen._joinButton = join.Button;
        panel.GameObject.SetActive(true);
        return screen;
    }
}
