using System.Text;

namespace Grove.Platform.Tests;

/// <summary>The store's own SHA-256 gives the standard digests: the lists beside values written before it must still match.</summary>
public sealed class Sha256Tests
{
    private static string Hex(ReadOnlySpan<byte> data)
    {
        var digest = new byte[Sha256.Length];
        Sha256.Hash(data, digest);
        return Convert.ToHexStringLower(digest);
    }

    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void Known_messages_give_the_published_digests(string message, string expected) =>
        Assert.Equal(expected, Hex(Encoding.ASCII.GetBytes(message)));

    [Fact]
    public void Every_length_around_the_block_edges_matches_the_system_digest()
    {
        var random = new Random(7);
        // Lengths around one and two blocks, where the padding takes one block or spills into a second, and a record-sized text.
        foreach (var length in Enumerable.Range(0, 200).Append(4096).Append(100_003))
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(data)), Hex(data));
        }
    }

    [Fact]
    public void A_million_letters_give_the_published_digest() =>
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Hex(Encoding.ASCII.GetBytes(new string('a', 1_000_000))));
}
