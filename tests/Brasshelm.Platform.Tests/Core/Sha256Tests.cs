/*
 * Checks the SHA-256 code against published vectors and against the platform's own implementation.
 * Each message is hashed once through the static HashData and again through Append calls of
 * varying size closed by GetHashAndReset; both must give the same digest, since the split into
 * pieces must not matter. A last test measures allocation and checks the size of the destination.
 */
using System.Text;
using Brasshelm.Platform;

namespace Brasshelm.Platform.Tests.Core;

public class Sha256Tests
{
    // The published test vectors; the two-block ones put the padding across a block boundary.
    [Theory]
    [InlineData("", 1, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", 1, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu", 1, "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    [InlineData("a", 1_000_000, "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0")]
    public void Standard_vectors_one_shot_and_in_uneven_pieces(string text, int repeat, string expected)
    {
        byte[] message = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(text, repeat)));
        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(message)));

        var h = new Sha256();
        // Sizes run 1, 4, 13, 40, 24, 73 and so on, always from 1 to 97, so the loop moves on each
        // time and pieces fall both inside and across 64-byte blocks. The offset must advance
        // before piece changes, or bytes would be skipped or repeated. An empty message appends
        // nothing.
        for (int at = 0, piece = 1; at < message.Length; at += piece, piece = piece * 3 % 97 + 1)
            h.Append(message.AsSpan(at, Math.Min(piece, message.Length - at)));
        Assert.Equal(expected, Convert.ToHexStringLower(h.GetHashAndReset()));
    }

    [Fact]
    public void Random_messages_match_the_platform_digest_whatever_the_pieces()
    {
        var rng = new Random(20240611);
        // Grouped around the padding limits: padding takes at least 9 bytes, so 55 bytes still fit
        // one 64-byte block and 56 need a second; 119 and 120 do the same for two blocks.
        int[] lengths = [0, 1, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 191, 192, 1000, 4099, 65536 + 13];
        var h = new Sha256();   // one instance throughout: each reset must start clean
        var digest = new byte[Sha256.HashSizeInBytes];
        foreach (int length in lengths)
        {
            var message = new byte[length];
            rng.NextBytes(message);
            string expected = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(message));
            Assert.True(expected == Convert.ToHexStringLower(Sha256.HashData(message)), $"one-shot, {length} bytes");

            for (int at = 0; at < length;)
            {
                // Next gives 0 to 199, so some appends are empty and must change nothing; the loop
                // then just draws again.
                int piece = Math.Min(rng.Next(0, 200), length - at);
                h.Append(message.AsSpan(at, piece));
                at += piece;
            }
            h.GetHashAndReset(digest);
            Assert.True(expected == Convert.ToHexStringLower(digest), $"in pieces, {length} bytes");
        }
    }

    [Fact]
    public void Hashing_allocates_nothing_and_a_short_destination_is_refused()
    {
        var message = new byte[1 << 20];
        var h = new Sha256();
        var digest = new byte[Sha256.HashSizeInBytes];
        // The first calls compile; then a part-filled block is left for the measured append.
        Sha256.HashData(message, digest);
        h.Append(message);
        h.GetHashAndReset(digest);
        h.Append(message.AsSpan(0, 7));
        // The counter covers this thread only, so tests running in parallel can't disturb the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Seven bytes are already waiting, so the first 57 of these 1,048,576 complete a block,
        // 16,383 whole blocks follow and 7 bytes are left over. The measurement thus covers
        // filling, direct and leftover handling.
        h.Append(message);
        h.GetHashAndReset(digest);
        Sha256.HashData(message, digest);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // One byte too short is enough to be refused, and Throws accepts exactly
        // ArgumentException, not a type derived from it.
        Assert.Throws<ArgumentException>(() => Sha256.HashData(message, new byte[Sha256.HashSizeInBytes - 1]));
    }
}
