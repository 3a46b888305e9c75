/*
 * Checks the localization front against a terms package: lookups, language changes, language kinds
 * and the fallback without an adapter. Start builds a device, optionally installs a package, adds
 * the front and runs one frame; the caller owns the returned harness and must dispose it. Two
 * further tests compare the shipped term files and check the error for a scene that has no
 * controller.
 */
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
using Lounge.Platform.Localization;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Services;

public sealed class TermsLocalizationControllerTests
{
    /// <summary>
    /// A key with different shipped texts, "Downloading..." and "Baixando...", so a lookup shows
    /// which language answered.
    /// </summary>
    private const string Downloading = "UI/LOADING_FEEDBACK_DOWNLOADING";

    /// <summary>The front with no adapter.</summary>
    private sealed class PlainLocalizationController : LocalizationController;

    /// <summary>
    /// The package goes in before the front is added, so the front finds it when it starts. Without
    /// one, the tests run on the shipped terms.
    /// </summary>
    private static (DeviceHarness Harness, TestDevice Device, TermsLocalizationController Front) Start(SystemLanguage language = SystemLanguage.English,
        TermsPackage? package = null)
    {
        var harness = new DeviceHarness(seed: 80);
        var device = harness.AddDevice("d", configure: b => b.Language(language));
        var front = device.Run(() =>
        {
            if (package is not null) TermsPackage.Install(package);
            return new GameObject("localization").AddComponent<TermsLocalizationController>();
        });
        harness.Frame();
        return (harness, device, front);
    }

    /// <summary>
    /// A text of blanks counts as missing. An unknown language named in the lookup joins the key,
    /// as in "#a-Klingon#", and does not fall back to the current language's "Apple".
    /// </summary>
    [Fact]
    public void Texts_come_in_the_current_language_and_a_missing_or_blank_term_shows_its_key()
    {
        var package = new TermsPackage([new TermsLanguage("English", "en", new Dictionary<string, string> { ["a"] = "Apple", ["blank"] = "  " })]);
        var (harness, d, front) = Start(package: package);
        using var _ = harness;

        d.Run(() =>
        {
            Assert.Equal("Apple", front.GetTranslation("a"));
            Assert.Equal("#missing#", front.GetTranslation("missing"));
            Assert.Equal("#blank#", front.GetTranslation("blank"));
            Assert.Equal("#a-Klingon#", front.GetTranslation("a", "Klingon"));
        });
    }

    [Fact]
    public void The_shipped_terms_start_in_the_system_language_and_a_language_change_switches_every_lookup_once()
    {
        var (harness, d, front) = Start(SystemLanguage.Portuguese);
        using var _ = harness;
        var changes = 0;
        // Subscribed after start-up, so choosing the first language is not counted.
        front.EvtLanguageChanged += _ => changes++;

        Assert.True(d.Log.Contains(string.Format(LocalizationController.ActiveLanguageLog, "Portuguese")));
        d.Run(() =>
        {
            Assert.Equal("Baixando...", front.GetTranslation(Downloading));
            // Naming a language reads one text without switching: the active kind is still
            // Portuguese on the next line.
            Assert.Equal("Downloading...", front.GetTranslation(Downloading, "English"));
            Assert.Equal((int)ZelkLanguage.Portuguese, front.GetActiveLanguageKindAsInteger());

            front.SetLanguage("English");
            // Setting the language that is already active must raise no event, so the count after
            // both calls is 1.
            front.SetLanguage("English");
            Assert.Equal("Downloading...", front.GetTranslation(Downloading));
            Assert.Equal("English", TermsPackage.Current!.CurrentLanguage);
            Assert.Equal(1, changes);

            // A switch made in the package itself reaches the front.
            Assert.True(TermsPackage.Current.TrySetLanguage("Portuguese"));
            Assert.Equal("Portuguese", front.GetActiveLanguage());
            Assert.Equal(2, changes);
        });
    }

    [Fact]
    public void A_language_the_package_lacks_is_refused_with_a_warning_and_the_texts_stay()
    {
        var (harness, d, front) = Start();
        using var _ = harness;

        d.Run(() => front.SetLanguage("Klingon"));

        // The warning names the refused language first and then the one that stays active.
        Assert.True(d.Log.Contains(string.Format(TermsLocalizationController.UnknownLanguageWarning, "Klingon", "English"), LogLevel.Warning));
        Assert.Equal("Downloading...", d.Run(() => front.GetTranslation(Downloading)));
    }

    /// <summary>
    /// A name such as "Portuguese (Brazil)" counts as Portuguese by its beginning, and German,
    /// which has no kind of its own here, falls to 0 like English. The package holds only the
    /// tested language while the device is set to English, so the 2 for Spanish shows that the
    /// package's language decides, not the system's.
    /// </summary>
    [Theory]
    [InlineData("English", 0)]
    [InlineData("Portuguese", 1)]
    [InlineData("Portuguese (Brazil)", 1)]
    [InlineData("Spanish", 2)]
    [InlineData("German", 0)]
    public void The_language_kind_goes_by_the_beginning_of_the_name(string language, int kind)
    {
        var package = new TermsPackage([new TermsLanguage(language, "", new Dictionary<string, string>())]);
        var (harness, d, front) = Start(package: package);
        using var _ = harness;

        Assert.Equal(kind, d.Run(front.GetActiveLanguageKindAsInteger));
    }

    /// <summary>
    /// The base front returns the number of the SystemLanguage value, whereas the adapter's front
    /// returns a ZelkLanguage number, so the two results are not interchangeable. Translated
    /// objects need an adapter, and asking for one here throws.
    /// </summary>
    [Fact]
    public void Without_an_adapter_texts_are_keys_between_number_signs_and_the_language_is_the_systems()
    {
        using var harness = new DeviceHarness(seed: 81);
        var d = harness.AddDevice("d", configure: b => b.Language(SystemLanguage.German));
        d.Run(() =>
        {
            var front = new GameObject("localization").AddComponent<PlainLocalizationController>();
            Assert.Equal("#UI/OK#", front.GetTranslation("UI/OK"));
            Assert.Equal("German", front.GetActiveLanguage());
            Assert.Equal((int)SystemLanguage.German, front.GetActiveLanguageKindAsInteger());
            Assert.Throws<NotImplementedException>(() => front.GetTranslatedObject<string>("sounds/click"));
        });
    }

    [Fact]
    public void English_and_Portuguese_hold_the_same_keys_each_with_a_text()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "data", TermsLocalizationController.TermsFolder);
        // ToDictionary throws on a repeated key, so a term entered twice in one file fails the
        // test too.
        var terms = new[] { "en", "pt" }.Select(code =>
            JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, code + ".json"))).RootElement.GetProperty("terms")
                .EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString())).ToArray();

        // Both key lists are sorted first, so the order of terms in the files may differ.
        Assert.Equal(terms[0].Keys.Order(), terms[1].Keys.Order());
        Assert.All(terms.SelectMany(t => t.Values), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Fact]
    public void A_scene_without_a_localisation_controller_is_reported_when_the_checker_is_enabled()
    {
        using var harness = new DeviceHarness(seed: 82);
        var d = harness.AddDevice("d");

        d.Run(() => new GameObject("checker").AddComponent<TermsLocalizationMockInstantiator>());

        // The test runs no frame after adding the checker, so the error has to be logged while the
        // component is being enabled.
        Assert.True(d.Log.Contains("[TermsLocalizationMockInstantiator] No TermsLocalizationController exists", LogLevel.Error));
    }
}
