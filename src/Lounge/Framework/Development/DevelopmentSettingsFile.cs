/*
 * Converts DevelopmentSettingsSO to and from JSON through one table, s_members, which gives each
 * switch its name, value kind, getter, setter and two permissions. Write walks the table and emits
 * the members allowed in the file; Read walks the JSON object, finds each name in the table and
 * stores the checked value. ValueOf does the checking and throws a JsonException that names the
 * member, what was expected and what was found. A new switch needs a row here to be read or
 * written.
 */
using System.Text;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.UI.Typography;
namespace Lounge.Framework.Development;

/// <summary>
/// The text form of <see cref="DevelopmentSettingsSO"/>: one JSON object, two-space indents, one member per switch
/// that is kept in "config.json", in a fixed order, named as the property; the anchor as its name.
/// </summary>
public static class DevelopmentSettingsFile
{
    /// <summary>
    /// Picks the accepted JSON type in ValueOf, the writer call in Write and the wording in
    /// Expected. A new kind needs a case in all three, since the fallbacks reject it or treat it as
    /// an anchor.
    /// </summary>
    private enum Kind { Bool, Text, Number, Anchor }

    /// <summary>
    /// InFile governs writing and Settable governs reading with settableOnly, so a row can be
    /// written yet ignored on load, as UseStagingUrl is. Get and Set pass boxed values, and the
    /// boxed type must match Kind exactly or the cast fails.
    /// </summary>
    private sealed record Member(string Name, Kind Kind, bool InFile, bool Settable,
        Func<DevelopmentSettingsSO, object> Get, Action<DevelopmentSettingsSO, object> Set);

    private static Member Flag(string name, bool inFile, bool settable, Func<DevelopmentSettingsSO, bool> get, Action<DevelopmentSettingsSO, bool> set) =>
        new(name, Kind.Bool, inFile, settable, s => get(s), (s, v) => set(s, (bool)v));

    // Table order is file order. Reading sets the stored fields, never the change-raising setters.
    private static readonly Member[] s_members =
    [
        Flag(nameof(DevelopmentSettingsSO.UseStagingUrl), true, false, s => s.UseStagingUrl, (s, v) => s._useStagingUrl = v),
        Flag(nameof(DevelopmentSettingsSO.ClearCacheOnEditor), true, false, s => s.ClearCacheOnEditor, (s, v) => s._clearCacheOnEditor = v),
        Flag(nameof(DevelopmentSettingsSO.UseCustomContentHostUrl), true, false, s => s.UseCustomContentHostUrl, (s, v) => s._useCustomContentHostUrl = v),
        new(nameof(DevelopmentSettingsSO.CustomContentHostUrl), Kind.Text, true, true, s => s.CustomContentHostUrl, (s, v) => s._customContentHostUrl = (string)v),
        Flag(nameof(DevelopmentSettingsSO.LoadSettingsFromPersistentPath), false, false, s => s.LoadSettingsFromPersistentPath, (s, v) => s._loadSettingsFromPersistentPath = v),
        Flag(nameof(DevelopmentSettingsSO.BypassGameStartRestrictions), true, true, s => s.BypassGameStartRestrictions, (s, v) => s._bypassGameStartRestrictions = v),
        Flag(nameof(DevelopmentSettingsSO.DisableEditorMockInstantiator), false, false, s => s.DisableEditorMockInstantiator, (s, v) => s._disableEditorMockInstantiator = v),
        Flag(nameof(DevelopmentSettingsSO.DisableLocalDiscovery), true, true, s => s.DisableLocalDiscovery, (s, v) => s._disableLocalDiscovery = v),
        Flag(nameof(DevelopmentSettingsSO.DisableDebugUI), true, true, s => s.DisableDebugUI, (s, v) => s._disableDebugUI = v),
        Flag(nameof(DevelopmentSettingsSO.DebugTranslationTerms), true, true, s => s.DebugTranslationTerms, (s, v) => s._debugTranslationTerms = v),
        Flag(nameof(DevelopmentSettingsSO.ForceUserFirstSession), true, true, s => s.ForceUserFirstSession, (s, v) => s._forceUserFirstSession = v),
        Flag(nameof(DevelopmentSettingsSO.ServerAsHost), true, true, s => s.ServerAsHost, (s, v) => s._serverAsHost = v),
        Flag(nameof(DevelopmentSettingsSO.EmulateMobileCanvas), true, true, s => s.EmulateMobileCanvas, (s, v) => s._emulateMobileCanvas = v),
        Flag(nameof(DevelopmentSettingsSO.DrawMobileCanvasOnDisplay2), true, true, s => s.DrawMobileCanvasOnDisplay2, (s, v) => s._drawMobileCanvasOnDisplay2 = v),
        new(nameof(DevelopmentSettingsSO.MobileCanvasScreenAlignment), Kind.Anchor, true, true, s => s.MobileCanvasScreenAlignment, (s, v) => s._mobileCanvasScreenAlignment = (TextAnchor)v),
        new(nameof(DevelopmentSettingsSO.MobileCanvasScreenSizeX), Kind.Number, true, false, s => s.MobileCanvasScreenSizeX, (s, v) => s._mobileCanvasScreenSizeX = (float)v),
        new(nameof(DevelopmentSettingsSO.MobileCanvasScreenSizeY), Kind.Number, true, false, s => s.MobileCanvasScreenSizeY, (s, v) => s._mobileCanvasScreenSizeY = (float)v),
        Flag(nameof(DevelopmentSettingsSO.EnableClientAndServer), true, false, s => s.EnableClientAndServer, (s, v) => s._enableClientAndServer = v),
        Flag(nameof(DevelopmentSettingsSO.ForceClientAndServerOnBuild), false, false, s => s.ForceClientAndServerOnBuild, (s, v) => s._forceClientAndServerOnBuild = v),
        Flag(nameof(DevelopmentSettingsSO.LogAddressables), true, false, s => s.LogAddressables, (s, v) => s._logAddressables = v),
        Flag(nameof(DevelopmentSettingsSO.AllowDebugOnRelease), true, false, s => s.AllowDebugOnRelease, (s, v) => s._allowDebugOnRelease = v),
        Flag(nameof(DevelopmentSettingsSO.DisableSteamworks), true, false, s => s.DisableSteamworks, (s, v) => s._disableSteamworks = v),
    ];

