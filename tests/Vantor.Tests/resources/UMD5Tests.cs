namespace Vantor.Tests.Resources;

[Collection("Static")]
public class UMD5Tests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Digests_match_the_RFC_1321_vectors(string text, string digest)
    {
        Assert.Equal(digest, UMD5.GetMD5Hash(text));
        Assert.Equal(digest, UMD5.GetMD5Hash(System.Text.Encoding.ASCII.GetBytes(text)));
        Assert.True(UMD5.VerifyMD5Hash(text, digest.ToUpperInvariant()));
        Assert.False(UMD5.VerifyMD5Hash(text + "x", digest));
    }

    [Fact]
    public void File_digest_reads_through_the_gateway_and_an_unreadable_file_never_verifies()
    {
        var lines = new List<string>();
        ULogger.mOutput = (_, msg) => lines.Add(msg);
        UMD5.mReadBinaryFile = path => path == "data/abc.txt" ? "abc"u8.ToArray() : null;
        try
        {
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", UMD5.GetFileMD5Hash("data/abc.txt"));
            Assert.True(UMD5.VerifyFileMD5Hash("data/abc.txt", "900150983CD24FB0D6963F7D28E17F72"));
            Assert.Equal("", UMD5.GetFileMD5Hash("data/none.txt"));
            Assert.False(UMD5.VerifyFileMD5Hash("data/none.txt", ""));
            Assert.Contains(lines, l => l.Contains("data/none.txt"));
        }
        finally
        {
            UMD5.mReadBinaryFile = null;
            ULogger.mOutput = null;
        }
    }
}
