using System.Globalization;
using System.Text.Json;

namespace Slowfire.Engine;

/// <summary>
/// How a surface looks: base colour times an optional texture, an emissive colour added on top, lit by the sun
/// (ambient + diffuse + a soft specular) or unlit. A colour alpha below 1 draws it blended after the opaque ones.
/// </summary>
public sealed class Material : EngineObject
{
    public Material() => name = "Material";

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        emissionColor = source.emissionColor;
        unlit = source.unlit;
        smoothness = source.smoothness;
        renderQueue = source.renderQueue;
    }

    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Color emissionColor { get; set; } = Color.black;
    /// <summary>Unlit surfaces show their colour as it is (effects, markers).</summary>
    public bool unlit { get; set; }
    /// <summary>0 = matt, 1 = shiny: the strength and tightness of the specular highlight.</summary>
    public float smoothness { get; set; } = 0.3f;
    /// <summary>Draw order; 3000 and above (or colour alpha below 1) draws blended after the opaque geometry.</summary>
    public int renderQueue { get; set; } = 2000;

    public bool IsTransparent => renderQueue >= 3000 || color.a < 0.999f;

    /// <summary>
    /// Reads a material file: { "shader": "Lit"|"Unlit", "color": "#RRGGBBAA", "mainTexture": "path/in/resources",
    /// "emission": "#RRGGBB", "smoothness": 0.3, "renderQueue": 2000 }. Unknown members are ignored.
    /// <paramref name="loadTexture"/> turns a texture path into a texture (null when missing).
    /// </summary>
    public static Material Parse(string json, string name, Func<string, Texture?>? loadTexture = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a material file holds one JSON object");
        var m = new Material { name = name };
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "shader": m.unlit = p.Value.GetString()?.Contains("Unlit", StringComparison.OrdinalIgnoreCase) == true; break;
                case "color": m.color = ParseColor(p.Value); break;
                case "emission": m.emissionColor = ParseColor(p.Value); break;
                case "smoothness": m.smoothness = (float)p.Value.GetDouble(); break;
                case "renderQueue": m.renderQueue = p.Value.GetInt32(); break;
                case "mainTexture":
                    var path = p.Value.GetString();
                    if (!string.IsNullOrEmpty(path)) m.mainTexture = loadTexture?.Invoke(path);
                    break;
            }
        }
        return m;
    }

    /// <summary>Loads a material file from disk; textures are looked up relative to <paramref name="textureRoot"/> (.png added).</summary>
    public static Material? LoadFromFile(string file, string? textureRoot = null)
    {
        try
        {
            var json = File.ReadAllText(file);
            return Parse(json, Path.GetFileNameWithoutExtension(file), textureRoot is null ? null : p => Texture2D.LoadFromFile(Path.Combine(textureRoot, p + (Path.HasExtension(p) ? "" : ".png"))));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"Material: cannot load {file}: {e.Message}");
            return null;
        }
    }

    private static Color ParseColor(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String && ColorUtility.TryParseHtmlString(e.GetString() ?? "", out var c)) return c;
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = e.EnumerateArray().Select(x => (float)x.GetDouble()).ToArray();
            if (v.Length is 3 or 4) return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        throw new FormatException(string.Format(CultureInfo.InvariantCulture, "\"{0}\" is not a colour", e.ToString()));
    }
}
