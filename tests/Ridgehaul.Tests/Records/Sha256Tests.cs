/*
 * Checks the project's own Sha256 against the well-known digest of "abc" and against the system's
 * implementation on data of chosen lengths.
 */
using Ridgehaul.Content;

namespace Ridgehaul.Tests.Records;

public class Sha256Tests
{
    [Fact]
    public void KnownDigestOfAbc()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
    }

    // Lengths around the block and padding edges, where a tail needs one block or two.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(100_003)]
    public void MatchesTheSystemHash(int length)
    {
        // A marker byte and an 8-byte length follow the data, so 55 bytes just fill a 64-byte
        // block and 56 need a second.
        var data = new byte[length];
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        new Random(length).NextBytes(data);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
    }
}
