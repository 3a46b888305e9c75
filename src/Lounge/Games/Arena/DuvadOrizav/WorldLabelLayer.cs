using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// Draws the scene's <see cref="WorldLabel"/>s as texts of a host canvas, each centred on its label's place as the
/// scene's camera sees it, in its colour and alpha; a label at alpha 0 or inactive is not drawn.
/// </summary>
public sealed class WorldLabelLayer : Behaviour
{
    public const int SortingOrder = 1;
    private static readonly Vector2 LabelSize = new(420, 90);

    internal SceneCamera? _camera;
    internal RectTransform? _area;
    private readonly List<(WorldLabel Label, Text Text)> _texts = [];

    public static WorldLabelLayer Build(Transform root, SceneCamera camera, IEnumerable<WorldLabel> labels)
    {
        var canvas = UiNodes.Canvas("DuvadOrizavLabels", root, SortingOrder);
        var area = UiNodes.Stretched("Labels", canvas.Transform);
        var layer = canvas.GameObject.AddComponent<WorldLabelLayer>();
        layer._camera = camera;
        layer._area = area;
        foreach (var label in labels) layer.Add(label);
        return layer;
    }

    public void Add(WorldLabel label)
    {
        var node = UiNodes.Node(label.Name, _area, Vector2.Zero, Vector2.Zero, Vector2.Zero, LabelSize);
        var text = ThemeWidgets.Label(node, label.Text, label.FontSize, label.Color, TextAnchor.MiddleCenter, label.Bold);
        _texts.Add((label, text));
    }

    /// <summary>The text drawn for a label, for the tests' reading.</summary>
    public Text? TextOf(WorldLabel label)
    {
        foreach (var (l, t) in _texts)
            if (ReferenceEquals(l, label)) return t;
        return null;
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(_camera) || !IsAlive(_area)) return;
        var size = _area.Rect.Size;
        foreach (var (label, text) in _texts)
        {
            var shown = IsAlive(label) && label.GameObject.ActiveInHierarchy && label.Alpha > 0f && label.Text.Length > 0;
            text.Enabled = shown;
            if (!shown) continue;
            var v = _camera.WorldToViewportPoint(label.Transform.Position);
            ((RectTransform)text.Transform).AnchoredPosition = new Vector2(v.X * size.X, v.Y * size.Y);
            if (!string.Equals(text.Content, label.Text, StringComparison.Ordinal)) text.Content = label.Text;
            text.Color = label.Color.WithAlpha(label.Alpha * (label.Color.A / 255f));
        }
    }
}
