using Slowfire.Tools.SoundGen.Dsp;
using Slowfire.Tools.SoundGen.Sounds;

namespace Slowfire.Tools.SoundGen;

/// <summary>One generated file: its name, what it is for, the sound key it is meant for, and how to make it.</summary>
public sealed record SoundEntry(string File, string Key, string Purpose, bool Loops, Func<Track> Make);

/// <summary>Every sound the game ships. The README in the output folder is written from this list.</summary>
public static class Catalogue
{
    private const int Hi = 44100; // effects with bright transients
    private const int Lo = 22050; // long, darker loops: half the bytes

    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("shot_pistol.wav", "gun soundName", "quick pistol shot", false, () => Guns.Single(Guns.Pistol, Hi, 101)),
        new("shot_revolver.wav", "gun soundName", "heavy revolver shot with a metallic ring", false, () => Guns.Single(Guns.Revolver, Hi, 102)),
        new("shot_smg.wav", "gun soundName", "tight, snappy SMG shot", false, () => Guns.Single(Guns.Smg, Hi, 103)),
        new("shot_rifle.wav", "gun soundName", "rifle: sharp crack, deep boom, long tail", false, () => Guns.Single(Guns.Rifle, Hi, 104)),
        new("shot_shotgun.wav", "gun soundName", "shotgun: wide low blast", false, () => Guns.Single(Guns.Shotgun, Hi, 105)),
        new("shot_spread.wav", "gun soundName", "three-bullet spread gun: three quick pellets and a zap", false, () => Guns.Spread(Hi, 106)),
        new("hit_body.wav", "3001", "a bullet hits an enemy or the player", false, () => Impacts.BodyHit(Hi)),
        new("hit_wall.wav", "3002", "a bullet hits a wall (Block) and ricochets", false, () => Impacts.Ricochet(Hi)),
        new("slowmo_loop.wav", "4004", "slow-motion bed while no finger is down (seamless loop, starts silent)", true, () => SlowMotion.Loop(Lo, 4f)),
        new("gun_pickup.wav", "4005", "the player picks up a gun", false, () => Interface.GunPickup(Hi)),
        new("last_kill.wav", "4006", "the last enemy dies", false, () => Impacts.LastKill(Hi)),
        new("win_jingle.wav", "4003", "the level-complete popup opens", false, () => Stings.Win(Hi)),
        new("death_sting.wav", "4002", "the death popup opens", false, () => Stings.Death(Hi)),
        new("coins_collect.wav", "4007", "reward coins fly to the coin counter", false, () => Interface.CoinsCollect(Hi)),
        new("coin.wav", "-", "a single coin (spare: pick-ups, counters)", false, () => Interface.Coin(Hi)),
        new("click.wav", "1002", "button press (soft pop)", false, () => Interface.ClickPop(Hi)),
        new("click_alt.wav", "-", "alternative button press (wooden tock)", false, () => Interface.ClickTock(Hi)),
        new("countdown_tick.wav", "-", "one second of the continue count-down", false, () => Interface.CountdownTick(Hi)),
        new("music_loop.wav", "-", "background music, 24 s seamless loop at 120 bpm", true, () => Music.Loop(Lo)),
    ];
}
