/*
 * Feeds hand-written and generated text to ServerIconAD.ReadList directly, with no server, scene
 * or game running. A test builds a body, often through PromoRun.List and PromoRun.Entry, reads it,
 * and checks the entries returned and, where a MemoryLog is passed in, the lines written to it.
 * The two generating tests use fixed seeds, so a failing body comes up again on the next run, and
 * they take their raw material from the private helpers at the end. One test stands apart and
 * checks the store address built from an entry's bundle id.
 */
using System.Text;
using Ridgehaul.Platform;

namespace Ridgehaul.Tests.Promo;

public class PromoListReaderTests
{
    [Fact]
    public void Entries_are_read_by_field_name_in_server_order_with_missing_keys_left_at_defaults()
    {
        // PromoRun.Entry derives image_url and hit_link from the id, so id 7 gives the "u7" and
        // "h7" expected below. The second object carries a single key, to leave the other fields
        // untouched.
        string body = PromoRun.List(
            PromoRun.Entry(7, "com.maker.one", true, "http://127.0.0.1/a.png"),
            "{\"bundle_id\":\"com.maker.two\"}");

        var ads = ServerIconAD.ReadList(body);

        Assert.Equal(2, ads.Count);
        Assert.Equal(7, ads[0].id);
        Assert.Equal("com.maker.one", ads[0].bundle_id);
        Assert.Equal("u7", ads[0].image_url);
        Assert.True(ads[0].active);
        Assert.Equal("http://127.0.0.1/a.png", ads[0].image_link);
        Assert.Equal("h7", ads[0].hit_link);

        Assert.Equal("com.maker.two", ads[1].bundle_id);
        Assert.Equal(0, ads[1].id);
        Assert.False(ads[1].active);
        Assert.Null(ads[1].image_link);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("<html>oops</html>")]
    public void A_body_with_no_objects_gives_no_entries(string body)
    {
        Assert.Empty(ServerIconAD.ReadList(body));
    }

    [Fact]
    public void An_entry_that_is_not_one_object_is_logged_and_skipped_and_the_rest_are_read()
    {
        // The "}" inside the second entry's value cuts it in two pieces, neither of them an object.
        string body = PromoRun.List(
            PromoRun.Entry(1, "com.maker.one", true, "x"),
            "{\"id\":2,\"bundle_id\":\"com.bad}value\",\"active\":true}",
            PromoRun.Entry(3, "com.maker.three", true, "y"));
        var log = new MemoryLog();

        var ads = ServerIconAD.ReadList(body, log);

        // Positions in the log count pieces from zero, not ids: entry 1 is piece 0, the two halves
        // of the cut entry are pieces 1 and 2, and the entry with id 3 follows as piece 3.
        Assert.Equal(new[] { 1, 3 }, ads.Select(a => a.id));
        Assert.Contains(log.Lines, l => l.StartsWith("error: Promotion entry 1 skipped:"));
        Assert.Contains(log.Lines, l => l.StartsWith("error: Promotion entry 2 skipped:"));
    }

    [Fact]
    public void The_server_cannot_mark_an_entry_ready()
    {
        var ads = ServerIconAD.ReadList("[{\"id\":1,\"active\":true,\"ready\":true}]");
        // The key is present in the body with the value true, yet the field stays false. Other
        // code relies on ready meaning that the picture has arrived, so the list must not be able
        // to set it.
        Assert.False(Assert.Single(ads).ready);
    }

    [Theory]
    [InlineData("com.maker.one", "https://play.google.com/store/apps/details?id=com.maker.one")]
    [InlineData("a&b=c#d e", "https://play.google.com/store/apps/details?id=a%26b%3Dc%23d%20e")]
    [InlineData("x?id=evil/../y", "https://play.google.com/store/apps/details?id=x%3Fid%3Devil%2F..%2Fy")]
    public void The_store_address_carries_the_bundle_id_escaped(string bundle, string expected)
    {
        // Unescaped, an "&" would start a second query parameter and a "#" would cut the rest off
        // as a fragment, so the store would see a different id.
        Assert.Equal(expected, new IconAd { bundle_id = bundle }.StorePageAddress());
    }

