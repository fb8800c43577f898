using System.Text;

namespace Grove.Platform;

/// <summary>
/// How the store knows the values it wrote: beside each key's value, a small file lists the SHA-256 of
/// the bytes it wrote there and of the value it keeps in <c>previous/</c>. A value whose bytes are on
/// the list is one the store wrote; any other is not, however well it reads. The list never lives
/// inside a value, so a value's stored form is exactly the text it holds.
/// </summary>
internal static class ValueDigests
{
    /// <summary>A list is a few lines; anything longer is not one the store wrote.</summary>
    public const int MaxBytes = 4096;

    private static readonly System.Buffers.SearchValues<char> LowerHex = System.Buffers.SearchValues.Create("0123456789abcdef");

    public static string Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[Sha256.Length];
        Sha256.Hash(bytes, digest);
        return Convert.ToHexStringLower(digest);
    }

    public static byte[] Format(IEnumerable<string> digests)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var d in digests)
        {
            if (seen.Add(d))
            {
                text.Append(d).Append('\n');
            }
        }

        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>The digests a list holds; a line that is no digest is ignored.</summary>
    public static HashSet<string> Parse(ReadOnlySpan<byte> bytes)
    {
        var digests = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Encoding.ASCII.GetString(bytes).Split('\n'))
        {
            var digest = line.Trim();
            if (digest.Length == 64 && !digest.AsSpan().ContainsAnyExcept(LowerHex))
            {
                digests.Add(digest);
            }
        }

        return digests;
    }
}
