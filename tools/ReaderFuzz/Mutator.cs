/*
 * Turns a well-formed or hostile seed input into a damaged one by applying a few random edits to a
 * copy of its bytes, within a size limit. One random generator drives the edits and is also lent
 * to the caller, so a run repeats exactly only if the seed and the order of draws stay the same.
 * The static helpers render an input as short printable text for reports.
 */
using System.Text;

namespace Ridgehaul.Tools.ReaderFuzz;

/// <summary>Byte-level mutations of a seed: flips, inserts of awkward pieces, cuts, repeats and splices.</summary>
public sealed class Mutator
{
    private static readonly byte[][] Pieces =
    [
        "}"u8.ToArray(), "{"u8.ToArray(), "\""u8.ToArray(), "\\"u8.ToArray(), ","u8.ToArray(), ":"u8.ToArray(),
        "["u8.ToArray(), "]"u8.ToArray(), "\\ud800"u8.ToArray(), "\\udfff"u8.ToArray(), "\\u0000"u8.ToArray(),
        [0xEF, 0xBB, 0xBF], [0xFF], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
        [0x1B, 0x5B, 0x32, 0x4A], "\r\n"u8.ToArray(), "null"u8.ToArray(), "true"u8.ToArray(), "1e999"u8.ToArray(),
        "-0"u8.ToArray(), "2147483648"u8.ToArray(), "NaN"u8.ToArray(), "\"format\":1"u8.ToArray(),
        "\"active\":true"u8.ToArray(), "/*"u8.ToArray(), "{\"id\":{\"id\":[1,{}]}}"u8.ToArray(),
    ];

    private readonly Random _random;
    private readonly int _maxBytes;

    public Mutator(int seed, int maxBytes)
    {
        _random = new Random(seed);
        _maxBytes = maxBytes;
    }

    public Random Random => _random;

    /// <summary>
    /// Applies one to eight edits and leaves the seed array untouched. The result may be empty but
    /// is never longer than _maxBytes.
    /// </summary>
    public byte[] Mutate(byte[] seed)
    {
        var data = new List<byte>(seed);
        int steps = 1 + _random.Next(8);
        for (int s = 0; s < steps; s++)
        {
            // When the data is empty, the guarded cases fail and fall to default, so the step
            // inserts a piece instead.
            switch (_random.Next(7))
            {
                case 0 when data.Count > 0:
                    data[_random.Next(data.Count)] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1:
                    data.InsertRange(_random.Next(data.Count + 1), Pieces[_random.Next(Pieces.Length)]);
                    break;
                case 2 when data.Count > 0:
                    int cut = _random.Next(data.Count);
                    data.RemoveRange(cut, Math.Min(data.Count - cut, 1 + _random.Next(16)));
                    break;
                case 3 when data.Count > 0:
                {
                    // Keeps 0 to Count - 1 bytes, so at least one byte goes.
                    int keep = _random.Next(data.Count);
                    data.RemoveRange(keep, data.Count - keep);
                    break;
                }
                case 4 when data.Count > 0:
                {
                    // Repeat a span many times: long lists, deep nesting, walls of one character.
                    int at = _random.Next(data.Count);
                    int len = Math.Min(data.Count - at, 1 + _random.Next(64));
                    var span = data.GetRange(at, len);
                    int times = _random.Next(4) == 0 ? 1 + _random.Next(20_000) : 1 + _random.Next(50);
                    // Caps the repeats at what still fits: with a limit of 65536, 65000 bytes held
                    // and a span of 64, 536 / 64 allows 8. Data already past the limit gives 0 and
                    // an empty block. The case guard keeps len at 1 or more, so the division
                    // holds.
                    times = Math.Min(times, Math.Max(0, (_maxBytes - data.Count) / len));
                    var block = new byte[len * times];
                    for (int t = 0; t < times; t++) span.CopyTo(block, t * len);
                    data.InsertRange(at, block);
                    break;
                }
                case 5:
                {
                    var noise = new byte[1 + _random.Next(64)];
                    _random.NextBytes(noise);
                    data.InsertRange(_random.Next(data.Count + 1), noise);
                    break;
                }
                default:
                    data.InsertRange(_random.Next(data.Count + 1), Pieces[_random.Next(Pieces.Length)]);
                    break;
            }
        }
        // Only the repeat step watches the limit; the other inserts can overshoot it, so the
        // excess is cut here.
        if (data.Count > _maxBytes) data.RemoveRange(_maxBytes, data.Count - _maxBytes);
        return data.ToArray();
    }

    public static string Describe(byte[] input)
    {
        // The cut at 48 bytes may split a character, which then decodes to a replacement
        // character.
        string head = Encoding.UTF8.GetString(input, 0, Math.Min(input.Length, 48));
        return $"{input.Length} bytes starting \"{Clean(head, 60)}\"";
    }

    /// <summary>Escapes what cannot be printed; the tool's own, so it also builds against older readers.</summary>
    public static string Clean(string text, int max)
    {
        // max counts characters before escaping, so the result can be longer. An emoji is two
        // surrogates and comes out as two escapes.
        var sb = new StringBuilder();
        foreach (char c in text.Length > max ? text[..max] : text)
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString());
        return sb.ToString();
    }
}
