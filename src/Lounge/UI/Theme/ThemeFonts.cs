using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.UI.Theme;

/// <summary>The theme's typefaces: DejaVu Sans (the renderer's default font) and its bold face for titles and numbers.</summary>
public static class ThemeFonts
{
    private static readonly DeviceLocal<(bool Looked, IFont? Font)> s_bold = new();

    /// <summary>
    /// The bold face beside the main font ("DejaVuSans-Bold.ttf" beside "DejaVuSans.ttf") on the current device's
    /// renderer, looked up once; null (the regular face) without a renderer or a bold file.
    /// </summary>
    public static IFont? Bold
    {
        get
        {
            ref var slot = ref s_bold.Ref;
            if (slot.Looked) return slot.Font;
            var renderer = DeviceRuntime.Current?.Renderer;
            if (renderer is null) return null;
            slot = (true, BoldPath() is { } path ? renderer.LoadFont(path) : null);
            return slot.Font;
        }
    }

    private static string? BoldPath()
    {
        if (FontLocator.Find() is not { } regular) return null;
        var bold = Path.Combine(Path.GetDirectoryName(regular) ?? "", Path.GetFileNameWithoutExtension(regular) + "-Bold.ttf");
        return File.Exists(bold) ? bold : null;
    }
}
