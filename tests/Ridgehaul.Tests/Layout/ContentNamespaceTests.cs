/*
 * Scans the types of the Ridgehaul.Content namespace by reflection and fails with a list of those
 * that reach into scenes. ProblemsIn looks at one type's base, interfaces, fields, properties and
 * methods, and hands each method body to MembersUsedBy, which decodes the IL and resolves the
 * members it names. IsSceneType decides what counts as a scene type, and Touches applies it to a
 * resolved member. The second test runs the same scan over three nested fixtures, so a scan that
 * had stopped finding anything would fail there.
 */
using System.Reflection;
using System.Reflection.Emit;
using Ridgehaul.Content;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Layout;

/// <summary>
/// The content wing is data and pure computation: no type in it may touch scene objects, scenes,
/// components or behaviours, in a signature or in a method body. Builders belong in the scenes wing.
/// </summary>
public class ContentNamespaceTests
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a member is reported under the type that
    /// declares it; the base type gets its own check in ProblemsIn.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                     | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_content_type_refers_to_scene_objects_scenes_components_or_behaviours()
    {
        var contentTypes = typeof(CourseData).Assembly.GetTypes()
            .Where(t => t.Namespace == "Ridgehaul.Content")
            .ToArray();
        // Guards the filter: with a renamed namespace the list would be empty and the scan would
        // pass without looking at anything.
        Assert.Contains(typeof(LevelCatalogue), contentTypes);

        // A body that uses the same member twice yields the same line twice, hence Distinct.
        var problems = contentTypes.SelectMany(ProblemsIn).Distinct().OrderBy(p => p).ToList();

        Assert.True(problems.Count == 0, "Content types that reach into scenes:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_rule_sees_a_behaviour_in_a_signature_and_in_a_method_body()
    {
        Assert.NotEmpty(ProblemsIn(typeof(SignatureFixture)));
        Assert.NotEmpty(ProblemsIn(typeof(BodyFixture)));
        Assert.Empty(ProblemsIn(typeof(CleanFixture)));
    }

    private static bool IsSceneType(Type? t)
    {
        if (t == null) return false;
        // Arrays, by-ref and pointer types are judged by their element, so SceneObject[] counts as
        // SceneObject.
        if (t.HasElementType) return IsSceneType(t.GetElementType());
        // A constructed type counts through its arguments: List<Scene> is caught although List
        // itself is harmless.
        if (t.IsGenericType && t.GetGenericArguments().Any(IsSceneType)) return true;
        // A bare type parameter is not counted. This has to come before the last test, where
        // IsAssignableFrom answers true for a parameter constrained to Component.
        if (t.IsGenericParameter) return false;
        return t == typeof(SceneObject) || t == typeof(Scene) || t == typeof(Transform)
               || typeof(Component).IsAssignableFrom(t);
    }

    private static IEnumerable<string> ProblemsIn(Type type)
    {
        string name = type.FullName ?? type.Name;
        if (IsSceneType(type.BaseType)) yield return $"{name}: derives from {type.BaseType!.Name}";
        foreach (var i in type.GetInterfaces().Where(IsSceneType)) yield return $"{name}: implements {i.Name}";

        foreach (var f in type.GetFields(All).Where(f => IsSceneType(f.FieldType)))
            yield return $"{name}.{f.Name}: field of type {f.FieldType.Name}";
        foreach (var p in type.GetProperties(All).Where(p => IsSceneType(p.PropertyType)))
            yield return $"{name}.{p.Name}: property of type {p.PropertyType.Name}";

        // Property accessors are among the methods, and the static constructor among the
        // constructors, so static field initialisers are scanned too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi && IsSceneType(mi.ReturnType)) yield return $"{name}.{m.Name}: returns {mi.ReturnType.Name}";
            foreach (var p in m.GetParameters().Where(p => IsSceneType(p.ParameterType)))
                yield return $"{name}.{m.Name}: takes {p.ParameterType.Name}";
            // Null for a method without IL, such as an abstract or interface method; its signature
            // has been checked by then.
            var body = m.GetMethodBody();
            if (body == null) continue;
            foreach (var l in body.LocalVariables.Where(l => IsSceneType(l.LocalType)))
                yield return $"{name}.{m.Name}: local of type {l.LocalType.Name}";
            foreach (var used in MembersUsedBy(m, body))
                yield return $"{name}.{m.Name}: uses {used}";
        }
    }

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: FE 01 is
    /// -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    // Walks the method's IL and resolves every type, field and method token it names.
    private static IEnumerable<string> MembersUsedBy(MethodBase method, MethodBody body)
    {
        var il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, and ResolveMember needs these
        // arguments to resolve them.
        var typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int pos = 0;
        while (pos < il.Length)
        {
            // FE announces a two-byte opcode. The position moves only after both reads of il[pos],
            // and then stands on the operand.
            short value = il[pos] == 0xFE ? (short)(0xFE00 | il[pos + 1]) : il[pos];
            pos += il[pos] == 0xFE ? 2 : 1;
            var op = OpCodesByValue[value];
            int size = OperandSize(op.OperandType, il, pos);
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                int token = BitConverter.ToInt32(il, pos);
                MemberInfo? member = null;
                // A token rejected with an ArgumentException leaves member null, and the walk goes
                // on with the next instruction.
                try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                catch (ArgumentException) { }
                if (member != null && Touches(member)) yield return member.DeclaringType?.Name + "." + member.Name;
            }
            pos += size;
        }
    }

    private static bool Touches(MemberInfo member) => member switch
    {
        Type t => IsSceneType(t),
        FieldInfo f => IsSceneType(f.DeclaringType) || IsSceneType(f.FieldType),
        MethodInfo m => IsSceneType(m.DeclaringType) || IsSceneType(m.ReturnType) || m.GetParameters().Any(p => IsSceneType(p.ParameterType)),
        ConstructorInfo c => IsSceneType(c.DeclaringType) || c.GetParameters().Any(p => IsSceneType(p.ParameterType)),
        _ => false,
    };

    /// <summary>
    /// Expects pos on the first operand byte. A wrong size would make the walk read operand bytes
    /// as opcodes. A switch holds a count and then four bytes per target, so three targets take 4 +
    /// 12 = 16 bytes.
    /// </summary>
    private static int OperandSize(OperandType type, byte[] il, int pos) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, pos),
        _ => 4,
    };

    private static class SignatureFixture
    {
        public static bool IsOn(Behaviour b) => b.Enabled;
    }

    /// <summary>
    /// The signature names only object and string, so a finding has to come from the body.
    /// </summary>
    private static class BodyFixture
    {
        public static string NameOf(object o) => (o as SceneObject)?.Name ?? "";
    }

    /// <summary>
    /// Shows that the scan does not simply report everything.
    /// </summary>
    private static class CleanFixture
    {
        public static float Twice(float x) => x * 2f;
    }
}
