/*
 * Collects stateless reflection helpers that classify values, copy fields, reach members by name
 * and search loaded assemblies for types. Field access by name goes through FindField, which
 * climbs the base types, and type searches go through TypesOf, which copes with assemblies that
 * load only in part. The AccessInternal methods answer a missing member, or one of another type,
 * with the default value, so a caller cannot tell that from a member that holds the default.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Lounge.Framework.Validation;

/// <summary>Services over run-time type information: value classification, member access by name, type searches.</summary>
public static class ReflectionHelpers
{
    /// <summary>
    /// NonPublic covers private, protected and internal members; public ones are not found with
    /// these flags.
    /// </summary>
    private const BindingFlags InternalInstance = BindingFlags.Instance | BindingFlags.NonPublic;
    private const BindingFlags InternalStatic = BindingFlags.Static | BindingFlags.NonPublic;

    /// <summary>The type code an analytics parameter value is reported under; an absent value is text.</summary>
    public static TypeCode GetObjectTypeCode(object? value) => value is null ? TypeCode.String : GetTypeTypeCode(value.GetType());

    /// <summary>Enumerations, 8-bit integers, characters, dates and objects are reported as text.</summary>
    public static TypeCode GetTypeTypeCode(Type type)
    {
        // Tested first because Type.GetTypeCode returns the code of an enumeration's underlying
        // integer, such as Int32.
        if (type.IsEnum) return TypeCode.String;
        var code = Type.GetTypeCode(type);
        return code switch
        {
            TypeCode.Boolean or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64
                or TypeCode.UInt64 or TypeCode.Single or TypeCode.Double or TypeCode.Decimal => code,
            _ => TypeCode.String,
        };
    }

    /// <summary>
    /// A shallow copy: objects held in reference fields end up shared. The target must be of the
    /// source's type or derived from it, or SetValue throws.
    /// </summary>
    public static void CopyFields(object? source, object? target, BindingFlags bindingFlags)
    {
        if (source is null || target is null) return;
        // Forces instance fields whatever the caller passes: Public | Static becomes Public |
        // Instance. Private fields declared on base types are not returned by GetFields and so are
        // not copied.
        foreach (var field in source.GetType().GetFields(bindingFlags & ~BindingFlags.Static | BindingFlags.Instance))
            field.SetValue(target, field.GetValue(source));
    }

    /// <summary>
    /// Null means there was no assembly to search; an empty list means nothing matched.
    /// </summary>
    public static List<Type>? GetTypesInAssembly(Assembly? assembly, Func<Type, bool> predicate)
    {
        if (assembly is null) return null;
        return TypesOf(assembly).Where(predicate).ToList();
    }

    /// <summary>Matching types of every loaded module that is this library's or references it, in load order.</summary>
    public static List<Type> GetTypesInAllDependentAssemblies(Func<Type, bool> predicate)
    {
        var core = typeof(ReflectionHelpers).Assembly;
        var coreName = core.GetName().Name;
        var result = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                if (IsSharedSystemModule(assembly)) continue;
                // Only direct references count, compared by simple name without version.
                if (assembly != core && !assembly.GetReferencedAssemblies().Any(r => r.Name == coreName)) continue;
                result.AddRange(TypesOf(assembly).Where(predicate));
            }
            catch (Exception e) when (e is NotSupportedException or FileNotFoundException or BadImageFormatException)
            {
                // A module that cannot be read is skipped.
            }
        }
        return result;
    }

    /// <summary>
    /// Compares the short name, without namespace; if several types share it, the first in load
    /// order is returned.
    /// </summary>
    public static Type? GetTypeInAllDependentAssemblies(string typeName) =>
        GetTypesInAllDependentAssemblies(t => t.Name == typeName).FirstOrDefault();

    /// <summary>
    /// Sorting by full name makes the result independent of the order in which assemblies were
    /// loaded.
    /// </summary>
    public static List<Type> GetTypesInLoadedAssemblies(Func<Assembly, bool> assemblyPredicate, Func<Type, bool> predicate) =>
        AppDomain.CurrentDomain.GetAssemblies()
            .Where(assemblyPredicate)
            .OrderBy(a => a.FullName, StringComparer.CurrentCulture)
            .SelectMany(a => TypesOf(a).Where(predicate))
            .ToList();

    /// <summary>
    /// Expects the namespace as well, and a plus sign before a nested type, as in "A.B+C".
    /// </summary>
    public static bool TypeIsDefined(string fullname) =>
        AppDomain.CurrentDomain.GetAssemblies().Any(a => TypesOf(a).Any(t => t.FullName == fullname));

    public static void SetMemberValue(MemberInfo member, object? target, object? value)
    {
        switch (member)
        {
            case FieldInfo field:
                field.SetValue(target, value);
                break;
            case PropertyInfo property:
                // Private setters are accepted too; only a property with no setter at all is
                // refused.
                var setter = property.GetSetMethod(nonPublic: true) ?? throw new ArgumentException("Property " + property.Name + " has no setter");
                setter.Invoke(target, [value]);
                break;
            default:
                throw new ArgumentException("Can't set the value of a " + member.GetType().Name);
        }
    }

    /// <summary>The object holding the last field of a dot-separated field path.</summary>
    public static object? GetParentObject(string path, object? obj)
    {
        var names = path.Split('.');
        // Stops before the last name: "a.b.c" follows a, then b, and returns the object that holds
        // c. A single name returns the object passed in, and a missing field or null value on the
        // way gives null.
        for (var i = 0; i < names.Length - 1 && obj is not null; i++)
        {
            var field = FindField(obj.GetType(), names[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            obj = field?.GetValue(obj);
        }
        return obj;
    }

    /// <summary>
    /// A null object selects a static field. The field's declared type must be exactly T: an int
    /// field read as long or object gives the default.
    /// </summary>
    public static T? AccessInternalField<T>(Type? type, object? obj, string? name)
    {
        if (type is null || string.IsNullOrEmpty(name)) return default;
        var field = FindField(type, name, obj is null ? InternalStatic : InternalInstance);
        return field is not null && field.FieldType == typeof(T) ? (T?)field.GetValue(obj) : default;
    }

    /// <summary>
    /// Follows the rules of AccessInternalField, but without the climb through base types, so a
    /// private property must be declared on the given type itself.
    /// </summary>
    public static T? AccessInternalProperty<T>(Type? type, object? obj, string? name)
    {
        if (type is null || string.IsNullOrEmpty(name)) return default;
        var property = type.GetProperty(name, obj is null ? InternalStatic : InternalInstance);
        return property is not null && property.PropertyType == typeof(T) ? (T?)property.GetValue(obj) : default;
    }

    /// <summary>
    /// The search starts at TObject, not at the object's run-time type, so a field declared only on
    /// a derived class is not found. A missing field or a different type leaves everything
    /// unchanged, without an error.
    /// </summary>
    public static void SetInternalFieldValue<TObject, TValue>(TObject? obj, string name, TValue value)
    {
        var field = FindField(typeof(TObject), name, obj is null ? InternalStatic : InternalInstance);
        if (field is not null && field.FieldType == typeof(TValue)) field.SetValue(obj, value);
    }

    /// <summary>
    /// False means only that there is no such public instance property; one without a setter makes
    /// SetValue throw.
    /// </summary>
    public static bool SetPropertyValue<TObject, TValue>(TObject obj, string name, TValue value)
    {
        var property = typeof(TObject).GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property is null) return false;
        property.SetValue(obj, value);
        return true;
    }

    /// <summary>
    /// Considers only non-public constructors; if none fits the arguments, Activator throws
    /// MissingMethodException.
    /// </summary>
    public static T CreateInstanceByReflection<T>(params object[] arguments) =>
        (T)Activator.CreateInstance(typeof(T), InternalInstance, binder: null, arguments, culture: null)!;

    /// <summary>"a.b.c" for the accessor x => x.a.b.c.</summary>
    public static string GetFieldPath<TSource, TResult>(Expression<Func<TSource, TResult>> memberAccess)
    {
        var names = new Stack<string>();
        var expression = memberAccess.Body;
        // The compiler wraps the access in a conversion when the result type differs, for example
        // when an int member is returned as object.
        if (expression is UnaryExpression { NodeType: ExpressionType.Convert } convert) expression = convert.Operand;
        if (expression is not MemberExpression) throw new InvalidOperationException("The accessor does not read a member.");
        // Walks from the outside in, so x.a.b.c pushes c, b, a; the stack then enumerates in
        // reverse and the join gives "a.b.c".
        while (expression is MemberExpression member)
        {
            names.Push(member.Member.Name);
            expression = member.Expression;
        }
        return string.Join(".", names);
    }

    private static FieldInfo? FindField(Type type, string name, BindingFlags flags)
    {
        // Private fields of base types are only visible on the type that declares them.
        for (var t = type; t is not null; t = t.BaseType)
        {
            // Searching level by level means that the declaration nearest to the starting type
            // wins over a base field of the same name.
            var field = t.GetField(name, flags | BindingFlags.DeclaredOnly);
            if (field is not null) return field;
        }
        return null;
    }

    private static bool IsSharedSystemModule(Assembly assembly)
    {
        var name = assembly.GetName().Name ?? "";
        return name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    /// <summary>
    /// Must not become an iterator: GetTypes has to run inside this try, not later when the caller
    /// enumerates.
    /// </summary>
    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // The array holds null for each type that failed to load; the rest can still be used.
            return e.Types.Where(static t => t is not null)!;
        }
        catch (Exception ex) when (ex is NotSupportedException or FileNotFoundException or BadImageFormatException)
        {
            return [];
        }
    }
}
