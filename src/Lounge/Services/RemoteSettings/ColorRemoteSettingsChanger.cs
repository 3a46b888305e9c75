/*
 * Turns a colour text into a colour and paints it on a renderer, an interface graphic or both.
 * Assigning ColorString does the work: HtmlColor.TryParse decodes the text, and only a successful
 * result is stored and applied. A text that is empty or can't be parsed leaves the stored text and
 * the targets' colours untouched.
 */
using System.Globalization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;

namespace Lounge.Services.RemoteSettings;

/// <summary>Recolours a renderer ("_Color") and an interface graphic from an HTML colour text given from outside.</summary>
public sealed class ColorRemoteSettingsChanger : Behaviour
{
    public const string ColorProperty = "_Color";
    public const string InvalidColorWarning = "[ColorRemoteSettingsChanger] Invalid color string: ";
    public const string NoTargetError = "[ColorRemoteSettingsChanger] No valid target found. Object: {0}";

    internal SceneRenderer? _renderer;
    internal Graphic? _uiGraphic;
    private string _colorString = "";
    /// <summary>
    /// Scratch block reused by each assignment; its content is replaced from the renderer before
    /// use, so nothing carries over between calls.
    /// </summary>
    private readonly MaterialPropertyBlock _block = new();

    public string ColorString
    {
        get => _colorString;
        set
        {
            if (string.IsNullOrEmpty(value)) return;
            if (!HtmlColor.TryParse(value, out var color))
            {
                Log.Warning(InvalidColorWarning + LogText.Quote(value));
                return;
            }
            // Stored only after parsing succeeded, so the getter returns the last valid text, or
            // "" before there was one.
            _colorString = value;
            if (_renderer is not null && IsAlive(_renderer))
            {
                // Read, change, write back: SetPropertyBlock replaces the renderer's whole block,
                // so skipping the read would drop its overrides of other properties.
                _renderer.GetPropertyBlock(_block);
                _block.SetColor(ColorProperty, color);
                _renderer.SetPropertyBlock(_block);
            }
            if (_uiGraphic is not null && IsAlive(_uiGraphic)) _uiGraphic.Color = color;
        }
    }

    protected override void Start()
    {
        // Only reports the missing targets; ColorString still accepts and stores valid texts
        // without them.
        if (_renderer is null && _uiGraphic is null) Log.Error(NoTargetError, GameObject.Name);
    }
}

/// <summary>HTML colour texts: "#" and 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA), or a colour name.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Lookup ignores case, so "Red" and "RED" both give 255, 0, 0. These entries pass no alpha.
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0),
        ["cyan"] = new(0, 255, 255),
        ["blue"] = new(0, 0, 255),
        ["darkblue"] = new(0, 0, 160),
        ["lightblue"] = new(173, 216, 230),
        ["purple"] = new(128, 0, 128),
        ["yellow"] = new(255, 255, 0),
        ["lime"] = new(0, 255, 0),
        ["fuchsia"] = new(255, 0, 255),
        ["white"] = new(255, 255, 255),
        ["silver"] = new(192, 192, 192),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
        ["black"] = new(0, 0, 0),
        ["orange"] = new(255, 165, 0),
        ["brown"] = new(165, 42, 42),
        ["maroon"] = new(128, 0, 0),
        ["green"] = new(0, 128, 0),
        ["olive"] = new(128, 128, 0),
        ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128),
        ["aqua"] = new(0, 255, 255),
        ["magenta"] = new(255, 0, 255),
    };

    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        // Text without "#" can only be a name, so "FF0000" fails while "#FF0000" gives red.
        if (text[0] != '#') return s_names.TryGetValue(text, out color);
        var hex = text[1..];
        if (hex.Length is not (3 or 4 or 6 or 8)) return false;
        // Checking the digits first keeps byte.Parse below from throwing, so bad input returns
        // false.
        foreach (var c in hex)
            if (!char.IsAsciiHexDigit(c)) return false;
        var shortForm = hex.Length <= 4;
        // A short digit stands for itself doubled, which is a multiplication by 17: "F" is 15 * 17
        // = 255 and "8" is 8 * 17 = 136, the same as "88". In the long form channel i starts at
        // digit i * 2.
        byte Channel(int i) => shortForm
            ? (byte)(byte.Parse(hex.AsSpan(i, 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture) * 17)
            : byte.Parse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var channels = shortForm ? hex.Length : hex.Length / 2;
        // Three or six digits carry no alpha and become opaque. "#0F08" has four channels and
        // gives 0, 255, 0 with alpha 136.
        color = new Color(Channel(0), Channel(1), Channel(2), channels == 4 ? Channel(3) : (byte)255);
        return true;
    }
}
