/*
 * Shows or hides seasonal objects when TryApplyActiveEvents is given the list of active events;
 * Start only warns about an empty key.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Services.RemoteSettings;

/// <summary>Switches two object lists when its seasonal event is one of a comma-separated list of active events.</summary>
public sealed class SeasonalObjectsActivator : Behaviour
{
    public const string EmptyKeyWarning = "[SeasonalObjectsActivator.RefreshActiveEvents] [{0}] Empty seasonal event key, skipping it.";

    internal string _seasonalEventKey = "";
    internal List<GameObject?> _gameObjectsToEnable = [];
    internal List<GameObject?> _gameObjectsToDisable = [];

    protected override void Start()
    {
        if (string.IsNullOrEmpty(_seasonalEventKey)) Log.Warning(EmptyKeyWarning, GameObject.Name);
    }

    /// <summary>Entries are compared exactly, untrimmed and case-sensitive.</summary>
    public void TryApplyActiveEvents(string? activeSeasonalEvents)
    {
        // For the key "easter", "xmas,easter" is active but "xmas, easter" is not, because of the
        // space. A null or blank list means inactive.
        var active = !string.IsNullOrWhiteSpace(activeSeasonalEvents)
            && activeSeasonalEvents.Split(',').Any(e => string.Equals(e, _seasonalEventKey, StringComparison.Ordinal));
        foreach (var go in _gameObjectsToEnable) Set(go, active);
        // Runs second, so an object in both lists ends up in the state this list gives it.
        foreach (var go in _gameObjectsToDisable) Set(go, !active);
    }

    private static void Set(GameObject? go, bool active)
    {
        // Skips empty slots, destroyed objects and objects already in the wanted state.
        if (go is null || !IsAlive(go) || go.ActiveSelf == active) return;
        go.SetActive(active);
    }
}
