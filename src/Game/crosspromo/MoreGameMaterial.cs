using System.Security.Cryptography;
using System.Text;
using Slowfire.Engine;

namespace Slowfire.CrossPromo;

/// <summary>One creative of the cross-promotion service: its video, link and texts.</summary>
public class MoreGameMaterial
{
    public long adId;
    public string videoUrl = "";
    public string videoHash = "";
    /// <summary>Set by the slot: its storage directory + the safe form of <see cref="videoHash"/> + ".mp4".</summary>
    public string videoFilePath = "";
    public string url = "";
    public string title = "";
    public string description = "";

    /// <summary>
    /// The creative from the "material" object of an adList answer. Each member is read through its text,
    /// so a number or a string both serve.
    /// </summary>
    /// <exception cref="KeyNotFoundException">a member is missing.</exception>
    /// <exception cref="FormatException">"adId" is not an integer.</exception>
    public static MoreGameMaterial Serialize(JsonData jd)
    {
        ArgumentNullException.ThrowIfNull(jd);
        return new MoreGameMaterial
        {
            adId = JsonText.ToLong(jd, "adId"),
            videoUrl = JsonText.Of(jd, "videoUrl"),
            videoHash = JsonText.Of(jd, "videoHash"),
            url = JsonText.Of(jd, "url"),
            title = JsonText.Of(jd, "title"),
            description = JsonText.Of(jd, "description"),
        };
    }

    /// <summary>
    /// The local file name for a video hash. The hash comes from a server answer, so anything other than a
    /// plain name of letters, digits, '-' and '_' is replaced by its SHA-256 in hex: no answer can name a
    /// path outside the storage directory, and distinct hashes keep distinct files.
    /// </summary>
    public static string SafeFileName(string videoHash)
    {
        ArgumentNullException.ThrowIfNull(videoHash);
        bool plain = videoHash.Length is > 0 and <= 64 && videoHash.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');
        return plain ? videoHash : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(videoHash)));
    }
}
