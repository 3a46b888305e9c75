/*
 * Tests how TermsPackage builds its languages from a folder of JSON files, how it picks the
 * current language and how lookups and language changes behave. Loading runs inside a device so
 * that skipped files can be checked in its log; the switching test builds the package directly
 * from TermsLanguage values.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Localization;
using Lounge.TestSupport;

namespace Lounge.Platform.Tests.Localization;

public sealed class TermsPackageTests
{
    [Fact]
    public void A_folder_loads_in_file_order_skipping_an_unreadable_file_and_a_repeated_language()
    {
        using var harness = new DeviceHarness(seed: 3);
        var d = harness.AddDevice("d");
        var folder = Path.Combine(harness.RootFolder, "terms");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "a-en.json"), """{ "language": "English", "code": "en", "terms": { "hi": "Hello" } }""");
        File.WriteAllText(Path.Combine(folder, "b-broken.json"), "{ nope");
        File.WriteAllText(Path.Combine(folder, "c-en-again.json"), """{ "language": "English", "terms": { "hi": "Hi" } }""");
        // The comma after the terms object is deliberate: the loader must accept trailing commas.
        File.WriteAllText(Path.Combine(folder, "d-pt.json"), """{ "language": "Portuguese", "code": "pt", "terms": { "hi": "Olá" }, }""");

        // No file holds French, so the package falls back to English, the first language loaded.
        var package = d.Run(() => TermsPackage.LoadFolder(folder, "French"));

        Assert.Equal(["English", "Portuguese"], package.LanguageNames);
        Assert.Equal("English", package.CurrentLanguage);
        // "Hello" comes from a-en.json; "Hi" from the repeated English file would mean that a
        // later file had replaced the first.
        Assert.Equal("Hello", package.GetTranslation("hi"));
        Assert.Equal("Olá", package.GetTranslation("hi", "Portuguese"));
        // A language that is not loaded gives null, not the current language's text.
        Assert.Null(package.GetTranslation("hi", "French"));
        Assert.Null(package.GetTranslation("bye"));
        Assert.True(d.Log.Contains("b-broken.json\" could not be read", LogLevel.Error));
        Assert.True(d.Log.Contains("[TermsPackage] Language \"English\" of", LogLevel.Warning));
    }

    [Fact]
    public void Changing_the_language_raises_the_event_once_and_an_unknown_one_changes_nothing()
    {
        var package = new TermsPackage(
            [new TermsLanguage("English", "en", new Dictionary<string, string>()), new TermsLanguage("Portuguese", "pt", new Dictionary<string, string> { ["x"] = "y" })],
            "Portuguese");
        var raised = 0;
        package.LanguageChanged += () => raised++;

        Assert.Equal("pt", package.CurrentLanguageCode);
        Assert.True(package.HasTerm("x"));
        Assert.True(package.TrySetLanguage("Portuguese"));
        Assert.False(package.TrySetLanguage("Klingon"));
        Assert.True(package.TrySetLanguage("English"));

        // Of the three calls only the last changes anything: Portuguese was already current, which
        // returns true without an event, and Klingon is refused.
        Assert.Equal(1, raised);
        // HasTerm looks in the current language, and English has no terms here.
        Assert.False(package.HasTerm("x"));
    }

    [Fact]
    public void A_folder_with_no_language_is_reported_and_gives_an_empty_package()
    {
        using var harness = new DeviceHarness(seed: 4);
        var d = harness.AddDevice("d");

        // The folder was never created; loading must log an error and still return a usable
        // package instead of throwing.
        var package = d.Run(() => TermsPackage.LoadFolder(Path.Combine(harness.RootFolder, "none")));

        Assert.Empty(package.Languages);
        Assert.Equal("", package.CurrentLanguage);
        Assert.Null(package.GetTranslation("any"));
        Assert.True(d.Log.Contains("[TermsPackage] No language file found", LogLevel.Error));
    }
}
