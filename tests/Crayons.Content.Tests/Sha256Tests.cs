using System.Security.Cryptography;

namespace Crayons.Content.Tests;

/// <summary>The art cache's own digest names entries exactly as the platform's SHA-256 did.</summary>
public class Sha256Tests
{
    [Fact]
    public void The_digest_of_abc_is_the_published_one() =>
        Assert.Equal("BA7816BF8F01CFEA414140DE5DAE2223B00361A396177A9CB410FF61F20015AD", Convert.ToHexString(Sha256.Hash("abc"u8)));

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
