/*
 * Works out a rectangle's minimum, preferred and flexible sizes by asking the live ILayoutElement
 * components on its own object. The single-size getters scan the components through
 * GetLayoutProperty, while GetSizes merges all three sizes in one scan with the help of Take. Both
 * routes apply the same priority rule, so a change to one must be matched in the other or their
 * results drift apart. No result is kept between calls.
 */
namespace Lounge.Engine.UI.Layout;

/// <summary>Reads the layout sizes of a rectangle from the enabled layout elements on its object.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 reads the width; any other value reads the height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);

    /// <summary>
    /// The minimum acts as a floor: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    /// <summary>Minimum, preferred (at least the minimum) and flexible size along an axis, read in one pass over the elements.</summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        float minValue = 0, preferredValue = 0, flexibleValue = 0;
        // Each size tracks its own best priority, since an element may give a minimum yet decline
        // a preferred size.
        int minBest = int.MinValue, preferredBest = int.MinValue, flexibleBest = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !UiSystem.IsLive(components[i])) continue;
            var priority = e.LayoutPriority;
            // An outranked element's size is not even read; equal priority still goes through,
            // because the larger value wins a tie.
            if (priority >= minBest) Take(axis == 0 ? e.MinWidth : e.MinHeight, priority, ref minValue, ref minBest);
            if (priority >= preferredBest) Take(axis == 0 ? e.PreferredWidth : e.PreferredHeight, priority, ref preferredValue, ref preferredBest);
            if (priority >= flexibleBest) Take(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, priority, ref flexibleValue, ref flexibleBest);
        }
        min = minValue;
        preferred = MathF.Max(minValue, preferredValue);
        flexible = flexibleValue;
    }

    private static void Take(float value, int priority, ref float result, ref int best)
    {
        // A negative value means the element gives no size, so it must not raise the best priority
        // and shut out lower ones.
        if (value < 0) return;
        if (priority > best)
        {
            result = value;
            best = priority;
        }
        else if (value > result)
        {
            result = value;
        }
    }

    /// <summary>The value of the highest-priority elements that give one (0 or more), the largest among equals.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        // With priorities and values (0, 120), (1, 40), (1, 60), the result goes 120, 40, 60: a
        // higher priority replaces even a larger value. The default stays when no element gives a
        // value.
        var result = defaultValue;
        var best = int.MinValue;
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !UiSystem.IsLive(components[i])) continue;
            var priority = e.LayoutPriority;
            // Checked before calling the property, which spares outranked elements the work of
            // computing it.
            if (priority < best) continue;
            var value = property(e);
            if (value < 0) continue;
            if (priority > best)
            {
                result = value;
                best = priority;
            }
            else if (value > result)
            {
                result = value;
            }
        }
        return result;
    }
}