    /// <summary>
    /// Must stay below s_members, because static fields initialise in text order. Names match by
    /// exact case, and a duplicate name in the table throws while the type initialises.
    /// </summary>
    private static readonly Dictionary<string, Member> s_byName = s_members.ToDictionary(m => m.Name, StringComparer.Ordinal);

    /// <summary>
    /// Lets a hand-edited file hold comments and trailing commas; Write does not reproduce the
    /// comments.
    /// </summary>
    private static readonly JsonDocumentOptions s_readOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The file text of the settings.</summary>
    public static string Write(DevelopmentSettingsSO settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must end before the bytes
        // are read.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            Write(writer, settings);
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static void Write(Utf8JsonWriter writer, DevelopmentSettingsSO settings)
    {
        writer.WriteStartObject();
        foreach (var m in s_members)
        {
            if (!m.InFile) continue;
            // The value comes from the property rather than the field: EmulateMobileCanvas, for
            // one, is written as false while ServerAsHost is off, even if its own field is true.
            var value = m.Get(settings);
            switch (m.Kind)
            {
                case Kind.Bool: writer.WriteBoolean(m.Name, (bool)value); break;
                case Kind.Text: writer.WriteString(m.Name, (string)value); break;
                case Kind.Number: writer.WriteNumber(m.Name, (float)value); break;
                default: writer.WriteString(m.Name, value.ToString()); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Settings built from file text: the defaults, then the settable members of the file (every member with
    /// <paramref name="settableOnly"/> false). Null when the text holds nothing; a damaged text throws
    /// <see cref="JsonException"/> naming the fault.
    /// </summary>
    public static DevelopmentSettingsSO? Read(string text, bool settableOnly = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrWhiteSpace(text)) return null;
        using var document = JsonDocument.Parse(text, s_readOptions);
        return Read(document.RootElement, settableOnly);
    }

    internal static DevelopmentSettingsSO? Read(JsonElement root, bool settableOnly)
    {
        // A bare JSON null counts as no settings, like blank text, so neither is treated as
        // damage.
        if (root.ValueKind == JsonValueKind.Null) return null;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"The developer settings must be a JSON object, not {root.ValueKind}.");
        var settings = DataAsset.Create<DevelopmentSettingsSO>();
        foreach (var property in root.EnumerateObject())
        {
            // Unknown names are skipped, and so are members that may not be set, before their
            // values are checked: "UseStagingUrl": 5 passes unnoticed with settableOnly true and
            // throws with it false.
            if (!s_byName.TryGetValue(property.Name, out var m) || (settableOnly && !m.Settable)) continue;
            // A repeated name is applied each time, so its last value stands. A bad value throws
            // out of the loop, and the caller never receives half-filled settings.
            m.Set(settings, ValueOf(m, property.Value));
        }
        return settings;
    }

    /// <summary>
    /// Each arm needs both the kind and a fitting JSON value; anything else falls to the last arm.
    /// A number such as 1e50, beyond the range of float, is refused, and so is null for a text. For
    /// "DisableDebugUI": "yes" the message reads: "DisableDebugUI" must be true or false, not
    /// "yes".
    /// </summary>
    private static object ValueOf(Member m, JsonElement value) => m.Kind switch
    {
        Kind.Bool when value.ValueKind is JsonValueKind.True or JsonValueKind.False => value.GetBoolean(),
        Kind.Text when value.ValueKind == JsonValueKind.String => value.GetString()!,
        Kind.Number when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => f,
        Kind.Anchor when value.ValueKind == JsonValueKind.String && AnchorNamed(value.GetString()!) is { } a => a,
        _ => throw new JsonException($"\"{m.Name}\" must be {Expected(m.Kind)}, not {Describe(value)}."),
    };

    /// <summary>
    /// Compares names only, ignoring case: "lowerright" gives LowerRight, while digits such as "8"
    /// give null, though Enum.TryParse would accept them as a number.
    /// </summary>
    private static TextAnchor? AnchorNamed(string name)
    {
        foreach (var a in Enum.GetValues<TextAnchor>())
            if (string.Equals(a.ToString(), name, StringComparison.OrdinalIgnoreCase)) return a;
        return null;
    }

    private static string Expected(Kind kind) => kind switch
    {
        Kind.Bool => "true or false",
        Kind.Text => "a text",
        Kind.Number => "a number",
        _ => "an anchor name (" + string.Join(", ", Enum.GetNames<TextAnchor>()) + ")",
    };

    /// <summary>
    /// Strings are quoted so that the message tells the text "1" from the number 1.
    /// </summary>
    private static string Describe(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? $"\"{value.GetString()}\"" : value.GetRawText();
}
