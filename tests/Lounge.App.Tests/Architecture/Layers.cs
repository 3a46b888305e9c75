using System.Reflection;

namespace Lounge.App.Tests.Architecture;

/// <summary>
/// The layers of the program, lowest first, and the few upward calls the design allows (docs/architecture.md):
/// the assemblies, and the system's subsystems by namespace.
/// </summary>
public static class Layers
{
    public static readonly string[] Assemblies = ["Lounge.Engine", "Lounge.Engine.Raylib", "Lounge.Platform", "Lounge", "Lounge.App"];

    public static readonly string[] Subsystems =
    [
        "Lounge.Framework", "Lounge.Net", "Lounge.Party", "Lounge.UI", "Lounge.Screens",
        "Lounge.Games.Word", "Lounge.Games.Arena", "Lounge.Services", "Lounge.Timelines", "Lounge.Composition",
    ];

    /// <summary>Why the reference from one type to another climbs the layers, or null when it does not.</summary>
    public static string? Violation(Type from, Type to)
    {
        int fromAssembly = AssemblyRank(from), toAssembly = AssemblyRank(to);
        if (fromAssembly >= 0 && toAssembly > fromAssembly)
            return $"assembly {from.Assembly.GetName().Name} refers to {to.Assembly.GetName().Name}";
        int source = SubsystemRank(from), target = SubsystemRank(to);
        if (source < 0) return from.Assembly.GetName().Name == "Lounge" ? $"{from.Namespace} is in no subsystem" : null;
        if (target <= source || Allowed(source, target)) return null;
        return $"{Subsystems[source]} refers to {Subsystems[target]}";
    }

    /// <summary>Every offending edge among the types of the given assemblies, as "Type -> Type (why)".</summary>
    public static IReadOnlyList<string> Violations(IEnumerable<Assembly> assemblies) =>
        Violations(assemblies.SelectMany(a => a.GetTypes()));

    public static IReadOnlyList<string> Violations(IEnumerable<Type> types) =>
        types.Where(t => t.Namespace?.StartsWith("Lounge", StringComparison.Ordinal) == true)
            .SelectMany(t => TypeReferences.Of(t).Select(to => (From: TypeReferences.Owner(t), To: to)))
            .Where(e => e.From != e.To)
            .Select(e => Violation(e.From, e.To) is { } why ? $"{Name(e.From)} -> {Name(e.To)} ({why})" : null)
            .OfType<string>()
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();

    // Framework and Party open the UI's overlays, windows and dialogs; subsystems up to the arena games report to Services.
    private static bool Allowed(int source, int target) =>
        (Subsystems[target] == "Lounge.UI" && Subsystems[source] is "Lounge.Framework" or "Lounge.Party")
        || (Subsystems[target] == "Lounge.Services" && source <= Array.IndexOf(Subsystems, "Lounge.Games.Arena"));

    private static int AssemblyRank(Type type) => Array.IndexOf(Assemblies, type.Assembly.GetName().Name);

    private static int SubsystemRank(Type type)
    {
        for (var i = Subsystems.Length - 1; i >= 0; i--)
            if (InNamespace(type, Subsystems[i])) return i;
        return -1;
    }

    private static bool InNamespace(Type type, string ns) =>
        type.Namespace is { } n && (n == ns || n.StartsWith(ns + ".", StringComparison.Ordinal));

    private static string Name(Type type) => type.FullName ?? type.Name;
}
