using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Tests.Screens.Host.InGame;

/// <summary>A renderer that draws nothing and keeps, for the last frame, every text it was asked to draw with its screen rectangle.</summary>
internal sealed class TextRecordingRenderer(int width, int height) : QuietRenderer(width, height), IRenderer
{
    public readonly record struct DrawnText(string Text, Rect Area);

    public List<DrawnText> Texts { get; } = [];

    public override void BeginFrame(Color clear) => Texts.Clear();

    public new void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        var size = MeasureText(font, text, fontSize, spacing);
        Texts.Add(new(text, new Rect(position.X, position.Y, size.X, size.Y)));
    }
}
