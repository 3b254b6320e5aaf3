namespace Slowfire.Config;

/// <summary>One gun, keyed "Gun{0:D3}".</summary>
public sealed class GunTemplate : CsvTemplate<GunTemplate>
{
    /// <summary>1 fires one bullet, any other value a spread of three.</summary>
    public int type;
    /// <summary>Model template name under "Entities/weapon/".</summary>
    public string src = "";
    /// <summary>Muzzle effect name under "Effect/GunFire/".</summary>
    public string fireName = "";
    /// <summary>The muzzle effect's template path, made once per row so a shot builds no string.</summary>
    public string FirePath => mFirePath ??= FireFolder + fireName;
    public const string FireFolder = "Effect/GunFire/";
    private string? mFirePath;
    /// <summary>Sound key played on each shot.</summary>
    public string soundName = "";

    protected override int ColumnCount => 4;

    protected override void Read(string[] fields)
    {
        type = CsvField.ToInt(fields[1]);
        src = fields[2];
        fireName = fields[3];
        soundName = fields[4];
    }
}
