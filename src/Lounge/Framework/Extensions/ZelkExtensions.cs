using System.Collections;
using System.Globalization;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Routines;
using Lounge.Engine.UI.Controls;

namespace Lounge.Framework.Extensions;

/// <summary>Small helpers on engine objects, texts, colours and lists.</summary>
public static class ZelkExtensions
{
    public const string NotAnInterfaceError = "Specified type is not an interface!";
    public const string InvalidHexColorError = "Color not valid for hex string: {0}. Falling back to magenta!";

    public const string InvalidCanvasGroupError = "[CanvasGroup.SetAlpha] CanvasGroup is not valid. Check if the scene is being unloaded OR if the CanvasGroup is unassigned.";

    public static readonly Color Magenta = new(255, 0, 255);

    /// <summary>
    /// Sets the group's alpha; it catches pointer input only when <paramref name="blockRaycasts"/> and the alpha is
    /// above 0, so a fully transparent group never does. A missing or destroyed group is logged and left alone.
    /// </summary>
    public static void SetAlpha(this CanvasGroup? canvasGroup, float alpha, bool blockRaycasts)
    {
        if (!EngineObject.IsAlive(canvasGroup))
        {
            Log.Error(InvalidCanvasGroupError);
            return;
        }
        canvasGroup.Alpha = alpha;
        canvasGroup.BlocksRaycasts = blockRaycasts && alpha > float.Epsilon;
    }

    /// <summary>
    /// Moves the scroll view's content so that <paramref name="target"/> lines up with the viewport, on both axes or
    /// one. The movement is clamped for one frame and then goes back to what it was.
    /// </summary>
    public static void SnapToChild(this ScrollRect scrollView, RectTransform target, SnapToChildAxisMode axisMode)
    {
        ArgumentNullException.ThrowIfNull(scrollView);
        ArgumentNullException.ThrowIfNull(target);
        var content = scrollView.Content ?? throw new ArgumentException("The scroll view has no content.", nameof(scrollView));
        UiSystem.Current.ForceUpdateCanvases();
        var c = content.LocalPosition;
        var v = (scrollView.Viewport ?? scrollView.Transform).LocalPosition;
        var t = target.LocalPosition;
        var movement = scrollView.MovementType;
        scrollView.MovementType = ScrollMovementType.Clamped;
        var x = axisMode == SnapToChildAxisMode.YOnly ? c.X : -(v.X + t.X);
        var y = axisMode == SnapToChildAxisMode.XOnly ? c.Y : -(v.Y + t.Y);
        content.LocalPosition = new Vector3(x, y, 0);
        if (movement != ScrollMovementType.Clamped) RoutineHelper.StartRoutineStatic(RestoreMovement(scrollView, movement));
    }

    private static IEnumerator RestoreMovement(ScrollRect scrollView, ScrollMovementType movement)
    {
        yield return null;
        if (EngineObject.IsAlive(scrollView)) scrollView.MovementType = movement;
    }

    /// <summary>The slider's normalised value (0 to 1 along its range) from the vector's x.</summary>
    public static void SetValueFromVector2NormalizedX(this Slider slider, Vector2 vector)
    {
        ArgumentNullException.ThrowIfNull(slider);
        slider.NormalizedValue = vector.X;
    }

    /// <summary>The slider's normalised value (0 to 1 along its range) from the vector's y.</summary>
    public static void SetValueFromVector2NormalizedY(this Slider slider, Vector2 vector)
    {
        ArgumentNullException.ThrowIfNull(slider);
        slider.NormalizedValue = vector.Y;
    }

    /// <summary>Sets the layer of the object and all its descendants, each object before its children.</summary>
    public static void SetLayerRecursive(this GameObject obj, int layer)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++) obj.Transform.GetChild(i).GameObject.SetLayerRecursive(layer);
    }

    /// <summary>Ordinal, case-sensitive prefix test.</summary>
    public static bool StartsWith_Fast(this string text, string prefix)
    {
        if (text.Length < prefix.Length) return false;
        for (var i = 0; i < prefix.Length; i++)
            if (text[i] != prefix[i]) return false;
        return true;
    }

    /// <summary>Ordinal, case-sensitive suffix test.</summary>
    public static bool EndsWith_Fast(this string text, string suffix)
    {
        if (text.Length < suffix.Length) return false;
        for (int t = text.Length - 1, s = suffix.Length - 1; s >= 0; t--, s--)
            if (text[t] != suffix[s]) return false;
        return true;
    }

    /// <summary>The names from the root down to the component's object, joined by "/".</summary>
    public static string GetTransformPath(this Component component) => component.Transform.GetHierarchyString();

    /// <summary>value AND (value − 1) is 0: true for 0 and for the most negative integer too.</summary>
    public static bool IsPowerOfTwo(this int value) => (value & (value - 1)) == 0;

    public static bool IsPowerOfTwo(this ITexture texture) => texture.Width.IsPowerOfTwo() && texture.Height.IsPowerOfTwo();

    /// <summary>"#RRGGBB" or "RRGGBB"; anything else logs an error and gives magenta.</summary>
    public static Color ToColor(this string hexString)
    {
        var hex = hexString.StartsWith('#') ? hexString[1..] : hexString;
        if (hex.Length == 6
            && byte.TryParse(hex.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var r)
            && byte.TryParse(hex.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var g)
            && byte.TryParse(hex.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b))
            return new Color(r, g, b);
        Log.Error(InvalidHexColorError, hex);
        return Magenta;
    }

    /// <summary>Six upper-case hexadecimal digits for red, green and blue; no "#", alpha ignored.</summary>
    public static string ColorToHex(this Color color) => $"{color.R:X2}{color.G:X2}{color.B:X2}";

    /// <summary>Shuffles in place (Fisher–Yates) with the device's random source, or a shared one off the device.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var random = DeviceRuntime.Current?.Random ?? Random.Shared;
        for (var n = list.Count; n > 1; n--)
        {
            var k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>Every behaviour on the active objects of the current device that implements the interface T.</summary>
    public static T[] FindInterfacesOfType<T>() where T : class
    {
        RequireInterface<T>();
        return EngineObject.FindObjectsByType<T>().Where(static c => c is Behaviour).ToArray();
    }

    public static T[] GetInterfaces<T>(this GameObject obj) where T : class
    {
        RequireInterface<T>();
        return obj.GetComponents<T>().Where(static c => c is Behaviour).ToArray();
    }

    public static T[] GetInterfacesInChildren<T>(this GameObject obj) where T : class
    {
        RequireInterface<T>();
        return obj.GetComponentsInChildren<T>().Where(static c => c is Behaviour).ToArray();
    }

    public static T? GetInterface<T>(this GameObject obj) where T : class => obj.GetInterfaces<T>().FirstOrDefault();

    public static T? GetInterfaceInChildren<T>(this GameObject obj) where T : class => obj.GetInterfacesInChildren<T>().FirstOrDefault();

    private static void RequireInterface<T>()
    {
        if (!typeof(T).IsInterface) throw new ArgumentException(NotAnInterfaceError);
    }
}
