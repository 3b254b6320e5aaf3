/*
 * Pins the exact output of the checksum, digest and encryption helpers, so that values produced
 * elsewhere or stored earlier keep matching. CRC32 and MD5 are compared with known results for
 * byte arrays, text and files. Encryption is tested by round trips, by undoing it step by step
 * with the platform's AES, and by the errors for bad input. The tests share only the key and IV
 * constants, whose lengths have to suit the chosen EncryptType.
 */
using System.Text;
using Slowfire.Util;

namespace Slowfire.Game.Tests.Util;

public class CryptUtilsTests
{
    // Expected checksums computed outside this code base with zlib.crc32 (signed view of the same bits)
    // and the little-endian Base64 of the unsigned value.
    [Theory]
    [InlineData("", 0, "AAAAAA==")]
    [InlineData("616263", 891568578, "wkEkNQ==")] // abc
    [InlineData("313233343536373839", -873187034, "Jjn0yw==")] // 123456789, the check value CBF43926
    [InlineData("6a", 2137352139, "y2dlfw==")]
    [InlineData("84e2d048079bcf", -238207256, "6D7N8Q==")]
    [InlineData("e32deba39227fb886f7a8e0b00fe4d7eaf42567a8e6c9aca6ef5375e5c86fb11db", -1497084816, "cEzEpg==")]
    [InlineData("0cc64e302e7a813cb609b08db625463cc13835eb84f07641add59ca768ce03dfc2cfc0934781e33cff1c13efefaea0a85ee165286d79132abb065b06a733a246dbf2479ebcad57b3bfe158014e52693fed50c6d7e2a0f9f62fc12446dea62e58d5c8d4afa1355ba548e31889770fd56b87e1021be3c25dea7adf9b72fd30259bc8231ff45e118d2de8c5b0626ed2f1467154264accdc0e3be76d929be72a0a91c6e5af4449217b7561ec143235e5c6daeeb223e43d9acfbf1dfb8d5e091a12ce89702df08791d1472abf389b84b7c25c0a17a102b5f2901b319f2a005113a95aa9bd9d6a7ffa718c7eb4df071ee106958b70440f2c6001a1857fe91dc4e29a15", -6696346, "ZtKZ/w==")]
    public void CRC32_MatchesZlib_KnownBytes(string hex, int crc, string base64)
    {
        byte[] bytes = Convert.FromHexString(hex);
        // The 32 bits are read as a signed int, so CBF43926 appears as -873187034. The Base64 form
        // holds the same bits, lowest byte first: 891568578 is 0x352441C2, stored as C2 41 24 35.
        Assert.Equal(crc, CryptUtils.CRC32(bytes));
        Assert.Equal(base64, CryptUtils.CRC32Base64(bytes));
    }

    [Fact]
    public void CRC32_TextForms_UseTheirEncoding()
    {
        Assert.Equal(1095738169, CryptUtils.CRC32("The quick brown fox jumps over the lazy dog"));
        Assert.Equal(816320273, CryptUtils.CRC32("héllo 世界")); // UTF-8 by default
        // The same checksum as the line above, 816320273 or 0x30A80F11, in its Base64 form; naming
        // UTF-8 must equal the default.
        Assert.Equal("EQ+oMA==", CryptUtils.CRC32Base64("héllo 世界", Encoding.UTF8));
        // Encoding.Unicode is UTF-16, so "abc" becomes six bytes and its checksum differs from the
        // three-byte UTF-8 one.
        Assert.Equal(CryptUtils.CRC32(Encoding.Unicode.GetBytes("abc")), CryptUtils.CRC32("abc", Encoding.Unicode));
        Assert.Equal("wkEkNQ==", CryptUtils.CRC32Base64("abc"));
    }

    [Fact]
    public void FileForms_ReadWholeFile()
    {
        string path = Path.GetTempFileName();
        try
        {
            // WriteAllText writes UTF-8 without a byte order mark, so the file holds just the
            // three bytes of "abc" and must give the values known for that text.
            File.WriteAllText(path, "abc");
            Assert.Equal(891568578, CryptUtils.CRC32FromFile(path));
            Assert.Equal("wkEkNQ==", CryptUtils.CRC32Base64FromFile(path));
            Assert.Equal("900150983CD24FB0D6963F7D28E17F72", CryptUtils.Md5FromFile(path));
        }
        finally
        {
            File.Delete(path);
        }
        // The file has just been deleted, so the path is certain to be missing; the error must
        // reach the caller.
        Assert.Throws<FileNotFoundException>(() => CryptUtils.Md5FromFile(path));
    }

