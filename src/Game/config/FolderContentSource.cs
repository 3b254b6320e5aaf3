using System.Text.Json;

namespace Slowfire.Config;

/// <summary>The resources folder on disk (assets/Resources).</summary>
public sealed class FolderContentSource : IContentSource
{
    readonly string mRoot;

    public FolderContentSource(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        mRoot = Path.GetFullPath(root);
    }

    string? Existing(string path, params string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var full = Path.GetFullPath(Path.Combine(mRoot, path + ext));
            // resource paths come from tables; they must not reach outside the resources folder
            if (full.StartsWith(mRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(full)) return full;
        }
        return null;
    }

    public string? ReadText(string path) => Existing(path, ".txt", ".json") is { } f ? File.ReadAllText(f) : null;

    public TemplateNode? ReadTemplate(string path)
    {
        var f = Existing(path, ".json");
        if (f == null) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(f));
        return TemplateNode.Parse(doc.RootElement);
    }

    public bool Exists(string path, params string[] extensions) => Existing(path, extensions) != null;

    /// <summary>JSON files below the root that are object trees (they have "components" or "children"), not materials, settings or atlases.</summary>
    public IEnumerable<string> AllTemplates() =>
        Directory.Exists(mRoot)
            ? Directory.EnumerateFiles(mRoot, "*.json", SearchOption.AllDirectories)
                .Where(IsObjectTree)
                .Select(f => Path.ChangeExtension(Path.GetRelativePath(mRoot, f), null).Replace('\\', '/'))
                .Order(StringComparer.Ordinal)
            : [];

    static bool IsObjectTree(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   (doc.RootElement.TryGetProperty("components", out _) || doc.RootElement.TryGetProperty("children", out _));
        }
        catch (JsonException)
        {
            return true; // reported as broken by whoever reads it as a template
        }
    }
}
