using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
using static Lounge.WindowProbe.GfxScene;

namespace Lounge.WindowProbe;

/// <summary>
/// Draws text at several sizes beside the same text drawn larger (its reference, compared once scaled down),
/// characters from a wide range and an emoji beside U+FFFD and the placeholder, and a UI with a rounded, outlined, gradient button,
/// a spinner and a texture updated every frame; saves the screenshots and a report.
/// </summary>
internal static class GfxProbe
{
    private const int InkThreshold = 128;

    public static int Run(string output)
    {
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height };
        using var window = new RaylibWindow("Lounge drawing probe", facts);
        using var renderer = new RaylibRenderer();
        var text = TextCases.Select(c => DrawTextCase(renderer, output, c.Size, c.Text, c.Factor)).ToArray();
        var glyphReport = DrawGlyphs(renderer, output);
        var labelFrameBytes = LabelFrameAllocations(renderer);
        var (glyphs, pages, _) = renderer.AtlasStatistics;
        var firstDraws = FirstDrawRasterised(renderer);
        var (resets, pagesAfterStress, inkAfterReset) = OverfillAtlas(renderer);
        DrawUi(renderer, facts, output);
        var report = new GfxReport(renderer.DefaultFont.Name, text, glyphReport.Has, glyphReport.Differs, glyphReport.UnassignedIsPlaceholder,
            glyphReport.EmojiHas, glyphReport.EmojiOwn, glyphReport.BareEmojiIsPlaceholder, glyphs, pages, labelFrameBytes,
            resets, pagesAfterStress, inkAfterReset, firstDraws);
        return ProbeFiles.SaveReport(output, ButtonScreenshotFile, ReportFile, report) ? 0 : 1;
    }

    private static TextCaseReport DrawTextCase(RaylibRenderer renderer, string output, float size, string text, int factor)
    {
        var font = renderer.DefaultFont;
        var referenceAt = new Vector2(TextAt.X, TextAt.Y + size + 30);
        renderer.BeginFrame(Background);
        renderer.DrawText(font, text, TextAt, size, 0, Ink);
        renderer.DrawText(font, text, referenceAt, size * factor, 0, Ink);
        var screen = new Screen(renderer.ReadScreenPixels(out var width, out _)!, width);
        renderer.SaveScreenshot(Path.Combine(output, TextScreenshotFile(size)));
        renderer.EndFrame();

        var measured = renderer.MeasureText(font, text, size, 0).X;
        var referenceMeasured = renderer.MeasureText(font, text, size * factor, 0).X;
        var boxWidth = (int)MathF.Ceiling(measured) + 2 * Margin;
        var boxHeight = (int)MathF.Ceiling(size) + 2 * Margin;
        var (x0, y0) = ((int)TextAt.X - Margin, (int)TextAt.Y - Margin);
        var (rx0, ry0) = ((int)referenceAt.X - Margin * factor, (int)referenceAt.Y - Margin * factor);

        // Both texts put their baseline and first pen position on whole pixels of their own size, so the reference may
        // sit up to half a sample pixel away: it is compared at the best offset within that half pixel.
        var error = double.MaxValue;
        for (var dy = -factor / 2; dy <= factor / 2; dy++)
            for (var dx = -factor / 2; dx <= factor / 2; dx++)
                error = Math.Min(error, Difference(screen, x0, y0, rx0 + dx, ry0 + dy, boxWidth, boxHeight, factor));
        var (inkLeft, inkRight) = InkColumns(screen, x0, y0, boxWidth, boxHeight);
        var (refLeft, refRight) = InkColumns(screen, rx0, ry0, boxWidth * factor, boxHeight * factor);
        return new TextCaseReport(size, (float)error, EdgeWidth(screen, x0, y0, boxWidth, boxHeight), measured,
            inkLeft - Margin, inkRight - Margin, referenceMeasured, refLeft - Margin * factor, refRight - Margin * factor);
    }

    /// <summary>How far the sample is from the reference scaled down (box filter): summed differences over the reference's summed ink.</summary>
    private static double Difference(Screen screen, int x0, int y0, int rx0, int ry0, int width, int height, int factor)
    {
        double difference = 0, total = 0;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var reference = 0.0;
                for (var j = 0; j < factor; j++)
                    for (var i = 0; i < factor; i++)
                        reference += screen[rx0 + x * factor + i, ry0 + y * factor + j];
                reference /= factor * factor;
                difference += Math.Abs(screen[x0 + x, y0 + y] - reference);
                total += reference;
            }
        return difference / Math.Max(1, total);
    }

    /// <summary>
    /// The median number of part-covered pixels between blank and full ink along the rows: about one where edges are
    /// sharp, more where the glyphs were enlarged and blurred.
    /// </summary>
    private static float EdgeWidth(Screen screen, int x0, int y0, int width, int height)
    {
        const int blank = 25, full = 230;
        var runs = new List<int>();
        for (var y = 0; y < height; y++)
        {
            var start = -1;
            var from = -1;
            for (var x = 0; x < width; x++)
            {
                var v = screen[x0 + x, y0 + y];
                if (v > blank && v < full)
                {
                    if (start < 0) start = x;
                    continue;
                }
                var level = v <= blank ? 0 : 1;
                if (start >= 0 && from >= 0 && from != level) runs.Add(x - start);
                start = -1;
                from = level;
            }
        }
        if (runs.Count == 0) return 0;
        runs.Sort();
        return runs[runs.Count / 2];
    }

    /// <summary>
    /// Where the ink starts and ends, in pixels from the box's left edge, to a fraction of a pixel: the outermost
    /// columns with any ink count by how much of them is covered.
    /// </summary>
    private static (float Left, float Right) InkColumns(Screen screen, int x0, int y0, int width, int height)
    {
        const int noise = 8;
        float left = -1, right = -1;
        for (var x = 0; x < width; x++)
        {
            var max = 0;
            for (var y = 0; y < height; y++) max = Math.Max(max, screen[x0 + x, y0 + y]);
            if (max <= noise) continue;
            if (left < 0) left = x + 1 - max / 255f;
            right = x + max / 255f;
        }
        return (left, right);
    }

    /// <summary>Bytes allocated by ten frames of 200 labels and a rounded rectangle, once their glyphs are in the atlas.</summary>
    private static long LabelFrameAllocations(RaylibRenderer renderer)
    {
        var labels = Enumerable.Range(0, 200).Select(i => $"Jogador {i} — {i * 37} pts → Ж€").ToArray();
        void Frame()
        {
            renderer.BeginFrame(Background);
            for (var i = 0; i < labels.Length; i++)
                renderer.DrawText(renderer.DefaultFont, labels[i], new Vector2(i / 25 * 150, i % 25 * 38), 14 + i % 3 * 10, 0, Ink);
            renderer.DrawRectangleRounded(new Rect(10, 10, 200, 60), ButtonRadii, ShapePaint.Solid(OutlineColor));
            renderer.EndFrame();
        }
        for (var i = 0; i < 3; i++) Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// The glyphs rasterised by the first draw of a text at sizes not drawn before: small and large sizes made ready
    /// ahead, and one not.
    /// </summary>
    private static Dictionary<string, long> FirstDrawRasterised(RaylibRenderer renderer)
    {
        const string text = "Ação às pressas! Olá, Jú (123) #ÃÊÇ";
        var cases = new (string Name, float Size, bool Prepared)[] { ("small prepared", 21, true), ("large prepared", 120, true), ("new", 19, false) };
        foreach (var c in cases)
            if (c.Prepared) renderer.PrepareFont(renderer.DefaultFont, c.Size);
        var rasterised = new Dictionary<string, long>();
        foreach (var c in cases)
        {
            var before = renderer.GlyphsRasterised;
            renderer.BeginFrame(Background);
            // At a quarter-pixel pen so small text takes each of its phases.
            renderer.DrawText(renderer.DefaultFont, text, new Vector2(10.25f, 10), c.Size, 0.3f, Ink);
            renderer.EndFrame();
            rasterised[c.Name] = renderer.GlyphsRasterised - before;
        }
        return rasterised;
    }

    /// <summary>
    /// Large glyphs at many sizes until every atlas page is full and it starts over; then the pages it holds, and
    /// how much ink a word drawn afterwards still has.
    /// </summary>
    private static (int Resets, int Pages, int Ink) OverfillAtlas(RaylibRenderer renderer)
    {
        const string letters = "ЖЩШЮЯБДФЦЭΩΣΦΨÆŒ€@";
        for (var size = 120; size <= 320 && renderer.AtlasStatistics.Resets == 0; size += 10)
        {
            renderer.BeginFrame(Background);
            renderer.DrawText(renderer.DefaultFont, letters, new Vector2(0, 0), size, 0, Ink);
            renderer.EndFrame();
        }
        renderer.BeginFrame(Background);
        renderer.DrawText(renderer.DefaultFont, "Água", TextAt, 40, 0, Ink);
        var screen = new Screen(renderer.ReadScreenPixels(out var width, out _)!, width);
        renderer.EndFrame();
        var ink = 0;
        for (var y = 0; y < 60; y++)
            for (var x = 0; x < 200; x++)
                if (screen[x, y] >= InkThreshold) ink++;
        var (_, pages, resets) = renderer.AtlasStatistics;
        return (resets, pages, ink);
    }

    private readonly record struct GlyphReport(
        Dictionary<string, bool> Has, Dictionary<string, bool> Differs, bool UnassignedIsPlaceholder, bool EmojiHas, bool EmojiOwn, bool BareEmojiIsPlaceholder);

    // One row: the wide-range characters, the emoji, U+FFFD, the placeholder, a character no font has, and the emoji
    // in the main font alone (no fallbacks behind it).
    private static GlyphReport DrawGlyphs(RaylibRenderer renderer, string output)
    {
        var font = renderer.DefaultFont;
        var bare = FontLocator.Find() is { } path ? renderer.LoadFont(path, []) : null;
        var characters = WideRange.Where(c => c != ' ').Select(c => c.ToString()).ToList();
        var replacement = char.ConvertFromUtf32(FontStack.ReplacementCharacter);
        var placeholder = char.ConvertFromUtf32(FontStack.Placeholder);
        var unassigned = char.ConvertFromUtf32(Unassigned);
        var all = characters.Append(Emoji).Append(replacement).Append(placeholder).Append(unassigned).ToList();

        renderer.BeginFrame(Background);
        for (var i = 0; i < all.Count; i++) renderer.DrawText(font, all[i], GlyphAt(i), GlyphSize, 0, Ink);
        if (bare is not null) renderer.DrawText(bare, Emoji, GlyphAt(all.Count), GlyphSize, 0, Ink);
        var screen = new Screen(renderer.ReadScreenPixels(out var width, out _)!, width);
        renderer.SaveScreenshot(Path.Combine(output, GlyphScreenshotFile));
        renderer.EndFrame();

        bool[] InkAt(int index) => Cell(screen, GlyphAt(index));
        var emojiInk = InkAt(characters.Count);
        var replacementInk = InkAt(characters.Count + 1);
        var placeholderInk = InkAt(characters.Count + 2);
        bool Own(bool[] ink) => Differences(ink, replacementInk) > 20 && Differences(ink, placeholderInk) > 20;
        bool IsPlaceholder(bool[] ink) => Differences(ink, placeholderInk) <= 3 && placeholderInk.Any(b => b);
        var differs = new Dictionary<string, bool>();
        for (var i = 0; i < characters.Count; i++) differs[characters[i]] = Own(InkAt(i));
        var has = characters.ToDictionary(c => c, c => renderer.HasGlyph(font, char.ConvertToUtf32(c, 0)));
        return new GlyphReport(has, differs, IsPlaceholder(InkAt(all.Count - 1)),
            renderer.HasGlyph(font, char.ConvertToUtf32(Emoji, 0)), Own(emojiInk), bare is not null && IsPlaceholder(InkAt(all.Count)));
    }

    private static bool[] Cell(Screen screen, Vector2 at)
    {
        const int w = 70, h = 60;
        var cell = new bool[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                cell[y * w + x] = screen[(int)at.X + x, (int)at.Y + y] >= InkThreshold;
        return cell;
    }

    private static int Differences(bool[] a, bool[] b) => a.Zip(b).Count(p => p.First != p.Second);

    private static void DrawUi(RaylibRenderer renderer, DeviceFacts facts, string output)
    {
        var runtime = new DeviceRuntime(new DeviceOptions { Facts = facts, Renderer = renderer });
        runtime.ClearColor = ButtonBackground;
        var screenshots = new ScreenshotPass(renderer);
        runtime.AddDrawPass(screenshots);
        var live = runtime.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var button = Place("Button", canvas.RectTransform, GfxScene.Button).GameObject;
            var face = button.AddComponent<Image>();
            face.Color = ButtonBase;
            face.CornerRadii = ButtonRadii;
            face.OutlineWidth = OutlineWidth;
            face.OutlineColor = OutlineColor;
            var gradient = button.AddComponent<UIGradient>();
            gradient.Color1 = GradientLeft;
            gradient.Color2 = GradientRight;
            button.AddComponent<Lounge.Engine.UI.Controls.Button>();

            var spinner = Place("Spinner", canvas.RectTransform, Spinner).GameObject.AddComponent<Image>();
            spinner.Color = SpinnerColor;
            spinner.Texture = ProceduralTextures.Ring(128, 18);
            spinner.Type = ImageType.Filled;
            spinner.FillMethod = FillMethod.Radial360;
            spinner.FillAmount = 0.75f;

            var texture = new Texture2D(8, 8) { Name = "Live" };
            Place("Live", canvas.RectTransform, LiveImage).GameObject.AddComponent<Image>().Texture = texture;
            return texture;
        });
        var colors = new Color[live.Width * live.Height];
        for (var frame = 0; frame < LiveFrames; frame++)
        {
            Array.Fill(colors, LiveColor(frame));
            live.SetPixels(colors);
            if (frame == LiveFrames - 1) screenshots.Next = Path.Combine(output, ButtonScreenshotFile);
            runtime.Step();
        }
        runtime.Dispose();
    }

    /// <summary>A rectangle placed at screen pixels (y down) on the canvas.</summary>
    private static RectTransform Place(string name, RectTransform parent, Rect screen)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(screen.X + screen.Width / 2, -(screen.Y + screen.Height / 2)), screen.Size);
        return rt;
    }

    /// <summary>The red channel of a frame read back, by column and row from the top.</summary>
    private readonly struct Screen(byte[] rgba, int width)
    {
        public int this[int x, int y] => rgba[(y * width + x) * 4];
    }
}
