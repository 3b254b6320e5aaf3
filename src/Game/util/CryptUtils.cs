using System.Security.Cryptography;
using System.Text;
using Slowfire.App;
using Slowfire.Engine;

namespace Slowfire.Util;

/// <summary>
/// MD5 digests as upper-case hex, CRC-32 checksums (as zlib computes them) as an integer or Base64, and a text
/// cipher behind a one-letter type. Keys and IVs always come from the caller; this class holds none.
/// </summary>
public static class CryptUtils
{
    /// <summary>The result of the most recent worker-thread digest; only one may run at a time.</summary>
    public static string lastMd5Value
    {
        get => Volatile.Read(ref S.sLastMd5Value);
        private set => Volatile.Write(ref S.sLastMd5Value, value);
    }

    private sealed class Statics
    {
        public string sLastMd5Value = string.Empty;
    }

    private static Statics S => GameRuntime.Slot<Statics>();

    // Byte scramble masks (even position, odd position) applied before encryption and after decryption.
    private const byte MaskC0 = 0x5D, MaskC1 = 0xA3;
    private const byte MaskT0 = 0x3B, MaskT1 = 0xC6;

    // --- digests ---

    public static string Md5(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        byte[] hash = MD5.HashData(bytes);
        var text = new StringBuilder(hash.Length * 2);
        foreach (byte b in hash) text.Append(b.ToString("X2"));
        return text.ToString();
    }

    public static string Md5(string text) => Md5(text, Encoding.UTF8);

    public static string Md5(string text, Encoding encoding) => Md5(encoding.GetBytes(text));

    public static string Md5FromFile(string filePath) => Md5(File.ReadAllBytes(filePath));

    /// <summary>Digests on a worker thread; <paramref name="onfinished"/> runs on the main thread in the first frame the worker is seen finished.</summary>
    public static void Md5Asyn(byte[] bytes, Action<string>? onfinished)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var thread = new Thread(OnMd5Process) { IsBackground = true, Name = "MD5" };
        MD5Thread.Create(thread, bytes, onfinished);
    }

    /// <summary>Reads the file on the calling thread (failing before any thread starts), then digests as <see cref="Md5Asyn"/>.</summary>
    public static void Md5FromFileAsyn(string filePath, Action<string>? onfinished) =>
        Md5Asyn(File.ReadAllBytes(filePath), onfinished);

    private static void OnMd5Process(object? bytes) => lastMd5Value = Md5((byte[])bytes!);

    // --- checksums ---

    /// <summary>The standard CRC-32 (as zlib's crc32) with its bits returned as a signed integer; 0 for no bytes.</summary>
    public static int CRC32(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return unchecked((int)Crc32.Compute(bytes));
    }

    public static int CRC32(string text) => CRC32(text, Encoding.UTF8);

    public static int CRC32(string text, Encoding encoding) => CRC32(encoding.GetBytes(text));

    public static int CRC32FromFile(string filePath) => CRC32(File.ReadAllBytes(filePath));

    /// <summary>The checksum's four bytes, least significant first, in standard Base64 (8 characters).</summary>
    public static string CRC32Base64(byte[] bytes)
    {
        int crc = CRC32(bytes);
        var le = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(le, crc);
        return Convert.ToBase64String(le);
    }

    public static string CRC32Base64(string text) => CRC32Base64(text, Encoding.UTF8);

    public static string CRC32Base64(string text, Encoding encoding) => CRC32Base64(encoding.GetBytes(text));

    public static string CRC32Base64FromFile(string filePath) => CRC32Base64(File.ReadAllBytes(filePath));

    // --- cipher ---

    /// <summary><c>C</c>: Triple DES, <c>T</c>: AES, <c>N</c>: the content unchanged; any other value gives the empty string.</summary>
    public static string Encrypt(string content, string pw, string iv, EncryptType type) => type switch
    {
        EncryptType.C => EncryptC(content, pw, iv),
        EncryptType.T => EncryptT(content, pw, iv),
        EncryptType.N => content,
        _ => string.Empty,
    };

    public static string Decrypt(string content, string pw, string iv, EncryptType type) => type switch
    {
        EncryptType.C => DecryptC(content, pw, iv),
        EncryptType.T => DecryptT(content, pw, iv),
        EncryptType.N => content,
        _ => string.Empty,
    };

    /// <summary>The type by its name or number ("C", "T", "N", "1" …); an unknown name throws.</summary>
    public static string Encrypt(string content, string pw, string iv, string encryptType) =>
        Encrypt(content, pw, iv, Enum.Parse<EncryptType>(encryptType));

    public static string Decrypt(string content, string pw, string iv, string decryptType) =>
        Decrypt(content, pw, iv, Enum.Parse<EncryptType>(decryptType));

    private static string EncryptC(string content, string pw, string iv) =>
        Convert.ToBase64String(TripleDESEncrypt(Scramble(Encoding.UTF8.GetBytes(content), MaskC0, MaskC1), pw, iv));

    private static string DecryptC(string content, string pw, string iv) =>
        Encoding.UTF8.GetString(Scramble(TripleDESDecrypt(Convert.FromBase64String(content), pw, iv), MaskC0, MaskC1));

    private static string EncryptT(string content, string pw, string iv) =>
        Convert.ToBase64String(AESEncrypt(Scramble(Encoding.UTF8.GetBytes(content), MaskT0, MaskT1), pw, iv));

    private static string DecryptT(string content, string pw, string iv) =>
        Encoding.UTF8.GetString(Scramble(AESDecrypt(Convert.FromBase64String(content), pw, iv), MaskT0, MaskT1));

    /// <summary>XORs even positions with one mask and odd positions with the other, in place; its own inverse.</summary>
    private static byte[] Scramble(byte[] data, byte even, byte odd)
    {
        for (int i = 0; i < data.Length; i++) data[i] ^= (i & 1) == 0 ? even : odd;
        return data;
    }

    private static byte[] TripleDESEncrypt(byte[] data, string key, string iv)
    {
        using var cipher = TripleDES.Create();
        return Transform(cipher, key, iv, encrypt: true, data);
    }

    private static byte[] TripleDESDecrypt(byte[] data, string key, string iv)
    {
        using var cipher = TripleDES.Create();
        return Transform(cipher, key, iv, encrypt: false, data);
    }

    private static byte[] AESEncrypt(byte[] data, string key, string iv)
    {
        using var cipher = Aes.Create();
        return Transform(cipher, key, iv, encrypt: true, data);
    }

    private static byte[] AESDecrypt(byte[] data, string key, string iv)
    {
        using var cipher = Aes.Create();
        return Transform(cipher, key, iv, encrypt: false, data);
    }

    /// <summary>CBC with PKCS#7 padding, key and IV from the ASCII bytes of their texts, the whole data in one final block.</summary>
    private static byte[] Transform(SymmetricAlgorithm cipher, string key, string iv, bool encrypt, byte[] data)
    {
        cipher.Key = Encoding.ASCII.GetBytes(key);
        cipher.IV = Encoding.ASCII.GetBytes(iv);
        cipher.Mode = CipherMode.CBC;
        cipher.Padding = PaddingMode.PKCS7;
        using ICryptoTransform transform = encrypt ? cipher.CreateEncryptor() : cipher.CreateDecryptor();
        return transform.TransformFinalBlock(data, 0, data.Length);
    }
}
