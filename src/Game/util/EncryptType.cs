namespace Slowfire.Util;

/// <summary>The cipher behind <see cref="CryptUtils.Encrypt(string, string, string, EncryptType)"/>.</summary>
public enum EncryptType
{
    /// <summary>Triple DES.</summary>
    C = 1,

    /// <summary>AES with 128-bit blocks.</summary>
    T = 2,

    /// <summary>No encryption.</summary>
    N = 3,
}
