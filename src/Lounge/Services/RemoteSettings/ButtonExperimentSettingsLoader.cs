/*
 * Picks one button out of several experiment variants from a remote text and routes clicks to it.
 * The base loader calls ApplySettingsValue with each value it reads; that switches the variants'
 * objects on or off and stores the chosen button in _activeButton. OnPointerClick later uses that
 * field, so a click before the first application reports the conversion event but reaches no
 * button.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Services.Analytics;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Services.RemoteSettings;

/// <summary>One button variant of an experiment.</summary>
public sealed class ButtonExperimentVariant : Behaviour
{
    internal string _id = "";
    internal Button? _button;

    public string ID => _id;

    public Button? Button => _button;
}

/// <summary>
/// Shows the button variant whose id is the remote value (the first variant when none matches) and passes clicks
/// on the experiment object to the active variant's button, after reporting the conversion event.
/// </summary>
public sealed class ButtonExperimentSettingsLoader : RemoteSettingsLoader, IPointerClickHandler
{
    public const string KeyNullWarning = "[ButtonExperimentSettingsLoader] [{0}] Key is null, using first variant in list!";
    public const string NullVariantIdError = "[ButtonExperimentSettingsLoader] NULL Variant Id for {0}";
    public const string NoMatchWarning = "[ButtonExperimentSettingsLoader] Couldn't find variant match for ID: {0}. Using first in list!";

    internal ButtonExperimentVariant?[] _variants = [];
    internal Button? _activeButton;
    internal string _conversionEvent = "";
    internal string _debugVariantValue = "";

    public Button? ActiveButton => _activeButton;

    public override void ApplySettingsValue(string loadedValue)
    {
        // Without a key there is nothing to compare, so the first variant is switched on and the
        // others keep the state they had.
        if (IsKeyEmpty())
        {
            Log.Warning(KeyNullWarning, GameObject.Name);
            ActivateFirst();
            return;
        }
        var matched = false;
        // With ids "A" and "B", the value "B" switches A off and B on. The value "b" matches
        // neither because case counts, so both go off and the fallback then switches A on.
        foreach (var variant in _variants)
        {
            if (variant is null) continue;
            if (string.IsNullOrEmpty(variant.ID))
            {
                Log.Error(NullVariantIdError, variant.GameObject.Name);
                // A variant without an id is left as it is, neither shown nor hidden.
                continue;
            }
            var isMatch = string.Equals(variant.ID, loadedValue, StringComparison.Ordinal);
            SetActive(variant, isMatch);
            if (isMatch)
            {
                matched = true;
                // When two variants share the matching id, both are shown and the later one
                // receives the clicks.
                _activeButton = variant.Button;
            }
        }
        if (matched) return;
        Log.Warning(NoMatchWarning, LogText.Quote(loadedValue));
        ActivateFirst();
    }

    private void ActivateFirst()
    {
        // Only slot 0 is considered: if it is null, no later variant is tried and _activeButton
        // keeps its previous value.
        if (_variants.Length == 0 || _variants[0] is not { } first) return;
        SetActive(first, true);
        _activeButton = first.Button;
    }

    private static void SetActive(ButtonExperimentVariant variant, bool active)
    {
        if (variant.GameObject.ActiveSelf != active) variant.GameObject.SetActive(active);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // The conversion is reported before the click is forwarded, so it precedes whatever the
        // button's own handler does. A blank event name turns the reporting off.
        if (!string.IsNullOrWhiteSpace(_conversionEvent)) AnalyticsController.DoesInstanceExist()?.TrackDesignEvent(_conversionEvent);
        _activeButton?.OnPointerClick(eventData);
    }

    /// <summary>Developer button: applies <see cref="_debugVariantValue"/>.</summary>
    public void ActivateVariantFromDebugValue() => ApplySettingsValue(_debugVariantValue);

    /// <summary>Developer button: the variants become every variant among the children, inactive ones included.</summary>
    public void PopulateVariants() => _variants = GameObject.GetComponentsInChildren<ButtonExperimentVariant>(true);

    /// <summary>Developer button.</summary>
    public void LogVariantsIds() =>
        Log.Info("[ButtonExperimentSettingsLoader] [" + GameObject.Name + "] Key: " + _key + "; Available Variants: "
            + string.Join("; ", _variants.Where(v => v is not null).Select(v => v!.ID)));
}
