using System.Text.Json;

namespace Slowfire.DevServices;

/// <summary>The promotion sites and their creatives that the cross-promotion endpoints serve.</summary>
public sealed class Catalog
{
    public List<Site> Sites { get; set; } = [];

    public Site? FindSite(string name) => Sites.FirstOrDefault(s => s.Name == name);

    public static Catalog Load(string path)
    {
        var catalog = JsonSerializer.Deserialize<Catalog>(File.ReadAllText(path), JsonOptions)
            ?? throw new InvalidDataException($"{path}: empty catalog");
        foreach (var site in catalog.Sites)
        {
            if (string.IsNullOrEmpty(site.Name) || site.Creatives.Count == 0)
                throw new InvalidDataException($"{path}: every site needs a name and at least one creative");
        }
        return catalog;
    }

    internal static readonly JsonSerializerOptions JsonOptions = new() { PropertyNameCaseInsensitive = true };
}

public sealed class Site
{
    public string Name { get; set; } = "";
    public long SiteId { get; set; }
    public List<Creative> Creatives { get; set; } = [];
}

public sealed class Creative
{
    public long AdsetId { get; set; }
    public long AdId { get; set; }
    public int FrequencyDuration { get; set; }
    public int FrequencyLimit { get; set; }
    /// <summary>File name of the video in the media folder.</summary>
    public string Video { get; set; } = "";
    /// <summary>Sent as "videoUrl" instead of this server's address of <see cref="Video"/> when set.</summary>
    public string? VideoUrl { get; set; }
    /// <summary>Sent as "videoHash" instead of the file's digest when set.</summary>
    public string? VideoHash { get; set; }
    /// <summary>The link; one starting with "/" is made absolute against this server.</summary>
    public string Url { get; set; } = "";
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
}
