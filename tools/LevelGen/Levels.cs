/*
 * Holds the level data as fluent chains on LevelLayout and builds it all once, when the list is
 * first needed. The constructor fixes number, floor size and a default exit; each chained call
 * then changes that same layout and returns it, so a chain's last value is the finished level. The
 * layouts carry plain geometry, which LevelValidator.Check tests, LevelTemplate.Write turns into a
 * template and RowFields flattens into row text. Nothing is validated while the chains run, except
 * that Wall throws on a diagonal. Call order matters for Enemy, which reads the player start at
 * that moment if no yaw is given.
 */
namespace Slowfire.Tools.LevelGen;

/// <summary>
/// The thirty levels. They teach first (one enemy in the open, then crates, then two enemies), then
/// add cover, enemies in side pockets that flank the player, the shotgun (level 9) and the blaster
/// (level 15), and grow to seven enemies in the last stretch and nine in the finale. Each level was
/// tuned with tools/Playtest at both bot reaction times. Gun numbers: 1 pistol, 2 revolver, 3 SMG,
/// 4 rifle, 5 shotgun, 6 blaster.
/// </summary>
public static class Levels
{
    /// <summary>
    /// The initializer runs Build once, so every reader shares the same thirty layouts. The
    /// read-only interface offers no way to add or swap levels, but each layout stays mutable: a
    /// later ExitAt or Crate call on one would show up for all readers. Entries sit in number
    /// order, so level n is at index n - 1, for example Level05 at index 4. The number is passed by
    /// hand and not derived from the position, so inserting a level means renumbering those after
    /// it. An exception inside Build surfaces as a TypeInitializationException on first use of the
    /// class.
    /// </summary>
    public static IReadOnlyList<LevelLayout> All { get; } = Build();

