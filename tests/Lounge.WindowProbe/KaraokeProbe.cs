using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Timelines.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>
/// Draws one karaoke line in a real window half-way through (its first segment sung), saves a screenshot and the
/// window rectangles of the sung and the unsung glyphs with their colours.
/// </summary>
public static class KaraokeProbe
{
    public const string Title = "Lounge karaoke probe";
    public const string ReportFile = "karaoke.json", Shot = "karaoke.png";
    public const string Markup = "[tS0]Sung [tS1]unsung[tS2]";
    public const int Width = 1280, Height = 720;
    public const float MidwayTime = 0.5f;

    public static readonly Color Unsung = Color.White;
    public static readonly Color Background = new(20, 22, 34);

    private const int ReadyFrame = 4;

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height };
        using var probe = new ProbeWindow(output, Title, facts, input: false);
        var runtime = probe.Runtime;
        runtime.ClearColor = Background;
        var (text, karaoke) = runtime.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var rect = new GameObject("Line").AddComponent<RectTransform>();
            rect.SetParent(canvas.Transform);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(1100, 200);
            var line = rect.GameObject.AddComponent<Text>();
            line.RichText = false;
            line.FontSize = 110;
            line.Color = Unsung;
            line.Alignment = TextAnchor.MiddleCenter;
            line.Content = Markup;
            var control = rect.GameObject.AddComponent<KaraokeControl>();
            control.TextElement = line;
            control.TryParse(true);
            control.UpdateKaraokeTime(MidwayTime);
            return (line, control);
        });
        probe.ShotAt(ReadyFrame, Shot);
        var report = runtime.Run(() => new KaraokeReport(
            text.Content,
            Glyphs(text, 0, 4, facts.ScreenHeight),
            Glyphs(text, 5, 11, facts.ScreenHeight),
            text.GetCharacterColor(0) ?? text.Color,
            text.Color));
        var saved = probe.SaveReport(Shot, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>The window rectangle (top left, y down) over the glyphs from one caret position to another.</summary>
    internal static Rect Glyphs(Text text, int from, int to, float screenHeight)
    {
        var local = text.RectTransform.Rect;
        var world = text.RectTransform.GetWorldRect();
        var scale = world.Width / local.Width;
        var start = text.GetCaretRect(from);
        var end = text.GetCaretRect(to);
        var left = world.X + (start.X - local.X) * scale;
        var right = world.X + (end.X - local.X) * scale;
        var top = world.Y + (start.YMax - local.Y) * scale;
        var bottom = world.Y + (start.Y - local.Y) * scale;
        return new Rect(left, screenHeight - top, right - left, top - bottom);
    }
}

/// <summary>The karaoke line as drawn: its shown text, the rectangles of its sung and unsung glyphs and their colours.</summary>
public sealed record KaraokeReport(string Shown, Rect Sung, Rect Unsung, Color SungColor, Color UnsungColor);
