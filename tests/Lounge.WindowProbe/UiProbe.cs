using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Platform.Qr;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
using static Lounge.WindowProbe.ProbeScene;

namespace Lounge.WindowProbe;

/// <summary>
/// Builds a small UI in a real window (a scaled canvas; a vertical group holding a row and a grid; a button, a
/// toggle, an input field, a slider and a QR code), saves a screenshot and a report of where its parts are, then
/// records what the pointer and keyboard do to it until Escape is pressed (or time runs out), and saves a last
/// screenshot and report.
/// </summary>
internal static class UiProbe
{
    // A few frames let the layout, fonts and textures settle before the first screenshot.
    private const int ReadyFrame = 5;
    private const float Cell = 100;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    // The pointer may rest anywhere when the first screenshot is taken: hovering must not change the faces it shows.
    private static readonly ColorBlock Steady = ColorBlock.DefaultColorBlock with { HighlightedColor = Color.White };

    public static int Run(string output)
    {
        var facts = new DeviceFacts { ScreenWidth = UiWidth, ScreenHeight = UiHeight };
        using var probe = new ProbeWindow(output, UiTitle, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        runtime.ClearColor = Background;
        var ui = runtime.Run(() => new TestUi());

        var escape = false;
        var clock = Stopwatch.StartNew();
        for (var frame = 1; !escape && clock.Elapsed < Limit && !window.ShouldClose; frame++)
        {
            if (frame == ReadyFrame) screenshots.Next = Path.Combine(output, UiScreenshotFile);
            runtime.Step();
            if (frame == ReadyFrame && !ProbeFiles.SaveReport(output, UiScreenshotFile, UiReadyFile, ui.Report(facts))) return 1;
            escape = runtime.Input.WasKeyPressed(Key.Escape);
        }
        // One more frame shows the state the input left.
        screenshots.Next = Path.Combine(output, UiFinalScreenshotFile);
        runtime.Step();
        var saved = ProbeFiles.SaveReport(output, UiFinalScreenshotFile, UiFinalFile, ui.Report(facts));
        runtime.Dispose();
        ui.Dispose();
        return escape && saved ? 0 : 1;
    }



    /// <summary>The probe's UI and what was done to it; built inside the device's scope.</summary>
    private sealed class TestUi : IDisposable
    {
        private readonly Canvas _canvas;
        private readonly RectTransform _button, _label, _toggleRect, _check, _field, _fieldText, _slider, _fill, _qr;
        private readonly RectTransform[] _swatches;
        private readonly Toggle _toggle;
        private readonly InputField _input;
        private readonly Texture2D _qrTexture;
        private int _clicks;

        public TestUi()
        {
            _canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var scaler = _canvas.GameObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = UiReferenceResolution;
            new GameObject("EventSystem").AddComponent<EventSystem>();

            var column = Stretched("Column", _canvas.RectTransform, 0, 0).GameObject.AddComponent<VerticalLayoutGroup>();
            column.Padding = new RectOffset(10, 10, 10, 10);
            column.Spacing = 10;
            column.ChildForceExpandHeight = false;

            var row = Child("Row", column.RectTransform, height: 40).GameObject.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 10;
            row.ChildForceExpandWidth = false;

            _button = Child("Button", row.RectTransform, width: UiButtonWidth);
            Paint(_button, ButtonFace);
            var button = _button.GameObject.AddComponent<Button>();
            button.Colors = Steady;
            button.OnClick.AddListener(() => _clicks++);
            _label = Stretched("Label", _button, 8, 4);
            Write(_label, UiButtonLabel, 20, ButtonLabelColor, TextAnchor.MiddleCenter);

            _toggleRect = Child("Toggle", row.RectTransform, width: 40);
            Paint(_toggleRect, ToggleFace);
            _check = Stretched("Check", _toggleRect, 8, 8);
            _toggle = _toggleRect.GameObject.AddComponent<Toggle>();
            _toggle.Colors = Steady;
            _toggle.Graphic = Paint(_check, ToggleCheckColor);

            _field = Child("Field", row.RectTransform, flexibleWidth: 1);
            Paint(_field, FieldFace);
            _fieldText = Stretched("Text", _field, 8, 4);
            var placeholder = Write(Stretched("Placeholder", _field, 8, 4), "name", 18, FieldPlaceholderColor, TextAnchor.MiddleLeft);
            _input = _field.GameObject.AddComponent<InputField>();
            _input.Colors = Steady;
            _input.TextComponent = Write(_fieldText, "", 18, FieldTextColor, TextAnchor.MiddleLeft);
            _input.Placeholder = placeholder;

            _slider = Child("Slider", column.RectTransform, height: 16);
            Paint(_slider, SliderBack);
            _fill = Stretched("Fill", Stretched("Fill Area", _slider, 0, 0), 0, 0);
            Paint(_fill, SliderFillColor);
            var slider = _slider.GameObject.AddComponent<Slider>();
            slider.Colors = Steady;
            slider.FillRect = _fill;
            slider.Value = 0.5f;

            var gridRect = Child("Grid", column.RectTransform);
            var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(Cell);
            grid.Spacing = new Vector2(10);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 3;

            // The code's texture has the cell's size in pixels, so that filtering does not blur its modules.
            _qr = Child("Qr", gridRect);
            var side = (int)MathF.Round(Cell * _canvas.ScaleFactor);
            _qrTexture = new Texture2D(side, side) { Name = "qr" };
            _qrTexture.SetPixels(QrEncoder.Encode(UiQrText).ToRgbaFitted(side, side, quietZone: 4));
            _qr.GameObject.AddComponent<RawImage>().Texture = _qrTexture;
            _swatches = [.. SwatchColors.Select((color, i) =>
            {
                var swatch = Child($"Swatch {i}", gridRect);
                Paint(swatch, color);
                return swatch;
            })];
        }

        public UiReport Report(DeviceFacts facts)
        {
            float h = facts.ScreenHeight;
            return new UiReport(facts.ScreenWidth, facts.ScreenHeight, _canvas.ScaleFactor,
                InWindow(_button, h), InWindow(_label, h), InWindow(_toggleRect, h), InWindow(_check, h),
                InWindow(_field, h), InWindow(_fieldText, h), InWindow(_slider, h), InWindow(_fill, h), InWindow(_qr, h),
                [.. _swatches.Select(s => InWindow(s, h))], _clicks, _toggle.IsOn, _input.Text);
        }

        public void Dispose() => _qrTexture.Dispose();

        private static Rect InWindow(RectTransform rt, float screenHeight) => ProbeWindow.InWindow(rt, screenHeight);

        /// <summary>A child placed by its parent's layout group; sizes below 0 are left to the group.</summary>
        private static RectTransform Child(string name, RectTransform parent, float width = -1, float height = -1, float flexibleWidth = -1)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(parent);
            if (width < 0 && height < 0 && flexibleWidth < 0) return rt;
            var element = rt.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = width;
            element.PreferredHeight = height;
            element.FlexibleWidth = flexibleWidth;
            // A fixed height: the row's own group would otherwise ask for the column's spare height.
            if (height >= 0) element.FlexibleHeight = 0;
            return rt;
        }

        /// <summary>A child covering its parent but for an inset on each side.</summary>
        private static RectTransform Stretched(string name, RectTransform parent, float insetX, float insetY)
        {
            var rt = new GameObject(name).AddComponent<RectTransform>();
            rt.SetParent(parent);
            rt.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2 * insetX, -2 * insetY));
            return rt;
        }

        private static Image Paint(RectTransform rt, Color color)
        {
            var image = rt.GameObject.AddComponent<Image>();
            image.Color = color;
            return image;
        }

        private static Text Write(RectTransform rt, string content, float size, Color color, TextAnchor alignment)
        {
            var text = rt.GameObject.AddComponent<Text>();
            text.Content = content;
            text.FontSize = size;
            text.Color = color;
            text.Alignment = alignment;
            return text;
        }
    }
}
