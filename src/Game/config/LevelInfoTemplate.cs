namespace Slowfire.Config;

/// <summary>
/// One level table entry, keyed "Lv{0:D4}". The list columns hold "_"-joined numbers, item i of each
/// enemy list belonging to enemy i; their users split and parse them.
/// </summary>
public sealed class LevelInfoTemplate : CsvTemplate<LevelInfoTemplate>
{
    /// <summary>Level template name under "Entities/Levels/".</summary>
    public string LevelName = "";
    /// <summary>Player start: x_y_z.</summary>
    public string PlayerPos = "";
    /// <summary>One gun number per enemy.</summary>
    public string EnemyTypes = "";
    public string EnemyPosX = "";
    public string EnemyPosY = "";
    public string EnemyPosZ = "";
    /// <summary>Initial yaw of each enemy, in degrees.</summary>
    public string EnemyRotateY = "";

    protected override int ColumnCount => 7;

    protected override void Read(string[] fields)
    {
        LevelName = fields[1];
        PlayerPos = fields[2];
        EnemyTypes = fields[3];
        EnemyPosX = fields[4];
        EnemyPosY = fields[5];
        EnemyPosZ = fields[6];
        EnemyRotateY = fields[7];
    }
}
