namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The warm low-poly palette of the levels: sand floors, terracotta walls with lighter caps, honey
/// crates, a golden exit pad. From the top-down camera only the tops read, so every block gets a
/// lighter top than its sides.
/// </summary>
public static class Palette
{
    public const string Floor = "#E9CFA3FF";
    public const string FloorStripe = "#DDBE8DFF";
    public const string Wall = "#C2603DFF";
    public const string WallCap = "#DE8A5EFF";
    public const string Crate = "#B8753DFF";
    public const string CrateLid = "#DA9A55FF";
    public const string ExitPad = "#F2B33DFF";
    public const string ExitGlow = "#FFE39AFF";
}
