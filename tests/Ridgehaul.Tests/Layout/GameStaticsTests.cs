/*
 * Takes the values left by one FreshStart as the baseline, overwrites each writable public static
 * field with something else, calls FreshStart again and lists the fields that differ from the
 * baseline. Dirty picks the other value from the field's type and fresh value, with ConcreteFor
 * supplying a class when the type cannot be instantiated itself.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Ridgehaul.Tests.Layout;

/// <summary>
/// <see cref="GameStatics.FreshStart"/> is the one list of the game's mutable statics. Every public
/// static field is dirtied here, and each one a fresh start does not put back is named.
/// </summary>
public class GameStaticsTests
{
    [Fact]
    public void A_fresh_start_puts_back_every_public_static_field_of_the_game()
    {
        // Constants and readonly fields are left out because a fresh start could not reassign
        // them, and open generic types because their statics have no value to read.
        var fields = typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly)
            .ToList();
        Assert.Contains(fields, f => f.Name == nameof(GamePlay.strt));

        // The baseline must come from a fresh start, as tests run earlier may have changed the
        // statics.
        GameStatics.FreshStart();
        var fresh = fields.ToDictionary(f => f, f => f.GetValue(null));
        var problems = new List<string>();
        foreach (var f in fields)
        {
            object? dirty = Dirty(f.FieldType, fresh[f]);
            // Null is a usable dirty value for a reference that was set, but not for one that was
            // already null.
            if (dirty == null && fresh[f] == null) { problems.Add($"{Name(f)}: the test cannot dirty a {f.FieldType.Name}"); continue; }
            f.SetValue(null, dirty);
        }

        GameStatics.FreshStart();

        // Classes without their own Equals compare by reference, so a field given a new instance
        // by each fresh start would be reported.
        foreach (var f in fields.Where(f => !Equals(f.GetValue(null), fresh[f])))
            problems.Add($"{Name(f)} is not put back by GameStatics.FreshStart");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    // A value other than the fresh one.
    private static object? Dirty(Type type, object? fresh) => fresh switch
    {
        int i => i + 7,
        float x => x + 1.5f,
        bool b => !b,
        Vector3 v => v + new Vector3(1f, 2f, 3f),
        string s => s + "-dirty",
        not null when !type.IsValueType => null,
        null when type == typeof(string) => "dirty",
        null when type.IsClass && !type.IsAbstract && !typeof(Delegate).IsAssignableFrom(type) => RuntimeHelpers.GetUninitializedObject(type),
        null => ConcreteFor(type) is { } concrete ? RuntimeHelpers.GetUninitializedObject(concrete) : null,
        _ => null,
    };

    /// <summary>
    /// Returns the first loaded class assignable to the type, or null if there is none. Assemblies
    /// whose types cannot all be loaded are passed over.
    /// </summary>
    private static Type? ConcreteFor(Type type) => AppDomain.CurrentDomain.GetAssemblies()
        .SelectMany(a => { try { return a.GetTypes(); } catch (ReflectionTypeLoadException) { return Array.Empty<Type>(); } })
        .FirstOrDefault(t => t.IsClass && !t.IsAbstract && !t.IsGenericTypeDefinition && type.IsAssignableFrom(t));
}
