using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;

namespace Lounge.UI.Effects;

/// <summary>
/// Rounds the corners of the graphic on its object by <see cref="Radius"/>: once per frame, when the radius is not
/// approximately the last one written, writes (width, height, radius, 0) as "_WidthHeightRadius" to the graphic's
/// material and rounds an image's four corners by it. A change of size alone writes nothing: the image draws its
/// corners from its current rectangle.
/// </summary>
public sealed class ZelkGraphicWithRoundedCorners : UIBehaviour
{
    public const string WidthHeightRadius = "_WidthHeightRadius";

    internal Graphic? _graphic;
    public float Radius;
    private float _lastRadius = -1;

    /// <summary>The material the graphic renders with.</summary>
    public UiMaterial Material { get; } = new("RoundedCorners");

    protected override void Start()
    {
        base.Start();
        _graphic ??= GetComponent<Graphic>();
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Writes the radius when it changed; also what a change of the rectangle's dimensions runs.</summary>
    public void Refresh()
    {
        if (Radius.Approximately(_lastRadius)) return;
        _graphic ??= GetComponent<Graphic>();
        var rect = RectTransform.Rect;
        Material.SetVector(WidthHeightRadius, new Vector4(rect.Width, rect.Height, Radius, 0));
        if (_graphic is Image image) image.CornerRadii = CornerRadii.Uniform(Radius);
        _lastRadius = Radius;
    }
}