    // The published test suite of the MD5 definition.
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("a", "0CC175B9C0F1B6A831C399E269772661")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("message digest", "F96B697D7CB7938D525A2F31AAF161D0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "C3FCD3D76192E4007DFB496CCA67E13B")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "D129A18044FE84F6E7F415F88991A92A")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57EDF4A22BE3C955AC49DA2E2107B67A")]
    public void Md5_MatchesPublishedVectors(string text, string digest)
    {
        Assert.Equal(digest, CryptUtils.Md5(text));
        // These texts are pure ASCII, where UTF-8 yields the same bytes, so the text and byte
        // overloads must agree.
        Assert.Equal(digest, CryptUtils.Md5(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void Md5_NonAsciiText_UsesUtf8UnlessTold()
    {
        Assert.Equal("43BC99102CE99A607B562E210927AB2C", CryptUtils.Md5("héllo 世界"));
        Assert.Equal(CryptUtils.Md5(Encoding.Unicode.GetBytes("héllo")), CryptUtils.Md5("héllo", Encoding.Unicode));
    }

    /// <summary>
    /// Both key lengths, 24 and 16 bytes, work with both types. The IVs are not interchangeable: C
    /// is used with 8 bytes and T with 16, the AES block size.
    /// </summary>
    private const string Key24 = "k3y-for-tests-24-chars!!";
    private const string Key16 = "0123456789abcdef";
    private const string Iv8 = "iv-8byte";
    private const string Iv16 = "iv-sixteen-bytes";

    [Theory]
    [InlineData(EncryptType.C, Key24, Iv8)]
    [InlineData(EncryptType.C, Key16, Iv8)]
    [InlineData(EncryptType.T, Key16, Iv16)]
    [InlineData(EncryptType.T, Key24, Iv16)]
    [InlineData(EncryptType.T, "an-aes-256-key-of-32-characters!", Iv16)]
    public void Encrypt_RoundTrips_AnyText(EncryptType type, string key, string iv)
    {
        // The samples include multi-byte characters, and a long text that spans many blocks: 1000
        // bytes are 62 AES blocks with 8 bytes left over, so padding is covered too.
        foreach (string text in new[] { "", "a", "hello, world", "héllo 世界 ✓ 🎮", new string('x', 1000) })
        {
            string cipher = CryptUtils.Encrypt(text, key, iv, type);
            Assert.NotEqual(text, cipher);
            Assert.Equal(cipher, CryptUtils.Encrypt(text, key, iv, type)); // deterministic for a key and IV
            Convert.FromBase64String(cipher); // standard Base64
            Assert.Equal(text, CryptUtils.Decrypt(cipher, key, iv, type));
        }
    }

    [Fact]
    public void Encrypt_ScramblesBeforeCipher()
    {
        // The plain cipher of the same bytes differs: the bytes are masked before encryption.
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(Key16);
        aes.IV = Encoding.ASCII.GetBytes(Iv16);
        string plain = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes("secret text"), aes.IV));
        string ours = CryptUtils.Encrypt("secret text", Key16, Iv16, EncryptType.T);
        Assert.NotEqual(plain, ours);
        // Reverses type T by hand: AES-CBC decryption, then XOR with 0x3B at even and 0xC6 at odd
        // positions. The "s" (0x73) of the text was encrypted as 0x48 and the "e" (0x65) as 0xA3.
        // Changing either mask byte would make text encrypted before unreadable.
        Assert.Equal("secret text", Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(ours), aes.IV)
            .Select((b, i) => (byte)(b ^ ((i & 1) == 0 ? 0x3B : 0xC6))).ToArray()));
    }

    [Fact]
    public void Encrypt_TypesDiffer_AndKeyMatters()
    {
        string c = CryptUtils.Encrypt("same text", Key16, Iv8, EncryptType.C);
        string t = CryptUtils.Encrypt("same text", Key16, Iv16, EncryptType.T);
        Assert.NotEqual(c, t);
        Assert.NotEqual(c, CryptUtils.Encrypt("same text", Key24, Iv8, EncryptType.C));
        // A wrong key must end in an exception, not in garbled text. Text, keys and IV are fixed,
        // so the outcome is the same on each run.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(
            () => CryptUtils.Decrypt(c, Key24, Iv8, EncryptType.C));
    }

    [Fact]
    public void Encrypt_NoneAndUnknownTypes()
    {
        // N passes the text through in both directions and needs neither key nor IV.
        Assert.Equal("as is", CryptUtils.Encrypt("as is", "", "", EncryptType.N));
        Assert.Equal("as is", CryptUtils.Decrypt("as is", "", "", EncryptType.N));
        // An undefined numeric type is no error: both directions return an empty string. An
        // unknown name, by contrast, throws ArgumentException.
        Assert.Equal("", CryptUtils.Encrypt("text", Key16, Iv16, (EncryptType)7));
        Assert.Equal("", CryptUtils.Decrypt("text", Key16, Iv16, (EncryptType)0));
    }

    /// <summary>
    /// The type can be given by name or by its number as text: "2" selects T.
    /// </summary>
    [Theory]
    [InlineData("C", EncryptType.C)]
    [InlineData("T", EncryptType.T)]
    [InlineData("2", EncryptType.T)]
    [InlineData("N", EncryptType.N)]
    public void Encrypt_ByName_ParsesType(string name, EncryptType type)
    {
        string key = type == EncryptType.C ? Key24 : Key16;
        string iv = type == EncryptType.C ? Iv8 : Iv16;
        string cipher = CryptUtils.Encrypt("név 名前", key, iv, name);
        Assert.Equal(CryptUtils.Encrypt("név 名前", key, iv, type), cipher);
        Assert.Equal("név 名前", CryptUtils.Decrypt(cipher, key, iv, name));
    }

    [Fact]
    public void Encrypt_BadInputs_FailWithTheirErrors()
    {
        Assert.Throws<ArgumentException>(() => CryptUtils.Encrypt("x", Key16, Iv16, "Q"));
        // The key and the IV are spoiled one at a time: AES takes keys of 16, 24 or 32 bytes and
        // an IV of 16, and "short" has 5. ThrowsAny also accepts derived exceptions, while Throws
        // wants the exact type.
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => CryptUtils.Encrypt("x", "short", Iv16, EncryptType.T));
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => CryptUtils.Encrypt("x", Key16, "short", EncryptType.T));
        // "!" is outside the Base64 alphabet, so decoding fails before the cipher is reached.
        Assert.Throws<FormatException>(() => CryptUtils.Decrypt("not base64!", Key16, Iv16, EncryptType.T));
    }
}
