namespace Slowfire.Config;

/// <summary>Where the content check reads resources from, by resource path (no extension).</summary>
public interface IContentSource
{
    /// <summary>A text resource (.txt or .json), or null.</summary>
    string? ReadText(string path);

    /// <summary>A template (path.json) as a node tree, or null when there is none; throws on malformed JSON.</summary>
    TemplateNode? ReadTemplate(string path);

    /// <summary>Whether a file of one of the kinds (extensions with the dot) exists at the path.</summary>
    bool Exists(string path, params string[] extensions);

    /// <summary>The paths of every template below the root, for the "@" names of text elements.</summary>
    IEnumerable<string> AllTemplates();
}
