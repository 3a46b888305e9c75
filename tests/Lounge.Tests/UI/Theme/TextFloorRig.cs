using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Services.Backend;
using Lounge.Platform.Localization;
using Lounge.Tests.Screens.Host.InGame;

namespace Lounge.Tests.UI.Theme;

/// <summary>
/// A headless device at a window size with the shipped terms in one language, text laid out with the bold face's own
/// metrics (the widest the theme draws), and a renderer that keeps every text drawn with its size in screen pixels.
/// </summary>
internal sealed class TextFloorRig : IDisposable
{
    private const string Fonts = "/usr/share/fonts/truetype/dejavu/";

    private static readonly Lazy<FontStack> BoldStack = new(() => new FontStack(
        [TrueTypeFile.TryLoad(Fonts + "DejaVuSans-Bold.ttf") ?? throw new InvalidOperationException("Install fonts-dejavu-core.")]));

    private readonly UiFrameworkRig _rig;

    public TextFloorRig(int width, int height, string language = "English")
    {
        var data = Path.Combine(AppContext.BaseDirectory, "data");
        _rig = new UiFrameworkRig(width, height, beforeBuild: () =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(data, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
        });
        Renderer = new TextRecordingRenderer(width, height);
        _rig.Device.Runtime.Renderer = Renderer;
        UiSystem.For(_rig.Device.Runtime).TextMeasurer = new FontStackTextMeasurer(BoldStack.Value);
    }

    public UiFrameworkRig Ui => _rig;
    public TextRecordingRenderer Renderer { get; }
    public Canvas Canvas => _rig.Controller.MainCanvas!;

    public void Frame(int frames = 1) => _rig.Frame(frames);

    public void Dispose() => _rig.Dispose();
}
