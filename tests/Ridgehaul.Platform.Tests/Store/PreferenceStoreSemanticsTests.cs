/*
 * Each rule runs twice, once on the memory store and once on the file store, because every test
 * takes its store name from Kinds and builds the store through Open. xUnit makes a new instance of
 * the class for each case, so a case starts with its own empty folder, and Dispose removes it
 * afterwards.
 */
namespace Ridgehaul.Platform.Tests.Store;

/// <summary>Behaviour both stores must share, so the headless harness sees what the game sees.</summary>
public sealed class PreferenceStoreSemanticsTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>
    /// Any name other than "memory" gives the file store. Its clock is fixed, so no result depends
    /// on when the test runs.
    /// </summary>
    private IPreferenceStore Open(string kind) => kind == "memory"
        ? new MemoryPreferenceStore()
        : new FilePreferenceStore(_dir.File("prefs.json"), new MemoryLog(), () => new DateTime(2024, 1, 1));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AbsentKeysReadZeroAndDoNotExist(string kind)
    {
        var store = Open(kind);

        Assert.Equal(0, store.GetInt("missing"));
        // The bits are compared because 0f == -0f is true, so a plain equality check would let a
        // negative zero through.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(store.GetFloat("missing"))); // +0, not -0
        Assert.False(store.HasKey("missing"));
        Assert.Empty(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysAreCaseSensitive(string kind)
    {
        var store = Open(kind);

        store.SetInt("coins", 5);
        store.SetInt("Coins", 7);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("Coins"));
        Assert.False(store.HasKey("COINS"));
        Assert.Equal(2, store.Keys.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void WritingTheOtherTypeReplacesTheValueAndTheWrongTypeReadsZero(string kind)
    {
        var store = Open(kind);

        store.SetInt("volume", 3);
        Assert.Equal(0f, store.GetFloat("volume"));

        store.SetFloat("volume", 0.75f);
        Assert.Equal(0.75f, store.GetFloat("volume"));
        Assert.Equal(0, store.GetInt("volume"));

        store.SetInt("volume", 9);
        Assert.Equal(9, store.GetInt("volume"));
        Assert.Equal(0f, store.GetFloat("volume"));
        // Ints and floats share one set of keys, so three writes under "volume" leave one entry.
        Assert.Single(store.Keys);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void NullKeyIsRefused(string kind)
    {
        var store = Open(kind);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetFloat(null!));
        Assert.Throws<ArgumentNullException>(() => store.HasKey(null!));
    }
}
