/*
 * Reads the public static fields of PrefKeys by reflection and fails, naming the repeats, when two
 * fields hold the same text; the comparison is ordinal, so case matters.
 */
using System.Reflection;

namespace Ridgehaul.Tests.Services;

public class PrefKeysTests
{
    [Fact]
    public void Every_preference_key_is_declared_once()
    {
        var names = typeof(PrefKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => f.GetValue(null)!.ToString()!)
            .ToList();
        // A known key must turn up first, since an empty list would pass the duplicate check.
        Assert.Contains("coins", names);

        var twice = names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "Declared more than once: " + string.Join(", ", twice));
    }
}
