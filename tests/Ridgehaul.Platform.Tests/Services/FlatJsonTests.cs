/*
 * Checks that FlatJson fills the public fields and properties of a plain type from one JSON
 * object. A key that is missing or has the wrong type leaves its default and the read still
 * succeeds; only text that is not a JSON object makes it fail. TryRead reports failure through its
 * result and an error text, while Read returns the defaults and writes to a log.
 */
namespace Ridgehaul.Platform.Tests.Services;

public sealed class FlatJsonTests
{
    /// <summary>
    /// Mixes fields, a settable property, an init-only one and a computed one, so each way of
    /// storing a value is covered.
    /// </summary>
    public sealed class Settings
    {
        public string Name = "driver";
        public int Level = 2;
        public float Volume = 0.5f;
        public bool Enabled = true;
        public long Coins { get; set; } = 7;
        public double Ratio { get; init; } = 1.5;
        public int Computed => Level * 2;
    }

    public sealed record Profile(string Name, int Wins);

    [Fact]
    public void Every_supported_type_is_read_by_exact_name()
    {
        // Coins exceeds the range of int and so needs the long path. Computed has no setter: its
        // 99 is ignored and it stays Level * 2 = 8.
        string json = """{"Name":"Ada","Level":4,"Volume":0.25,"Enabled":false,"Coins":9000000000,"Ratio":2.5,"Computed":99}""";

        Assert.True(FlatJson.TryRead(json, out Settings s, out string? error), error);

        Assert.Null(error);
        Assert.Equal("Ada", s.Name);
        Assert.Equal(4, s.Level);
        Assert.Equal(0.25f, s.Volume);
        Assert.False(s.Enabled);
        Assert.Equal(9_000_000_000L, s.Coins);
        Assert.Equal(2.5, s.Ratio);
        Assert.Equal(8, s.Computed);
    }

    /// <summary>
    /// Names are case-sensitive, nested values are skipped, and nothing is converted: "3" is no
    /// int, 1 is no bool, 3.5 is not cut to 3. Numbers too large for int or float, such as 1e60,
    /// also leave the default.
    /// </summary>
    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"level":9,"NAME":"x"}""")]
    [InlineData("""{"Unknown":1,"Nested":{"Level":9}}""")]
    [InlineData("""{"Level":"3","Name":5,"Volume":true,"Enabled":1,"Coins":1.5,"Ratio":null}""")]
    [InlineData("""{"Level":3.5}""")]
    [InlineData("""{"Level":99999999999}""")]
    [InlineData("""{"Volume":1e60}""")]
    [InlineData("""{"Name":null,"Level":[1],"Enabled":{}}""")]
    public void Missing_miscased_and_wrong_typed_keys_keep_defaults(string json)
    {
        var defaults = new Settings();

        Assert.True(FlatJson.TryRead(json, out Settings s, out string? error), error);

        Assert.Equal(defaults.Name, s.Name);
        Assert.Equal(defaults.Level, s.Level);
        Assert.Equal(defaults.Volume, s.Volume);
        Assert.Equal(defaults.Enabled, s.Enabled);
        Assert.Equal(defaults.Coins, s.Coins);
        Assert.Equal(defaults.Ratio, s.Ratio);
    }

    /// <summary>
    /// Covers broken syntax and text after the object, but also valid JSON whose root is an array,
    /// number, string or null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("""{"Level":}""")]
    [InlineData("""{"Level":1} {"Level":2}""")]
    [InlineData("""{'Level':1}""")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    public void Malformed_input_fails_with_a_message_and_defaults(string? json)
    {
        bool ok = FlatJson.TryRead(json, out Settings s, out string? error);

        Assert.False(ok);
        Assert.False(string.IsNullOrWhiteSpace(error));
        // Even after a failure the result is a usable object holding its defaults, not null.
        Assert.Equal(2, s.Level);
        Assert.Equal("driver", s.Name);
    }

    [Fact]
    public void Hand_edited_comments_and_trailing_commas_are_tolerated()
    {
        Assert.True(FlatJson.TryRead("{ // tuned\n \"Level\": 5, }", out Settings s, out _));
        Assert.Equal(5, s.Level);
    }

    [Fact]
    public void Given_defaults_are_copied_not_changed()
    {
        // Level 1 differs from the type's own 2, so finding 1 in the result proves the given
        // object was the starting point.
        var defaults = new Settings { Level = 1 };

        Assert.True(FlatJson.TryRead("""{"Name":"new"}""", defaults, out Settings s, out _));

        Assert.NotSame(defaults, s);
        Assert.Equal("driver", defaults.Name);
        Assert.Equal("new", s.Name);
        Assert.Equal(1, s.Level);
    }

    [Fact]
    public void Positional_records_are_filled_through_their_init_properties()
    {
        // Name is absent from the text and has to keep the value from the given record.
        Profile p = FlatJson.Read("""{"Wins":3}""", new Profile("anon", 0));

        Assert.Equal(new Profile("anon", 3), p);
    }

    [Fact]
    public void Read_logs_malformed_input_and_wrong_types_and_returns_defaults()
    {
        var log = new MemoryLog();
        var defaults = new Profile("anon", 1);

        // Broken text fails as a whole, while the wrong type below concerns one key; both end in
        // the defaults but are logged with different messages.
        Profile broken = FlatJson.Read("{oops", defaults, log);
        Profile typed = FlatJson.Read("""{"Wins":"many"}""", defaults, log);

        Assert.Equal(defaults, broken);
        Assert.Equal(defaults, typed);
        Assert.Contains(log.Lines, l => l.StartsWith("error: Profile: malformed JSON", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("'Wins' should be a whole number, found a string"));
    }
}
