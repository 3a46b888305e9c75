namespace Lounge.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One UI unit is the scaler's scale factor in pixels, whatever the screen size.</summary>
    ConstantPixelSize = 0,

    /// <summary>Scales with the screen from a reference resolution, matching its width, height or a blend.</summary>
    ScaleWithScreenSize = 1,
}