    [Fact]
    public void Generated_bodies_never_make_the_reader_throw()
    {
        var random = new Random(5309);
        string[] fragments =
        {
            "[", "]", "{", "}", ",", ":", "\"", "\\", "\"id\"", "\"active\"", "true", "null", "1e999",
            "-", "2147483648", "\"bundle_id\":\"a\"", "{\"id\":{\"id\":[1,{}]}}", "\u0000", "\uFFFF", "\uD800",
            "/*", "*/", "//", " ", "\n",
        };
        for (int n = 0; n < 3000; n++)
        {
            // The remainder picks the shape, so 3000 rounds give 500 bodies of each of the six
            // kinds.
            string body = (n % 6) switch
            {
                0 => Pieces(random, fragments, random.Next(0, 60)),
                1 => Truncated(random),
                2 => new string('{', random.Next(1, 5000)) + new string('}', random.Next(0, 5000)),
                3 => Binary(random),
                4 => "[" + string.Join(",", Enumerable.Range(0, random.Next(1, 40)).Select(i => Nested(random, random.Next(1, 30)))) + "]",
                _ => "[" + new string('x', random.Next(0, 200_000)) + "}" + Pieces(random, fragments, 10),
            };
            var ads = ServerIconAD.ReadList(body, new MemoryLog());
            // An entry ends at a closing brace, so the number of braces is an upper bound for the
            // entries whatever the body looks like.
            Assert.True(ads.Count <= body.Count(c => c == '}'));
        }
    }

    [Fact]
    public void Generated_well_formed_lists_read_back_entry_for_entry_around_a_broken_one()
    {
        var random = new Random(8808);
        // Holds quotes, a backslash, a newline, non-ASCII letters and opening brackets, but no
        // "}", because a closing brace inside a value would cut a good entry in two.
        const string letters = "abcXYZ09._-/:?&= \"\\\n\u00e9\u4e2d{[]";
        for (int n = 0; n < 500; n++)
        {
            var expected = new List<IconAd>();
            var objects = new List<string>();
            int count = random.Next(0, 12);
            // Ranges from 0 to count inclusive. A value equal to count is never met in the loop
            // and is handled after it, which puts the broken object last; with count 0 it is the
            // only object and nothing is expected back.
            int broken = random.Next(count + 1);
            for (int i = 0; i < count; i++)
            {
                if (i == broken) objects.Add("{\"id\":" + i + ",\"bundle_id\":\"cut}here\"}");
                var ad = new IconAd { id = random.Next(int.MinValue, int.MaxValue), active = random.Next(2) == 0 };
                var fields = new List<string> { $"\"id\":{ad.id}", $"\"active\":{(ad.active ? "true" : "false")}" };
                foreach (string key in new[] { "bundle_id", "image_url", "image_link", "hit_link" })
                {
                    if (random.Next(4) == 0) continue; // missing keys keep their defaults
                    string value = new string(Enumerable.Range(0, random.Next(0, 30)).Select(_ => letters[random.Next(letters.Length)]).ToArray());
                    // The same string serves as JSON key and as field name, so renaming a field of
                    // IconAd makes GetField return null and this line throw.
                    typeof(IconAd).GetField(key)!.SetValue(ad, value);
                    fields.Add(System.Text.Json.JsonSerializer.Serialize(key) + ":" + System.Text.Json.JsonSerializer.Serialize(value));
                }
                // Shuffled so that a reader depending on key order would fail.
                objects.Add("{" + string.Join(",", fields.OrderBy(_ => random.Next())) + "}");
                expected.Add(ad);
            }
            if (broken == count) objects.Add("{\"bundle_id\":\"cut}at the end\"}");

            var ads = ServerIconAD.ReadList("[" + string.Join(",", objects) + "]", new MemoryLog());

            Assert.Equal(expected.Select(Fields), ads.Select(Fields));
        }
    }

    [Fact]
    public void Only_so_many_entries_are_read_however_long_the_list()
    {
        // About what fits under the one-mebibyte list limit.
        string body = PromoRun.List(Enumerable.Range(0, 11_000).Select(i => PromoRun.Entry(i, "com.maker.n" + i, true, "http://127.0.0.1/p.png")).ToArray());
        var log = new MemoryLog();

        var ads = ServerIconAD.ReadList(body, log);

        // Ids equal positions in the list, so this also proves that the entries kept are the first
        // ones, in order.
        Assert.Equal(Enumerable.Range(0, ServerIconAD.MaxEntries), ads.Select(a => a.id));
        Assert.InRange(log.Lines.Count, 1, ServerIconAD.MaxEntries + 4);
    }

