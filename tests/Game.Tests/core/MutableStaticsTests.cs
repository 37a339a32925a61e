using System.Reflection;
using System.Runtime.CompilerServices;
using DrivingSchool.Game;

namespace DrivingSchool.Tests.Game;

/// <summary>
/// State of a running game lives on its runtime's services: a static that can change would be shared by every game
/// in the process. This names each one the game's assembly declares.
/// </summary>
public class MutableStaticsTests
{
    private const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Each static field that is neither const nor readonly, static auto-property with a setter and static
    /// event of <paramref name="types"/>, as "Type.Member"; what the compiler made for itself is skipped.</summary>
    internal static IReadOnlyList<string> MutableStatics(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (var type in types.Where(t => !Generated(t)))
        {
            var events = type.GetEvents(Declared).Select(e => e.Name).ToHashSet();
            foreach (var e in events) found.Add($"{type.FullName}.{e} (event)");
            foreach (var field in type.GetFields(Declared))
            {
                if (field.IsLiteral || field.IsInitOnly || events.Contains(field.Name)) continue;
                if (AutoPropertyOf(field) is { } property) found.Add($"{type.FullName}.{property} (property with a setter)");
                else if (!field.IsDefined(typeof(CompilerGeneratedAttribute))) found.Add($"{type.FullName}.{field.Name} (field)");
            }
        }
        return found;
    }

    // An auto-property's value is kept in a field the compiler names "<Name>k__BackingField".
    private static string? AutoPropertyOf(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? field.Name[1..field.Name.IndexOf('>')] : null;

    private static bool Generated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    [Fact]
    public void The_game_declares_no_static_that_can_change()
    {
        var offenders = MutableStatics(typeof(GameBoot).Assembly.GetTypes());
        Assert.True(offenders.Count == 0, "Mutable statics in the game (keep such state on GameServices):\n" + string.Join("\n", offenders));
    }

    public static TheoryData<Type, string[]> Planted => new()
    {
        { typeof(Planted.Field), ["Field.Count (field)"] },
        { typeof(Planted.SettableProperty), ["SettableProperty.Current (property with a setter)"] },
        { typeof(Planted.PrivatelySettableProperty), ["PrivatelySettableProperty.Last (property with a setter)"] },
        { typeof(Planted.Event), ["Event.Shown (event)"] },
        { typeof(Planted.Nested.Inner), ["Nested+Inner.Level (field)"] },
        { typeof(Planted.Fixed), [] },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void Each_kind_of_mutable_static_is_named_and_fixed_ones_are_not(Type type, string[] expected) =>
        Assert.Equal(expected.Select(e => typeof(Planted).Namespace + "." + nameof(Planted) + "+" + e),
            MutableStatics([type]));
}

/// <summary>Offenders planted for the guard above, one kind of static each, and one with only statics that cannot change.</summary>
#pragma warning disable CA2211, CA1805, CS0067, CS0649
internal static class Planted
{
    public static class Field
    {
        public static int Count;
    }

    public static class SettableProperty
    {
        public static string? Current { get; set; }
    }

    public static class PrivatelySettableProperty
    {
        public static string? Last { get; private set; }
        public static void Set(string s) => Last = s;
    }

    public static class Event
    {
        public static event Action? Shown;
    }

    public static class Nested
    {
        public static class Inner
        {
            public static int Level = 1;
        }
    }

    public static class Fixed
    {
        public const int Limit = 3;
        public static readonly int[] Table = [1, 2];
        public static IReadOnlyList<int> List { get; } = [1];
        public static int Doubled => Limit * 2;
        public static Func<int, int> Twice => x => Enumerable.Range(0, x).Count(i => i >= 0) * 2; // its lambdas' caches are the compiler's
    }
}
#pragma warning restore CA2211, CA1805, CS0067, CS0649
