/*
 * Runs at each enable: the first entry for the store decides, and the listed objects are then
 * switched on or off to suit.
 */
using Lounge.Engine;
using Lounge.Services.Backend;

namespace Lounge.Party.Utils;

/// <summary>Shows the objects of the build's store, or the neutral ones when the store has no entry.</summary>
public sealed class StoreSpecificObjects : Behaviour
{
    public GameObject?[] neutralObjects = [];
    public ObjectListByStore[] objectsOverrideByStore = [];

    protected override void OnEnable() => Apply(GameConfigController.CurrentStore);

    public void Apply(Store store)
    {
        var first = -1;
        for (var i = 0; i < objectsOverrideByStore.Length && first < 0; i++)
            if (objectsOverrideByStore[i].Store == store) first = i;
        SetActive(neutralObjects, first < 0);
        // Hiding comes before showing, so an object listed for two stores still ends visible when
        // one of them matches. With two entries for the same store, only the first is shown.
        foreach (var entry in objectsOverrideByStore) SetActive(entry.Objects, false);
        if (first >= 0) SetActive(objectsOverrideByStore[first].Objects, true);
    }

    private static void SetActive(GameObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (var o in objects)
            if (EngineObject.IsAlive(o)) o.SetActive(active);
    }
}
