namespace Lounge.Engine.Rendering;

/// <summary>
/// Finds TrueType fonts with Latin accents on this machine: a configured path first (a parameter, then the
/// <see cref="EnvironmentVariable"/>), then the usual system fonts. Only files that exist are offered; whether one
/// loads is the renderer's business, so it takes them in order until one does.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "LOUNGE_FONT";

    /// <summary>The system fonts tried after the configured ones, best first, for the running OS.</summary>
    public static IReadOnlyList<string> SystemFonts { get; } = DetectSystemFonts();

    /// <summary>
    /// Fonts with wide coverage, tried in order for the characters the main font lacks (symbols, emoji, other
    /// scripts); the main font's own file is skipped where it appears. Emoji come from fonts with plain outlines
    /// (Symbola, the outlines of Segoe UI Emoji): colour bitmap fonts cannot be drawn.
    /// </summary>
    public static IReadOnlyList<string> FallbackFonts { get; } = DetectFallbackFonts();

    /// <summary>The existing fallback fonts for a main font, without the main font itself.</summary>
    public static IEnumerable<string> Fallbacks(string primaryPath, IEnumerable<string>? fallbackFonts = null) =>
        Candidates(null, (fallbackFonts ?? FallbackFonts).Prepend(primaryPath)).Skip(1);

    /// <summary>The configured path, then <see cref="EnvironmentVariable"/>; null when neither is set.</summary>
    public static string? ConfiguredPath(string? configuredPath = null)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath)) return configuredPath;
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? null : fromEnvironment;
    }

    /// <summary>The first existing font, or null when there is none.</summary>
    public static string? Find(string? configuredPath = null) => Candidates(configuredPath).FirstOrDefault();

    /// <summary>Existing fonts in the order to try them: the configured one, then the system ones.</summary>
    public static IEnumerable<string> Candidates(string? configuredPath = null) =>
        Candidates(ConfiguredPath(configuredPath), SystemFonts);

    public static IEnumerable<string> Candidates(string? configuredPath, IEnumerable<string> systemFonts)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var all = configuredPath is null ? systemFonts : systemFonts.Prepend(configuredPath);
        foreach (var path in all)
        {
            if (!File.Exists(path)) continue;
            if (seen.Add(Path.GetFullPath(path))) yield return path;
        }
    }

    private static string[] DetectFallbackFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = WindowsFonts();
            return [Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "seguisym.ttf"), Path.Combine(fonts, "seguiemj.ttf"), Path.Combine(fonts, "arial.ttf")];
        }
        if (OperatingSystem.IsMacOS())
            return ["/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"];
        return
        [
            .. DetectSystemFonts(),
            "/usr/share/fonts/truetype/noto/NotoSansSymbols-Regular.ttf",
            "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
            // Emoji in outlines: Debian's fonts-symbola, then the Fedora and Arch layouts.
            "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
            "/usr/share/fonts/gdouros-symbola/Symbola.ttf",
            "/usr/share/fonts/TTF/Symbola.ttf",
            "/usr/share/fonts/truetype/dejavu/DejaVuMathTeXGyre.ttf",
            "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
            "/usr/share/fonts/truetype/unifont/unifont.ttf",
        ];
    }

    private static string[] DetectSystemFonts()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = WindowsFonts();
            return [Path.Combine(fonts, "segoeui.ttf"), Path.Combine(fonts, "arial.ttf")];
        }
        if (OperatingSystem.IsMacOS())
        {
            // The system's Helvetica is a .ttc collection, which TTF loaders refuse: only a .ttf copy counts.
            return
            [
                "/System/Library/Fonts/Supplemental/Arial.ttf",
                "/Library/Fonts/Arial.ttf",
                "/System/Library/Fonts/Helvetica.ttf",
            ];
        }
        // Debian/Ubuntu first, then the Fedora and Arch layouts of the same packages.
        return
        [
            "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu/DejaVuSans.ttf",
            "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
            "/usr/share/fonts/TTF/DejaVuSans.ttf",
            "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/noto/NotoSans-Regular.ttf",
            "/usr/share/fonts/google-noto/NotoSans-Regular.ttf",
        ];
    }

    private static string WindowsFonts()
    {
        var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        return fonts.Length > 0 ? fonts : Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
    }
}
