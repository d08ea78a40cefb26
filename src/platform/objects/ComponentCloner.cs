using System.Collections;
using System.Reflection;

namespace Ridgehaul.Platform;

/// <summary>
/// Copies the wiring of one component onto another of the same type: public fields for behaviours
/// (their private state starts fresh), every field marked <see cref="CopiedAttribute"/> otherwise.
/// Arrays and lists are copied, not shared.
/// </summary>
internal static class ComponentCloner
{
    public static void CopyFields(Component from, Component to, Func<object?, object?> remap)
    {
        for (var type = from.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                bool copy = f.IsPublic ? f.GetCustomAttribute<NotCopiedAttribute>() == null : f.GetCustomAttribute<CopiedAttribute>() != null;
                if (!copy) continue;
                f.SetValue(to, CopyValue(f.GetValue(from), remap));
            }
        }
    }

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case Delegate d when d.Target != null && !ReferenceEquals(remap(d.Target), d.Target):
                // A handler wired to something inside the template points at the copy's one.
                return Delegate.CreateDelegate(d.GetType(), remap(d.Target), d.Method);
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default:
                return remap(value);
        }
    }
}
