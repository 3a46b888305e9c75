namespace Lounge.App.Tests.Support;

/// <summary>A folder of window screenshots, and captures repeated until what a test waits for shows on them.</summary>
public sealed class Screenshots(string folder)
{
    /// <summary>The variable naming the folder under which window tests keep their screenshots.</summary>
    public const string DirVariable = "LOUNGE_SCREENSHOT_DIR";

    private static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(20);

    public string Folder { get; } = Directory.CreateDirectory(folder).FullName;

    /// <summary>LOUNGE_SCREENSHOT_DIR/name, else artifacts/screenshots/name in the repository (ignored by git); not created.</summary>
    public static string Root(string name)
    {
        if (Environment.GetEnvironmentVariable(DirVariable) is { Length: > 0 } configured) return Path.Combine(configured, name);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Lounge.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "screenshots", name);
    }

    /// <summary>The screenshots kept for anyone to look at, under <see cref="Root"/>.</summary>
    public static Screenshots Kept(string name) => new(Root(name));

    public string this[string name] => Path.Combine(Folder, name);

    /// <summary>Captures the window until the check holds, keeping the last capture under the name, and gives that capture.</summary>
    public PngImage Save(AppWindow window, string name, Func<PngImage, bool> ready, string what, TimeSpan? patience = null)
    {
        var path = this[name];
        var deadline = DateTime.UtcNow + (patience ?? DefaultPatience);
        while (true)
        {
            var shot = window.Screenshot(path);
            if (ready(shot)) return shot;
            if (DateTime.UtcNow > deadline)
            {
                var log = window.Log;
                throw new TimeoutException($"The screenshot {name} never showed {what} (kept in {Folder}).\n--- log\n{(log.Length > 3000 ? log[^3000..] : log)}");
            }
            Thread.Sleep(150);
        }
    }
}
