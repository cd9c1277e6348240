using System.Security.Cryptography;

namespace Crayons.Content.Tests;

/// <summary>The art cache's own digest names entries exactly as the platform's SHA-256 did.</summary>
public class Sha256Tests
{
    // the published test messages: "abc", none, the 448-bit one, a million times 'a'
    [Theory]
    [InlineData("abc", 1, "BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD")]
    [InlineData("", 1, "E3B0C44298FC1C149AFBF4C8996FB92427AE41E4649B934CA495991B7852B855")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248D6A61D20638B8E5C026930C3E6039A33CE45964FF2167F6ECEDD419DB06C1")]
    [InlineData("a", 1_000_000, "CDC76E5C9914FB9281A1C7E284D73E67F1809A48A497200E046D39CCC7112CD0")]
    public void The_digest_of_a_published_message_is_the_published_one(string text, int times, string digest) =>
        Assert.Equal(digest, Convert.ToHexString(Sha256.Hash(System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(text, times))))));

    // the lengths where the padding takes one block, just fits, or needs a second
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
    [InlineData(4099)]
    public void Any_length_digests_as_the_platforms_sha256(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        Assert.Equal(SHA256.HashData(data), Sha256.Hash(data));
    }
}
