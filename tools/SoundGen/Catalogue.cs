using Slowfire.Tools.SoundGen.Dsp;
using Slowfire.Tools.SoundGen.Sounds;

namespace Slowfire.Tools.SoundGen;

/// <summary>One generated file: its name, the sound key it is meant for, what it is for, whether it loops, a suggested table volume, and how to make it.</summary>
public sealed record SoundEntry(string File, string Key, string Purpose, bool Loops, float Volume, Func<Track> Make);

/// <summary>Every sound the game ships. The README in the output folder is written from this list.</summary>
public static class Catalogue
{
    private const int Hi = 44100; // effects with bright transients
    private const int Mid = 32000; // longer musical stings: bright enough, fewer bytes
    private const int Lo = 22050; // long, darker loops: half the bytes

    public static IReadOnlyList<SoundEntry> All { get; } =
    [
        new("shot_pistol.wav", "gun soundName", "quick pistol shot", false, 0.7f, () => Guns.Single(Guns.Pistol, Hi, 101)),
        new("shot_revolver.wav", "gun soundName", "heavy revolver shot with a metallic ring", false, 0.75f, () => Guns.Single(Guns.Revolver, Hi, 102)),
        new("shot_smg.wav", "gun soundName", "tight, snappy SMG shot", false, 0.7f, () => Guns.Single(Guns.Smg, Hi, 103)),
        new("shot_rifle.wav", "gun soundName", "rifle: sharp crack, deep boom, long tail", false, 0.75f, () => Guns.Single(Guns.Rifle, Hi, 104)),
        new("shot_shotgun.wav", "gun soundName", "shotgun: wide low blast", false, 0.8f, () => Guns.Single(Guns.Shotgun, Hi, 105)),
        new("shot_spread.wav", "gun soundName", "three-bullet spread gun: three quick pellets and a zap", false, 0.75f, () => Guns.Spread(Hi, 106)),
        new("hit_body.wav", "3001", "a bullet hits an enemy or the player", false, 0.8f, () => Impacts.BodyHit(Hi)),
        new("hit_wall.wav", "3002", "a bullet hits a wall (Block) and ricochets", false, 0.6f, () => Impacts.Ricochet(Hi)),
        new("slowmo_loop.wav", "4004", "slow-motion bed while no finger is down (seamless loop, starts silent)", true, 0.6f, () => SlowMotion.Loop(Lo, 4f)),
        new("gun_pickup.wav", "4005", "the player picks up a gun", false, 0.9f, () => Interface.GunPickup(Hi)),
        new("last_kill.wav", "4006", "the last enemy dies", false, 0.9f, () => Impacts.LastKill(Mid)),
        new("win_jingle.wav", "4003", "the level-complete popup opens", false, 0.8f, () => Stings.Win(Mid)),
        new("death_sting.wav", "4002", "the death popup opens", false, 0.8f, () => Stings.Death(Mid)),
        new("coins_collect.wav", "4007", "reward coins fly to the coin counter", false, 0.7f, () => Interface.CoinsCollect(Hi)),
        new("coin.wav", "-", "a single coin (spare: pick-ups, counters)", false, 0.6f, () => Interface.Coin(Hi)),
        new("click.wav", "1002", "button press (soft pop)", false, 0.8f, () => Interface.ClickPop(Hi)),
        new("click_alt.wav", "-", "alternative button press (wooden tock)", false, 0.8f, () => Interface.ClickTock(Hi)),
        new("countdown_tick.wav", "-", "one second of the continue count-down", false, 0.7f, () => Interface.CountdownTick(Hi)),
        new("music_loop.wav", "-", "background music, 24 s seamless loop at 120 bpm", true, 0.45f, () => Music.Loop(Lo)),
    ];
}
