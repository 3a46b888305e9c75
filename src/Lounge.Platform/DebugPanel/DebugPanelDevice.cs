/*
 * Keeps, for each device, a list of options objects, an initialized flag and the panel's
 * visibility, and turns an options object into sorted rows by reflection. The static members all
 * work on the state of the device that is current at the call. Describe stands apart from that
 * state: it reads only the object it is given, which need not be registered.
 */
using System.ComponentModel;
using System.Reflection;
using Lounge.Engine;

namespace Lounge.Platform.DebugPanel;

/// <summary>
/// The in-game debug panel of the current device: a registry of options objects whose public properties and
/// parameterless methods become rows (category from <see cref="CategoryAttribute"/>, order from
/// <see cref="SortAttribute"/>, ranges from <see cref="NumberRangeAttribute"/>), and the panel's visibility.
/// </summary>
public static class DebugPanelDevice
{
    private sealed class State
    {
        public readonly List<object> Containers = [];
        public bool Initialized;
        public bool Visible;
        public Action<bool>? VisibilityChanged;
    }

    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    public static bool IsInitialized => s_state.Value.Initialized;

    public static bool IsVisible => s_state.Value.Visible;

    /// <summary>
    /// Gives the live list, not a copy, so adding or removing a container while enumerating it
    /// breaks the enumeration.
    /// </summary>
    public static IReadOnlyList<object> Containers => s_state.Value.Containers;

    /// <summary>Raised with the new visibility when the panel is shown or hidden.</summary>
    public static event Action<bool> VisibilityChanged
    {
        // Handlers are stored with the current device, so one must be removed while the same
        // device is current.
        add => s_state.Value.VisibilityChanged += value;
        remove => s_state.Value.VisibilityChanged -= value;
    }

    public static void Initialize() => s_state.Value.Initialized = true;

    public static void AddOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var state = s_state.Value;
        // Contains compares with Equals, so a container equal to a registered one is not added.
        if (!state.Containers.Contains(container)) state.Containers.Add(container);
    }

    public static void RemoveOptionContainer(object container) => s_state.Value.Containers.Remove(container);

    public static void Show() => SetVisible(true);

    public static void Hide() => SetVisible(false);

    /// <summary>The rows of one options object, by category, then sort order, then name.</summary>
    public static IReadOnlyList<DebugOption> Describe(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var rows = new List<DebugOption>();
        // DeclaredOnly leaves out inherited members: only those declared by the object's own class
        // become rows.
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var type = container.GetType();
        foreach (var property in type.GetProperties(Public))
        {
            if (property.GetCustomAttribute<CategoryAttribute>() is not { } category) continue;
            var range = property.GetCustomAttribute<NumberRangeAttribute>();
            // A bool or int without a setter, or a property of another type such as string, falls
            // through to read-only text.
            var kind = property.PropertyType == typeof(bool) && property.CanWrite ? DebugOptionKind.Switch
                : property.PropertyType == typeof(int) && property.CanWrite ? DebugOptionKind.Number
                : DebugOptionKind.ReadOnlyText;
            rows.Add(new DebugOption(container, property, category.Category, kind, property.GetCustomAttribute<SortAttribute>()?.Order, range));
        }
        foreach (var method in type.GetMethods(Public))
        {
            if (method.IsSpecialName || method.GetParameters().Length != 0 || method.GetCustomAttribute<CategoryAttribute>() is not { } category) continue;
            rows.Add(new DebugOption(container, method, category.Category, DebugOptionKind.Action, method.GetCustomAttribute<SortAttribute>()?.Order, null));
        }
        // Unsorted options count as int.MaxValue: orders 2, none, 1 come out as 1, 2, none.
        return rows.OrderBy(r => r.Category, StringComparer.Ordinal).ThenBy(r => r.Sort ?? int.MaxValue).ThenBy(r => r.Name, StringComparer.Ordinal).ToArray();
    }

    private static void SetVisible(bool visible)
    {
        var state = s_state.Value;
        if (state.Visible == visible) return;
        // Stored before the event is raised, so a handler reads the new IsVisible and a repeated
        // Show inside it returns early.
        state.Visible = visible;
        state.VisibilityChanged?.Invoke(visible);
    }
}
