using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
namespace Lounge.UI.Screens;

/// <summary>
/// Describes one screen that can be created at run time: its id (its analytics name, and the name by which the host
/// asks a phone to open it), its kind and where its template comes from. Loaded from data/ by key; the template keys
/// name builders in <see cref="ScreenBlueprints"/>: <c>screenBlueprint</c> is used at once, <c>screenAssetReference</c>
/// is loaded (a later frame) when the first is not set.
/// </summary>
public sealed class ZelkScreenConfiguration : DataAsset
{
    public const string InstantiateErrorText = "] An exception occurred once the screen blueprint was loaded: ";
    public const string NoBlueprintText = "no screen blueprint arrived for \"{0}\"";
    public const string NoScreenText = "the blueprint \"{0}\" carries no screen";

    [JsonInclude, JsonPropertyName("screenId")]
    internal string _screenId = "";

    [JsonInclude, JsonPropertyName("screenKind")]
    internal ScreenKind _screenKind;

    /// <summary>Key of a template available at once (bundled with the configuration).</summary>
    [JsonInclude, JsonPropertyName("screenBlueprint")]
    internal string _screenBlueprint = "";

    /// <summary>Key of a template that must be loaded first; used when <see cref="_screenBlueprint"/> is empty.</summary>
    [JsonInclude, JsonPropertyName("screenAssetReference")]
    internal string _screenAssetReference = "";

    [JsonInclude, JsonPropertyName("forceAnalyticsEvents")]
    internal bool _forceAnalyticsEvents;

    [JsonInclude, JsonPropertyName("ignoreAutomaticScreenOpenedAnalyticEvent")]
    internal bool _ignoreAutomaticScreenOpenedAnalyticEvent;

    [JsonInclude, JsonPropertyName("typeName")]
    internal string _typeName = "";

    /// <summary>The template in use, kept after the first creation so later ones need no loading.</summary>
    private GameObject? _runtimeScreenBlueprint;

    /// <summary>The last screen created from this configuration.</summary>
    [JsonIgnore]
    public ZelkScreen? ScreenInstance { get; private set; }

    [JsonIgnore] public string ScreenId => _screenId;
    [JsonIgnore] public ScreenKind ScreenKind => _screenKind;
    [JsonIgnore] public bool ForceAnalyticsEvents => _forceAnalyticsEvents;
    [JsonIgnore] public bool IgnoreAutomaticScreenOpenedAnalyticEvent => _ignoreAutomaticScreenOpenedAnalyticEvent;
    [JsonIgnore] public string TypeName => _typeName;

    public ZelkScreen? GetScreenInstance() => ScreenInstance;

    /// <summary>The class named by <see cref="TypeName"/>, or null when it is empty or names no class.</summary>
    public Type? GetScreenBlueprintType()
    {
        if (string.IsNullOrEmpty(_typeName)) return null;
        var type = Type.GetType(_typeName, throwOnError: false);
        if (type is not null) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (assembly.GetType(_typeName, throwOnError: false) is { } found) return found;
        return null;
    }

    public bool IsScreenBlueprintOfType(string typeName) => string.Equals(typeName, _typeName, StringComparison.Ordinal);

    public void Initialize(Future? initFuture) => InstantiateScreen(initFuture, null);

    /// <summary>Creates a screen from the template and enables it; the future finishes when it is up, or carries the error.</summary>
    public void InstantiateScreen(Future? future, Transform? overrideParent)
    {
        if (!string.IsNullOrEmpty(_screenBlueprint) && ScreenBlueprints.TryGet(_screenBlueprint, out var direct)) _runtimeScreenBlueprint = direct;
        if (EngineObject.IsAlive(_runtimeScreenBlueprint))
        {
            CreateFromBlueprint(future, overrideParent);
            return;
        }
        if (!string.IsNullOrEmpty(_screenBlueprint))
        {
            // A direct template that no builder makes: no loading can bring it.
            Fail(future, new InvalidOperationException(string.Format(NoBlueprintText, _screenBlueprint)));
            return;
        }
        ScreenBlueprints.LoadAsync(_screenAssetReference, loaded =>
        {
            _runtimeScreenBlueprint = loaded;
            CreateFromBlueprint(future, overrideParent);
        });
    }

    private void CreateFromBlueprint(Future? future, Transform? overrideParent)
    {
        try
        {
            if (!EngineObject.IsAlive(_runtimeScreenBlueprint))
                throw new InvalidOperationException(string.Format(NoBlueprintText, BlueprintKey));
            var controller = ZelkScreenController.Instance ?? throw new InvalidOperationException("there is no screen controller");
            var screen = controller.CreatePanel(_runtimeScreenBlueprint, overrideParent)
                ?? throw new InvalidOperationException(string.Format(NoScreenText, BlueprintKey));
            ScreenInstance = screen;
            screen.OnUIEnabled(this);
            future?.SetAsFinished();
        }
        catch (Exception e)
        {
            Fail(future, e);
        }
    }

    private string BlueprintKey => string.IsNullOrEmpty(_screenBlueprint) ? _screenAssetReference : _screenBlueprint;

    private void Fail(Future? future, Exception inner)
    {
        var error = new InvalidOperationException("[ZelkScreenConfiguration." + Name + InstantiateErrorText + inner.Message, inner);
        // Callers learn of it through the future; the log keeps a failure without a future from passing unseen.
        Log.Error(error.Message);
        if (future is not null) future.Exception = error;
    }
}
