/*
 * Drives components from a remote value and compares a one-line description of what they show with
 * the expected text. Build makes the component named by a test case and returns a function that
 * reads its state later. Each test writes the server's JSON, starts the rig, builds inside the
 * device, and lets two fetches and one more frame pass before it looks. The second theory feeds
 * the same components hostile texts and inspects the log instead.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Services.RemoteSettings;
using Lounge.Tests.Services.LiveOps;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Services.RemoteSettings;

public sealed class RemoteDrivenComponentsTests
{
    private const string Key = "live_value";

    /// <summary>
    /// Returns the loader on an object that is still inactive, so key, default and the caller's
    /// event handlers are in place before activation. The caller must activate the object itself,
    /// or nothing is loaded.
    /// </summary>
    private static RemoteSettingsLoader Loader(GameObject go, string? fallback = "fallback")
    {
        go.SetActive(false);
        var loader = go.AddComponent<RemoteSettingsLoader>();
        loader._key = Key;
        loader._defaultValue = fallback;
        return loader;
    }

    private static GameObject Active(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>Builds the component(s) before the first activation; the returned function describes what they show.</summary>
    private static Func<string> Build(string component)
    {
        switch (component)
        {
            case "loader":
            {
                var loader = Loader(new GameObject("loader"));
                var heard = new List<string>();
                // Subscribed before activation, because the first event already comes at start
                // with the default; a later subscription would miss that entry of the expected
                // list.
                loader.EvtSettingLoaded += (k, v) => heard.Add(k + "=" + v);
                loader.GameObject.SetActive(true);
                return () => loader.CurrentValue + " | " + string.Join(", ", heard);
            }
            case "button":
            {
                var root = new GameObject("experiment");
                root.SetActive(false);
                // B starts inactive and the others active, so choosing B has to switch B on and A
                // and C off. The variant with the empty id should keep its own state in either
                // case.
                var variants = new[] { ("A", true), ("", true), ("B", false), ("C", true) }.Select(v =>
                {
                    var go = Active("variant-" + (v.Item1.Length == 0 ? "empty" : v.Item1), v.Item2);
                    go.Transform.SetParent(root.Transform);
                    var variant = go.AddComponent<ButtonExperimentVariant>();
                    variant._id = v.Item1;
                    variant._button = go.AddComponent<Button>();
                    return variant;
                }).ToArray();
                var experiment = root.AddComponent<ButtonExperimentSettingsLoader>();
                experiment._key = Key;
                experiment._defaultValue = "";
                // Runs after the variants are parented and while the root is inactive, so it is
                // done before activation lets a value in.
                experiment.PopulateVariants();
                root.SetActive(true);
                // The range drops the eight characters of "variant-", so "variant-B" prints as
                // "B". The sign shows the variant's own flag, not whether its parent is active.
                return () => string.Join(" ", variants.Select(v => v.GameObject.Name[8..] + (v.GameObject.ActiveSelf ? "+" : "-")))
                    + " | active " + (experiment.ActiveButton?.GameObject.Name ?? "none");
            }
            case "color":
            {
                var target = new GameObject("tinted");
                var renderer = target.AddComponent<SceneRenderer>();
                var graphic = target.AddComponent<Image>();
                // Blue is the known starting colour: after an invalid value the graphic must still
                // read 0,0,255,255, while the renderer, which was given no colour, reads "unset".
                graphic.Color = Color.Blue;
                var changer = target.AddComponent<ColorRemoteSettingsChanger>();
                changer._renderer = renderer;
                changer._uiGraphic = graphic;
                var loader = Loader(new GameObject("loader"), fallback: "");
                loader.EvtSettingLoaded += (_, v) => changer.ColorString = v;
                loader.GameObject.SetActive(true);
                return () =>
                {
                    // Reads the renderer's colour into a new block on each call, so the
                    // description shows the state at that moment; a property that was never set
                    // comes back as null and prints "unset".
                    var block = new MaterialPropertyBlock();
                    renderer.GetPropertyBlock(block);
                    static string Rgba(Color c) => $"{c.R},{c.G},{c.B},{c.A}";
                    return $"{(block.GetColor(ColorRemoteSettingsChanger.ColorProperty) is { } c ? Rgba(c) : "unset")} | {Rgba(graphic.Color)}";
                };
            }
            case "seasonal":
            {
                // The objects start in their off-season state. "decorations on, plain off" can
                // therefore only come from a match, while the expectation without a match equals
                // the starting state.
                var on = Active("decorations", false);
                var off = Active("plain");
                var activator = Active("season").AddComponent<SeasonalObjectsActivator>();
                activator._seasonalEventKey = "halloween";
                activator._gameObjectsToEnable = [on];
                activator._gameObjectsToDisable = [off];
                var loader = Loader(new GameObject("loader"), fallback: "");
                loader.EvtSettingLoaded += (_, v) => activator.TryApplyActiveEvents(v);
                loader.GameObject.SetActive(true);
                return () => $"decorations {(on.ActiveSelf ? "on" : "off")}, plain {(off.ActiveSelf ? "on" : "off")}";
            }
            case "blacklist":
            {
                var config = DataAsset.Create<BlacklistConfigAsset>();
                // The server has a value for the first key only, so "other_kind" must not turn up
                // among the blacklisted kinds.
                config._blacklistKindKindKeys = [Key, "other_kind"];
                var go = new GameObject("blacklist");
                go.SetActive(false);
                var controller = go.AddComponent<DeviceBlacklistController>();
                controller._blacklistConfig = config;
                go.SetActive(true);
                return () =>
                {
                    // A checked object decides when it is created.
                    var video = new GameObject("video");
                    // Kept inactive until kind and action are set, since the check acts on
                    // activation. Each description makes another object, so describing twice does
                    // not reuse an object that was already switched off.
                    video.SetActive(false);
                    var check = video.AddComponent<CheckBlacklist>();
                    check._targetBlackListKind = Key;
                    check._actionOnBlacklistedDevice = BlacklistAction.DisableObject;
                    video.SetActive(true);
                    // Distinct lets a kind that was listed more than once, for example after
                    // several fetches, print once.
                    return $"[{string.Join(",", controller.BlacklistedKinds.Distinct())}] video {(video.ActiveSelf ? "on" : "off")}";
                };
            }
            default:
                // A misspelt component name in a test case fails here at once.
                throw new ArgumentOutOfRangeException(nameof(component));
        }
    }

    /// <summary>
    /// Values are raw JSON, so a text carries its own quotes. Colours are read in the order red,
    /// green, blue, alpha: in "#FF000080" the alpha 80 hex is 128, and in "#0f08" each digit is
    /// doubled to 00, ff, 00, 88, which gives 0,255,0,136. "#12345" has five digits and fits
    /// neither form. List entries are compared with their blanks, so " halloween" and "Desktop "
    /// match nothing.
    /// </summary>
    public static TheoryData<string, string, string?, string> Cases => new()
    {
        // what, component, fetched value (JSON; none: the key is absent), what it shows
        // At start, then on the activation of the earlier run's values (none: a first run), then on the fresh ones.
        { "a loader applies the fetched text", "loader", "\"hello\"", $"hello | {Key}=fallback, {Key}=fallback, {Key}=hello" },
        { "a loader without a remote value keeps its default", "loader", null, $"fallback | {Key}=fallback, {Key}=fallback, {Key}=fallback" },
        { "the variant named by the value; an empty id is left alone", "button", "\"B\"", "A- empty+ B+ C- | active variant-B" },
        { "an unknown variant shows the first", "button", "\"Z\"", "A+ empty+ B- C- | active variant-A" },
        { "variant ids match exactly", "button", "\"b\"", "A+ empty+ B- C- | active variant-A" },
        { "#FF000080 is half-transparent red on both targets", "color", "\"#FF000080\"", "255,0,0,128 | 255,0,0,128" },
        { "a short colour with alpha", "color", "\"#0f08\"", "0,255,0,136 | 0,255,0,136" },
        { "a colour name", "color", "\"lime\"", "0,255,0,255 | 0,255,0,255" },
        { "an invalid colour keeps the previous one", "color", "\"#12345\"", "unset | 0,0,255,255" },
        { "the seasonal event is active", "seasonal", "\"xmas,halloween\"", "decorations on, plain off" },
        { "a blank after the comma does not match", "seasonal", "\"xmas, halloween\"", "decorations off, plain on" },
        { "the device's model is listed", "blacklist", "\"Tablet;Desktop\"", $"[{Key}] video off" },
        { "a trailing blank does not match", "blacklist", "\"Tablet;Desktop \"", "[] video on" },
    };

    /// <summary>
    /// The failure message calls the description function again even when the test passes, because
    /// the argument is evaluated before the assertion. The functions that Build returns must
    /// therefore give the same answer when run twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_component_reacts_to_the_fetched_value(string what, string component, string? value, string shows)
    {
        using var remote = new RemoteConfigRig();
        // A null value writes an empty object, so the key is absent, which differs from a key
        // holding JSON null.
        remote.WriteServer(value is null ? "{}" : $$"""{ "{{Key}}": {{value}} }""");
        remote.Start();
        var describe = remote.Rig.Run(() => Build(component));
        remote.RunUntilFetches(2);
        remote.Rig.Frames(1);
        Assert.True(shows == remote.Rig.Run(describe), $"{what}: {remote.Rig.Run(describe)}");
    }

    /// <summary>
    /// Pairs each component with each hostile text, so ten texts would give thirty cases. The
    /// second item is a fragment of the log line in which that component reports the value it
    /// received.
    /// </summary>
    public static TheoryData<string, string, string> HostileCases()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var (component, line) in new[] { ("button", "Couldn't find variant match"), ("color", "Invalid color string"), ("blacklist", "BlacklistModel:") })
            foreach (var text in Links.OutsideTextLogTests.Hostile) data.Add(component, line, text);
        return data;
    }

    [Theory]
    [MemberData(nameof(HostileCases))]
    public void A_remote_value_is_logged_on_one_line_with_its_controls_escaped(string component, string line, string text)
    {
        using var remote = new RemoteConfigRig();
        // Serializing escapes the control characters for the JSON file only; parsing turns them
        // back, so the component receives the raw text.
        remote.WriteServer($$"""{ "{{Key}}": {{System.Text.Json.JsonSerializer.Serialize(text)}} }""");
        remote.Start();
        remote.Rig.Run(() => Build(component));
        remote.RunUntilFetches(2);
        remote.Rig.Frames(1);

        var entries = remote.Rig.Device.Log.Entries.Select(e => e.Message).ToArray();
        // Checks the whole log, not just the component's own line, because the loading steps could
        // print the value as well.
        Assert.All(entries, m => Assert.True(m.IndexOfAny(Links.OutsideTextLogTests.Forbidden) < 0, $"raw control in {m}"));
        // The pattern wants a literal backslash followed by n, r or u. This shows that the text
        // reached the component's line in escaped form, since a line that simply left the text out
        // would pass the check above.
        Assert.Contains(entries, m => m.Contains(line, StringComparison.Ordinal) && System.Text.RegularExpressions.Regex.IsMatch(m, @"\\[nru]"));
    }
}
