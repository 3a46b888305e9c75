using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Services.RemoteSettings;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Screens;

/// <summary>
/// The homes' touches that remote configuration drives: a graphic's colour read from a remote key, and a seasonal
/// garland shown while its event is in the remote list of active seasonal events.
/// </summary>
public static class RemoteDecor
{
    public const string ActiveSeasonalEventsKey = "active_seasonal_events";
    public const string WinterEventKey = "winter";
    public const string GarlandName = "SeasonalGarland";

    private const int BulbCount = 15;
    private const float BulbSize = 22, WireHeight = 3;
    private static readonly Color[] BulbColors = [Palette.Danger, Palette.Success, Palette.Warning, Palette.Accent];

    /// <summary>Recolours <paramref name="target"/> with the colour text of <paramref name="key"/> at start and after every fetch; empty keeps its colour.</summary>
    public static RemoteSettingsLoader Colour(Graphic target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        var changer = target.GameObject.AddComponent<ColorRemoteSettingsChanger>();
        changer._uiGraphic = target;
        var loader = target.GameObject.AddComponent<RemoteSettingsLoader>();
        loader._key = key;
        loader._defaultValue = "";
        loader.EvtSettingLoaded += (_, value) => changer.ColorString = value;
        return loader;
    }

    /// <summary>
    /// A garland of bulbs across the top of <paramref name="parent"/>, hidden until the remote list of active seasonal
    /// events names <see cref="WinterEventKey"/>; the list is read at start and after every fetch.
    /// </summary>
    public static SeasonalObjectsActivator Garland(RectTransform parent, float height)
    {
        var garland = UiNodes.Node(GarlandName, parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -height / 2), new Vector2(0, height));
        UiNodes.Image(UiNodes.Node("Wire", garland, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(0, WireHeight)), Palette.TextMuted, raycastTarget: false);
        for (var i = 0; i < BulbCount; i++)
        {
            var x = (i + 0.5f) / BulbCount;
            var bulb = UiNodes.Node("Bulb" + i, garland, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(0, i % 2 == 0 ? -BulbSize / 3 : BulbSize / 3), new Vector2(BulbSize, BulbSize));
            UiNodes.Image(bulb, BulbColors[i % BulbColors.Length], raycastTarget: false).CornerRadii = CornerRadii.Uniform(BulbSize / 2);
        }
        garland.GameObject.SetActive(false);
        // The switch sits on the parent: a hidden garland still hears the list.
        var activator = parent.GameObject.AddComponent<SeasonalObjectsActivator>();
        activator._seasonalEventKey = WinterEventKey;
        activator._gameObjectsToEnable.Add(garland.GameObject);
        var loader = parent.GameObject.AddComponent<RemoteSettingsLoader>();
        loader._key = ActiveSeasonalEventsKey;
        loader._defaultValue = "";
        loader.EvtSettingLoaded += (_, value) => activator.TryApplyActiveEvents(value);
        return activator;
    }
}