    /// <summary>
    /// Floors span x from -width/2 to width/2 and z from -4 to length - 4; without ExitAt the exit
    /// is at z = length - 6.5, so 17.5 in level 1. No level moves the start from (0, 0), so a
    /// default yaw faces that point: the enemy at (1, 14) in level 2 gets -176. The flankers of
    /// levels 8 and 23 pass 90 or -90 to look across the floor instead. Enemies need 10.5 from the
    /// start; (-3.4, 10) in level 16 is about 10.56 away. Wall ends reach 0.3 past their
    /// coordinates, so walls begun at the floor edge overlap the boundary.
    /// </summary>
    static List<LevelLayout> Build() =>
    [
        new LevelLayout(1, 10, 24, "one enemy in the open")
            .Enemy(0, 13, 1),
        new LevelLayout(2, 10, 26, "first crates")
            .Crate(-2.5f, 6).Crate(2.5f, 9)
            .Enemy(1, 14, 1),
        new LevelLayout(3, 10, 26, "two enemies")
            .Crate(0, 7)
            .Enemy(-2, 13, 1).Enemy(2, 15, 1),
        new LevelLayout(4, 10, 28, "a wall to hide behind")
            .Wall(-5, 10, -1, 10).Crate(3, 10)
            .Enemy(-2.5f, 15, 1).Enemy(2.5f, 17, 2),
        new LevelLayout(5, 10, 28, "enemies behind cover")
            .Crate(-2, 7).Crate(2, 7).Crate(-2.5f, 13.5f).Crate(2.5f, 13.5f)
            .Enemy(-2.5f, 15.5f, 2).Enemy(2.5f, 15.5f, 1),
        new LevelLayout(6, 10, 30, "three in a line")
            .Crate(0, 10).Crate(-3, 19).Crate(3, 19)
            .Enemy(-3, 14, 1).Enemy(0, 18, 2).Enemy(3, 14, 1),
        new LevelLayout(7, 10, 30, "a corridor with side pockets")
            .Wall(-1.8f, 6, -1.8f, 14).Wall(1.8f, 6, 1.8f, 14)
            .Enemy(-3.4f, 12, 1).Enemy(3.4f, 12, 1).Enemy(0, 19, 2),
        new LevelLayout(8, 12, 30, "flanked from both sides")
            .Crate(0, 8).Crate(0, 14)
            .Enemy(-4.8f, 11, 1, 90).Enemy(4.8f, 13, 2, -90).Enemy(0, 20, 3),
        new LevelLayout(9, 10, 30, "the first shotgun")
            .Crate(-2, 7).Crate(2, 7).Crate(0, 19.5f)
            .Enemy(-3, 12, 1).Enemy(3, 15.5f, 1).Enemy(0, 21.5f, 5),
        new LevelLayout(10, 12, 32, "four enemies, two guard posts")
            .Crate(-2, 8).Crate(2, 8).Crate(0, 15)
            .Wall(-6, 18, -3, 18).Wall(3, 18, 6, 18)
            .Enemy(-4, 13, 1).Enemy(4, 13, 2).Enemy(-1.5f, 20, 3).Enemy(1.5f, 22, 5),
        new LevelLayout(11, 10, 32, "zig-zag")
            .Wall(-5, 8, 1, 8).Wall(-1, 15, 5, 15).Wall(-5, 22, 1, 22)
            .Enemy(3, 11.5f, 1).Enemy(-3, 18.5f, 2).Enemy(3, 25, 3).Enemy(-3, 26, 4),
        new LevelLayout(12, 12, 32, "a shotgun inside a ring of crates")
            .Crate(-3, 14).Crate(3, 14).Crate(0, 11).Crate(0, 17)
            .Enemy(0, 14, 5).Enemy(-4.5f, 20, 1).Enemy(4.5f, 20, 2).Enemy(0, 24, 3)
            .ExitAt(0, 26.5f),
        new LevelLayout(13, 10, 34, "staggered crates")
            .Crate(-2.5f, 7).Crate(2.5f, 10).Crate(-2.5f, 13).Crate(2.5f, 16).Crate(-2.5f, 19).Crate(2.5f, 22)
            .Enemy(2.5f, 12.5f, 1).Enemy(-2.5f, 16, 3).Enemy(2.5f, 19, 2).Enemy(0, 25, 5),
        new LevelLayout(14, 12, 34, "two rooms")
            .Wall(-6, 10, -1.5f, 10).Wall(1.5f, 10, 6, 10).Wall(-2, 20, 6, 20)
            .Enemy(-4, 14, 1).Enemy(4, 16, 2).Enemy(0, 17, 3).Enemy(-4, 24, 5).Enemy(3, 26, 4),
        new LevelLayout(15, 12, 34, "the blaster")
            .Crate(-3, 8).Crate(3, 8).Crate(-0.7f, 14).Crate(0.7f, 14)
            .Enemy(-4, 13, 1).Enemy(4, 13, 1).Enemy(0, 19, 6).Enemy(-3, 24, 2).Enemy(3, 24, 3),
        new LevelLayout(16, 10, 36, "two corridors")
            .Wall(-1.8f, 6, -1.8f, 13).Wall(1.8f, 6, 1.8f, 13).Wall(-1.8f, 18, -1.8f, 25).Wall(1.8f, 18, 1.8f, 25)
            .Enemy(-3.4f, 10, 1).Enemy(3.4f, 11, 2).Enemy(-3.4f, 22, 3).Enemy(3.4f, 21, 5).Enemy(0, 28, 4),
        new LevelLayout(17, 12, 36, "crate field")
            .Crate(-3, 7).Crate(1, 9).Crate(4, 12).Crate(-2, 13).Crate(2, 17).Crate(-4, 19).Crate(0, 22).Crate(3, 25)
            .Enemy(-4.5f, 12, 1).Enemy(3.5f, 15, 2).Enemy(-1, 18, 5).Enemy(4.5f, 21, 3).Enemy(-3, 26, 4),
        new LevelLayout(18, 12, 36, "nooks")
            .Wall(-6, 9, 0, 9).Wall(0, 9, 0, 13).Wall(0, 19, 6, 19).Wall(0, 19, 0, 23)
            .Enemy(-3, 12, 1).Enemy(4, 15, 2).Enemy(-4, 21, 5).Enemy(0, 28, 6)
            .ExitAt(-3, 29.5f),
        new LevelLayout(19, 12, 38, "crossroads")
            .Wall(-6, 12, -2, 12).Wall(2, 12, 6, 12).Wall(-6, 24, -2, 24).Wall(2, 24, 6, 24)
            .Crate(0, 18).Crate(-3.5f, 18).Crate(3.5f, 18)
            .Enemy(-4, 15, 2).Enemy(4, 15, 1).Enemy(-2, 21, 5).Enemy(0, 29, 6),
        new LevelLayout(20, 12, 38, "six in the arena")
            .Crate(-3, 9).Crate(3, 9).Crate(0, 14).Crate(-4, 20).Crate(4, 20).Crate(0, 26)
            .Enemy(-4.5f, 13, 1).Enemy(4.5f, 13, 2).Enemy(-1.5f, 18, 5).Enemy(1.5f, 22, 3).Enemy(-3, 28, 4).Enemy(3, 28, 6),
        new LevelLayout(21, 10, 38, "gauntlet")
            .Crate(-2.8f, 8).Crate(2.8f, 12).Crate(-2.8f, 16).Crate(2.8f, 20).Crate(-2.8f, 24).Crate(2.8f, 28)
            .Enemy(2.8f, 15, 1).Enemy(-2.8f, 19.5f, 5).Enemy(2.8f, 24, 2).Enemy(-2.8f, 28, 3).Enemy(0, 30.5f, 6)
            .ExitAt(0, 32.5f),
        new LevelLayout(22, 12, 40, "two rooms, five guards")
            .Wall(-6, 11, -1.5f, 11).Wall(1.5f, 11, 6, 11).Wall(-6, 23, 2, 23)
            .Enemy(-4, 15, 1).Enemy(0, 19, 5).Enemy(-4, 28, 3).Enemy(0, 31, 6).Enemy(4, 27, 4),
        new LevelLayout(23, 12, 40, "the ring and its flankers")
            .Crate(-3.2f, 16).Crate(3.2f, 16).Crate(0, 12.8f).Crate(0, 19.2f)
            .Enemy(0, 16, 6).Enemy(-5, 11, 1, 90).Enemy(5, 11, 2, -90).Enemy(-4, 24, 5).Enemy(4, 24, 3).Enemy(0, 30, 4),
        new LevelLayout(24, 12, 40, "long zig-zag")
            .Wall(-6, 8, 2, 8).Wall(-2, 15, 6, 15).Wall(-6, 22, 2, 22).Wall(-2, 29, 6, 29)
            .Enemy(3.5f, 13, 1).Enemy(-4, 12, 2).Enemy(-4, 18.5f, 5).Enemy(4, 25.5f, 3).Enemy(-3, 32, 4)
            .ExitAt(3, 33.5f),
        new LevelLayout(25, 12, 42, "pillars")
            .Crate(-3, 8).Crate(3, 8).Crate(-3, 14).Crate(3, 14).Crate(-3, 20).Crate(3, 20)
            .Crate(-3, 26).Crate(3, 26).Crate(-3, 32).Crate(3, 32)
            .Enemy(0, 13, 1).Enemy(-4.8f, 17, 2).Enemy(4.8f, 17, 5).Enemy(0, 23, 3).Enemy(-1.5f, 30, 6).Enemy(2, 34, 4),
        new LevelLayout(26, 12, 42, "seven behind three lines")
            .Crate(-3.5f, 10).Crate(0, 10).Crate(3.5f, 10).Crate(-2, 20).Crate(2, 20)
            .Crate(-3.5f, 29).Crate(0, 29).Crate(3.5f, 29)
            .Enemy(-2, 14, 1).Enemy(2, 15, 2).Enemy(-4.5f, 22, 5).Enemy(4.5f, 22, 3).Enemy(0, 24, 6).Enemy(-2, 33, 4).Enemy(2, 33, 6),
        new LevelLayout(27, 12, 42, "corridor into the open")
            .Wall(-2, 6, -2, 16).Wall(2, 6, 2, 16).Crate(-3, 22).Crate(3, 22)
            .Enemy(-4, 10, 1).Enemy(4, 13, 5).Enemy(0, 21, 3).Enemy(-4, 27, 6).Enemy(4, 28, 2).Enemy(0, 33, 4),
        new LevelLayout(28, 12, 44, "the fort")
            .Crate(-2, 10).Crate(2, 13).Crate(-1, 17).Crate(3.5f, 17)
            .Wall(-3, 24, 3, 24).Wall(-3, 24, -3, 30).Wall(3, 24, 3, 30)
            .Enemy(-5, 20, 1).Enemy(5, 20, 2).Enemy(0, 27, 6).Enemy(1.5f, 29.5f, 2).Enemy(-4.8f, 33, 3).Enemy(4.8f, 33, 4).Enemy(0, 36, 4),
        new LevelLayout(29, 12, 44, "switchbacks")
            .Wall(-6, 9, 0, 9).Wall(1, 15, 6, 15).Wall(-6, 21, -1, 21).Wall(0, 27, 6, 27).Wall(-6, 33, 0, 33)
            .Enemy(3, 11, 1).Enemy(-3, 13, 2).Enemy(-3, 18, 5).Enemy(3.5f, 22, 6).Enemy(3, 30, 4).Enemy(-2, 37, 6)
            .ExitAt(3, 37.5f),
        new LevelLayout(30, 12, 46, "finale")
            .Crate(-3, 8).Crate(3, 8).Crate(0, 13)
            .Wall(-6, 18, -2, 18).Wall(2, 18, 6, 18)
            .Crate(-3, 26).Crate(3, 26).Crate(0, 23).Crate(0, 29)
            .Wall(-3, 35, 3, 35)
            .Enemy(-4, 12, 2).Enemy(4, 12, 1).Enemy(0, 20, 5).Enemy(0, 26, 6).Enemy(-4.5f, 30, 3).Enemy(4.5f, 30, 4).Enemy(0, 38, 6).Enemy(-4.5f, 37.5f, 3).Enemy(4.5f, 37.5f, 4).Enemy(0, 32, 3),
    ];
}