    [Theory]
    [InlineData("braces")]
    [InlineData("binary")]
    [InlineData("broken entries")]
    [InlineData("control characters")]
    public void A_hostile_body_is_neither_logged_whole_nor_piece_by_piece(string kind)
    {
        // Each kind would flood or garble a log in its own way: half a mebibyte of lone braces,
        // raw bytes including control codes, 50,000 entries whose id is text instead of a number,
        // and terminal escapes with a line break that would pass for a log line of its own.
        string body = kind switch
        {
            "braces" => new string('}', 512 * 1024),
            "binary" => Encoding.Latin1.GetString(Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7919 % 251)).ToArray()) + "}",
            "broken entries" => string.Concat(Enumerable.Repeat("{\"id\":\"x\"}", 50_000)),
            _ => "[{\"bundle_id\":\"\u001b[2J\u001b]0;owned\u0007\r\nerror: fake line\"}]",
        };
        var log = new MemoryLog();

        ServerIconAD.ReadList(body, log);

        Assert.InRange(log.Lines.Count, 0, ServerIconAD.MaxEntries + 4);
        Assert.All(log.Lines, l =>
        {
            // The 16 extra characters leave room for a prefix such as "error: ", which takes
            // seven.
            Assert.InRange(l.Length, 0, LogText.MaxChars + 16);
            Assert.DoesNotContain(l, c => char.IsControl(c) || char.IsSurrogate(c));
        });
    }

    /// <summary>
    /// The doubled backslashes put the escape itself into the body, so the surrogate only appears
    /// when the JSON string is decoded. The cases cover values, a key, and a high half followed by
    /// an ordinary letter.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":1,\"bundle_id\":\"a\\ud800\",\"active\":true}]")]
    [InlineData("[{\"id\":1,\"image_link\":\"\\udfff\",\"active\":true}]")]
    [InlineData("[{\"id\":1,\"\\ud800\":1,\"active\":true}]")]
    [InlineData("[{\"id\":1,\"hit_link\":\"\\ud800\\u0041\"}]")]
    [InlineData("[{\"id\":1,\"image_url\":\"\\ud83d\"}]")]
    public void A_lone_surrogate_escape_skips_its_entry_and_throws_nothing(string body)
    {
        var log = new MemoryLog();

        var ads = ServerIconAD.ReadList(body, log);

        Assert.Empty(ads);
        Assert.Contains(log.Lines, l => l.StartsWith("error: Promotion entry 0 skipped:"));
    }

    /// <summary>
    /// Flattens an entry to text so that lists compare by value. A null string prints as nothing,
    /// the same as an empty one.
    /// </summary>
    private static string Fields(IconAd a) => $"{a.id}|{a.active}|{a.bundle_id}|{a.image_url}|{a.image_link}|{a.hit_link}";

    private static string Pieces(Random random, string[] fragments, int count)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < count; i++) sb.Append(fragments[random.Next(fragments.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// The cut may fall anywhere from the empty string to the complete list, hence the + 1.
    /// </summary>
    private static string Truncated(Random random)
    {
        string full = PromoRun.List(PromoRun.Entry(1, "com.a", true, "http://127.0.0.1/1.png"), PromoRun.Entry(2, "com.b", false, "z"));
        return full[..random.Next(full.Length + 1)];
    }

    /// <summary>
    /// Random bytes are rarely valid UTF-8; the decoder turns bad sequences into U+FFFD instead of
    /// throwing.
    /// </summary>
    private static string Binary(Random random)
    {
        var bytes = new byte[random.Next(0, 4096)];
        random.NextBytes(bytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>
    /// Closes between 0 and depth + 1 braces, so the result is balanced only by chance. Depth 2
    /// gives {"k0":{"k1":1 followed by zero to three braces.
    /// </summary>
    private static string Nested(Random random, int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append("{\"k").Append(i).Append("\":");
        sb.Append(random.Next(2) == 0 ? "1" : "\"v\"");
        sb.Append('}', random.Next(0, depth + 2));
        return sb.ToString();
    }
}
