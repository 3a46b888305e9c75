using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Theme;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Games.Word.Common;

/// <summary>Pieces a word game adds to the shared in-game overlays: its own kind of an overlay, and setup rows.</summary>
public static class OverlayParts
{
    private const float SetupRowWidth = 900, SetupRowHeight = 100;
    private static readonly Vector2 SelectorSize = new(460, 90);

    /// <summary>
    /// The overlay builder makes the shared screen; the game's own kind takes its place on the same object with the
    /// same parts (every field of the shared kind that a builder sets, public or internal, is carried over).
    /// </summary>
    public static TTo Replace<TFrom, TTo>(TFrom from) where TFrom : BaseServerGameScreen where TTo : TFrom, new()
    {
        ArgumentNullException.ThrowIfNull(from);
        var go = from.GameObject;
        var to = go.AddComponent<TTo>();
        for (var type = typeof(TFrom); type is not null && type != typeof(Lounge.UI.Screens.ZelkScreen); type = type.BaseType)
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                if (field.IsPublic || field.IsAssembly) field.SetValue(to, field.GetValue(from));
        EngineObject.DestroyImmediate(from);
        return to;
    }

    /// <summary>
    /// A labelled range selector on the setup overlay's panel, its top <paramref name="y"/> units from the panel's top,
    /// below the rows added before it in the overlay's navigation.
    /// </summary>
    public static GameSetupSelectorUI SetupRow(GameSetupScreen setup, string name, string term, float y)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var panel = (RectTransform)setup.Transform.Find("Panel")!;
        var row = UiNodes.Node(name, panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(SetupRowWidth, SetupRowHeight));
        ThemeWidgets.Term(UiNodes.Node("Label", row, new Vector2(0, 0), new Vector2(0.45f, 1), Vector2.Zero, Vector2.Zero), term,
            TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        var selector = GameSetupSelectorUI.Build(name + "Selector", row, SelectorSize);
        ((RectTransform)selector.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-SelectorSize.X / 2, 0), SelectorSize);
        selector._selectorType = SelectorType.Range;
        setup.AddSetupRow(selector);
        return selector;
    }
}
