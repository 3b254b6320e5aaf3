namespace Slowfire.Engine;

/// <summary>A TrueType font file; the host rasterises its glyphs at the sizes texts ask for.</summary>
public sealed class Font : EngineObject
{
    private Font(string? file, string name)
    {
        FilePath = file;
        this.name = name;
    }

    /// <summary>The .ttf file, or null for the host's built-in font.</summary>
    public string? FilePath { get; }

    private sealed class State
    {
        public readonly Font Default = new(null, "Default");
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>The host's built-in font (Latin only).</summary>
    public static Font Default => S.Default;

    /// <summary>A font from a .ttf/.otf file; null with an error line when it does not exist.</summary>
    public static Font? LoadFromFile(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (!File.Exists(file))
        {
            Log.Error($"Font: {file} does not exist");
            return null;
        }
        return new Font(Path.GetFullPath(file), Path.GetFileNameWithoutExtension(file));
    }
}
