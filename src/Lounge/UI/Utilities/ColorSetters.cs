/*
 * Passes one colour to images, sprites and texts through a shared interface. ColorSetterComponent
 * gathers the setters once in Awake and forwards each SetColor call to them. Each setter skips a
 * target that is missing or destroyed.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.UI.Utilities;

/// <summary>A part of an object that can take one colour (a player's).</summary>
public interface IColorSetter
{
    void SetColor(Color color);
}

/// <summary>Tints every colour setter on its object and below it, inactive ones included, in hierarchy order.</summary>
public sealed class ColorSetterComponent : Behaviour
{
    private IColorSetter[]? _colorSetters;

    protected override void Awake()
    {
        base.Awake();
        // The array is a snapshot: setters added below the object later are not tinted.
        _colorSetters = GameObject.GetComponentsInChildren<IColorSetter>(includeInactive: true);
    }

    public void SetColor(Color color)
    {
        // Before Awake has run there is nothing to forward to, and the colour is not remembered
        // for later.
        if (_colorSetters is null) return;
        foreach (var setter in _colorSetters) setter.SetColor(color);
    }
}

public sealed class ImageColorSetter : Behaviour, IColorSetter
{
    internal Image? _image;

    public Image? Image { get => _image; set => _image = value; }

    public void SetColor(Color color)
    {
        if (EngineObject.IsAlive(_image)) _image.Color = color;
    }
}

public sealed class SpriteColorSetter : Behaviour, IColorSetter
{
    internal SpriteRenderer? _spriteRenderer;

    public SpriteRenderer? SpriteRenderer { get => _spriteRenderer; set => _spriteRenderer = value; }

    public void SetColor(Color color)
    {
        // The renderer takes components from 0 to 1, so the 0 to 255 channels are divided by 255:
        // 51 becomes 0.2 and 255 becomes 1.
        if (EngineObject.IsAlive(_spriteRenderer)) _spriteRenderer.Color = new System.Numerics.Vector4(color.R, color.G, color.B, color.A) / 255f;
    }
}

public sealed class TextColorSetter : Behaviour, IColorSetter
{
    internal Text? _text;

    public Text? Text { get => _text; set => _text = value; }

    public void SetColor(Color color)
    {
        if (EngineObject.IsAlive(_text)) _text.Color = color;
    }
}
