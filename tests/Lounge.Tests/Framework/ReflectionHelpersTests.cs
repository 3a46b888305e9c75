/*
 * Checks ReflectionHelpers: sorting values into type codes, reading and writing members by name,
 * member paths, field copies, construction and type searches. The private Holder class supplies a
 * member for each kind of access, and its public getters let a test confirm a write without using
 * the helpers under test. Many misses return a default, null or false, while SetMemberValue and
 * GetFieldPath throw.
 */
using System.Reflection;
using Lounge.Framework.Core;
using Lounge.Framework.Validation;
namespace Lounge.Tests.Framework;

public sealed class ReflectionHelpersTests
{
    private enum Colour { Red }

    private class Holder
    {
        private int _secret = 7;
        private static string s_shared = "static";
        public Holder? Child;
        public int Visible { get; private set; }
        public int ReadOnly => 1;
        public string Label { get; set; } = "";
        private string Hidden { get; } = "hidden";

        /// <summary>
        /// Private, so it can be reached from the test class only through reflection.
        /// </summary>
        private Holder(int start) => Visible = start;

        public Holder() { }

        public int Secret => _secret;
        public static string Shared => s_shared;
        public string HiddenValue => Hidden;
    }

    /// <summary>
    /// Null, enums, bytes and chars are all reported as strings, unlike Type.GetTypeCode, which
    /// gives Empty for null and the underlying number type for an enum.
    /// </summary>
    [Theory]
    [InlineData(null, TypeCode.String)]
    [InlineData(Colour.Red, TypeCode.String)]
    [InlineData((byte)1, TypeCode.String)]
    [InlineData((sbyte)1, TypeCode.String)]
    [InlineData('c', TypeCode.String)]
    [InlineData(true, TypeCode.Boolean)]
    [InlineData((short)1, TypeCode.Int16)]
    [InlineData(1, TypeCode.Int32)]
    [InlineData(1L, TypeCode.Int64)]
    [InlineData(1UL, TypeCode.UInt64)]
    [InlineData(1.5f, TypeCode.Single)]
    [InlineData(1.5, TypeCode.Double)]
    [InlineData("text", TypeCode.String)]
    public void Values_are_classified_for_analytics(object? value, TypeCode expected) =>
        Assert.Equal(expected, ReflectionHelpers.GetObjectTypeCode(value));

    [Fact]
    public void Members_are_read_and_written_by_name()
    {
        var holder = new Holder { Child = new Holder() };
        Assert.Equal(7, ReflectionHelpers.AccessInternalField<int>(typeof(Holder), holder, "_secret"));
        // The field holds an int and is not widened to long; a type mismatch gives the default, 0.
        Assert.Equal(0L, ReflectionHelpers.AccessInternalField<long>(typeof(Holder), holder, "_secret"));
        // A static field needs no instance, so null is accepted here.
        Assert.Equal("static", ReflectionHelpers.AccessInternalField<string>(typeof(Holder), null, "s_shared"));
        Assert.Equal("hidden", ReflectionHelpers.AccessInternalProperty<string>(typeof(Holder), holder, "Hidden"));
        Assert.Null(ReflectionHelpers.AccessInternalField<string>(typeof(Holder), holder, ""));

        ReflectionHelpers.SetInternalFieldValue(holder, "_secret", 9);
        // A value of the wrong type is dropped without an exception, so the 9 written just before
        // remains.
        ReflectionHelpers.SetInternalFieldValue(holder, "_secret", "wrong type");
        Assert.Equal(9, holder.Secret);
        Assert.True(ReflectionHelpers.SetPropertyValue(holder, "Label", "set"));
        Assert.Equal("set", holder.Label);
        Assert.False(ReflectionHelpers.SetPropertyValue(holder, "Missing", 1));

        // The private setter is used, which ordinary code outside Holder could not call.
        ReflectionHelpers.SetMemberValue(typeof(Holder).GetProperty("Visible")!, holder, 5);
        Assert.Equal(5, holder.Visible);
        var noSetter = Assert.Throws<ArgumentException>(() => ReflectionHelpers.SetMemberValue(typeof(Holder).GetProperty("ReadOnly")!, holder, 2));
        Assert.Equal("Property ReadOnly has no setter", noSetter.Message);
        var method = Assert.Throws<ArgumentException>(() => ReflectionHelpers.SetMemberValue(typeof(Holder).GetMethod("ToString")!, holder, 2));
        Assert.StartsWith("Can't set the value of a ", method.Message);
    }

    [Fact]
    public void Paths_copies_and_constructors()
    {
        var inner = new Holder();
        var root = new Holder { Child = new Holder { Child = inner } };
        // Returns the object that owns the last member of the path, so "Child.Child" stops one
        // step early, at root.Child.
        Assert.Same(root.Child, ReflectionHelpers.GetParentObject("Child.Child", root));
        // The path leaves out the lambda parameter, and the null-forgiving marks leave no trace in
        // the expression. A body that is not a member access, such as the constant 3, has no path
        // and throws.
        Assert.Equal("Child.Child.Visible", ReflectionHelpers.GetFieldPath<Holder, int>(h => h.Child!.Child!.Visible));
        Assert.Throws<InvalidOperationException>(() => ReflectionHelpers.GetFieldPath<Holder, int>(h => 3));

        var copy = new Holder();
        ReflectionHelpers.CopyFields(root, copy, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        // The copy is shallow: both holders now refer to the same child.
        Assert.Same(root.Child, copy.Child);

        // The int argument selects the private constructor, which stores 4 in Visible.
        Assert.Equal(4, ReflectionHelpers.CreateInstanceByReflection<Holder>(4).Visible);
    }

    [Fact]
    public void Type_searches_find_the_system_types()
    {
        Assert.True(ReflectionHelpers.TypeIsDefined(typeof(GameController).FullName!));
        Assert.False(ReflectionHelpers.TypeIsDefined("Nowhere.Nothing"));
        // This search accepts the short type name, while TypeIsDefined is given the full name with
        // its namespace.
        Assert.Same(typeof(GameController), ReflectionHelpers.GetTypeInAllDependentAssemblies(nameof(GameController)));
        Assert.Contains(typeof(ReflectionHelpersTests), ReflectionHelpers.GetTypesInAllDependentAssemblies(t => t == typeof(ReflectionHelpersTests)));
        Assert.Null(ReflectionHelpers.GetTypesInAssembly(null, _ => true));
        // The first filter picks assemblies and the second picks types within them; ZelkAsset is
        // found because it is abstract.
        Assert.Contains(typeof(ZelkAsset), ReflectionHelpers.GetTypesInLoadedAssemblies(a => a == typeof(ZelkAsset).Assembly, t => t.IsAbstract)!);
    }
}
