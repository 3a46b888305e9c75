using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.WindowProbe;

/// <summary>What the drawing probe draws: text at several sizes beside its high-resolution reference, wide-range characters, and a UI button.</summary>
public static class GfxScene
{
    public const int Width = 1200, Height = 960;
    public const string ReportFile = "gfx.json", ButtonScreenshotFile = "button.png", GlyphScreenshotFile = "glyphs.png";

    public static string TextScreenshotFile(float size) => $"text-{size}.png";

    public static readonly Color Background = new(0, 0, 0);
    public static readonly Color Ink = new(255, 255, 255);

    /// <summary>Sizes tried, each with its sample text and the factor its reference is drawn larger by.</summary>
    public static readonly (float Size, string Text, int Factor)[] TextCases =
    [
        (10, "Água, Olá ñ", 4),
        (14, "Água, Olá ñ", 4),
        (24, "Água, Olá ñ", 4),
        (64, "Água ñ", 4),
        (140, "Ág", 2),
    ];

    public static readonly Vector2 TextAt = new(20, 20);

    /// <summary>Blank pixels kept around each text box.</summary>
    public const int Margin = 2;

    public const string WideRange = "—…“”€→Ω Ж";

    /// <summary>A character in no installed font: it must come out as the placeholder, a hollow box.</summary>
    public const int Unassigned = 0x10FFFD;

    /// <summary>An emoji a player may type (U+1F44D, thumbs up, outside the main font): drawn by the emoji fallback font.</summary>
    public const string Emoji = "\U0001F44D";

    public const float GlyphSize = 48;

    public static Vector2 GlyphAt(int index) => new(20 + index * 80, 20);

    // The button: screen pixels, y down.
    public static readonly Rect Button = new(100, 100, 320, 120);
    public static readonly CornerRadii ButtonRadii = new(TopLeft: 40, TopRight: 6, BottomRight: 40, BottomLeft: 6);
    public const float OutlineWidth = 5;
    public static readonly Color ButtonBase = new(255, 255, 255);
    public static readonly Color OutlineColor = new(250, 210, 40);
    public static readonly Color GradientLeft = new(230, 40, 40), GradientRight = new(40, 80, 230);
    public static readonly Color ButtonBackground = new(16, 24, 40);

    /// <summary>The spinner: a ring texture filled three quarters.</summary>
    public static readonly Rect Spinner = new(520, 100, 120, 120);
    public static readonly Color SpinnerColor = new(240, 240, 255);

    /// <summary>A texture updated in place every frame with a new colour; the last frame's colour must show.</summary>
    public static readonly Rect LiveImage = new(720, 100, 100, 100);
    public const int LiveFrames = 12;

    public static Color LiveColor(int frame) => new((byte)(frame * 20), (byte)(255 - frame * 20), 128);
}
