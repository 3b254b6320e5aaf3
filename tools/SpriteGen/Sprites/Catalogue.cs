/*
 * Declares the sprite set as data: each row pairs a name, pixel size, optional nine-slice border
 * and note with the method that paints it. Building the list draws nothing; painting starts when
 * the generator calls Render on a row, which makes a canvas of the given size and hands it to the
 * method. Names must be unique, because each becomes a PNG file name and an atlas entry, and a
 * repeated one would overwrite the earlier PNG.
 */
namespace Slowfire.Tools.SpriteGen.Sprites;

/// <summary>Every UI sprite, in atlas order. White sprites are meant to be tinted; emblems keep their colours.</summary>
public static class Catalogue
{
    /// <summary>
    /// A border has to cover the rounded corners and any shading that must not stretch, and
    /// opposite sides must fit in the sprite. The panel's corners end 32 pixels in (2 inset plus
    /// radius 30), inside its border of 36. The button's bottom border is 52 because its shade
    /// starts at row 53 of 100: the border begins at row 48, so shade and lip keep their height and
    /// only rows 44 to 47 stretch. If the hand's size or index finger changes, the fingertip in its
    /// note must follow.
    /// </summary>
    public static IReadOnlyList<SpriteDef> All { get; } =
    [
        new("panel", 96, 96, new Border(36, 36, 36, 36), "rounded panel, white, tint it", Frames.Panel),
        new("panel_framed", 96, 96, new Border(36, 36, 36, 36), "rounded panel with a grey rim, white inside", Frames.PanelFramed),
        new("button", 160, 100, new Border(44, 44, 44, 52), "rounded button face over a darker lip, tint it", Frames.Button),
        new("circle", 128, 128, null, "white disc", Frames.Circle),
        new("shadow", 128, 128, null, "soft round shadow blob (black, alpha) for characters", Frames.ShadowBlob),
        new("progress_bg", 64, 32, new Border(16, 15, 16, 15), "progress bar track (capsule with a rim)", Frames.ProgressBackground),
        new("progress_fill", 64, 32, new Border(16, 15, 16, 15), "progress bar fill (white capsule, lighter top half)", Frames.ProgressFill),
        new("vignette", 256, 256, null, "screen vignette, black with alpha; stretch over the screen", Frames.Vignette),
        new("particle_dot", 64, 64, null, "soft white particle", Frames.ParticleDot),
        new("spark", 64, 64, null, "four-pointed white spark", Frames.Spark),
        new("light_rays", 256, 256, null, "white light rays behind a reward; rotate it", Frames.LightRays),
        new("joystick_base", 256, 256, null, "joystick base ring with direction notches", Frames.JoystickBase),
        new("joystick_knob", 128, 128, null, "joystick knob", Frames.JoystickKnob),
        new("coin", 96, 96, null, "gold coin icon (full colour)", Emblems.Coin),
        new("star", 128, 128, null, "gold star (full colour)", Emblems.Star),
        new("arrow", 96, 96, null, "direction arrow pointing right (+x); rotate it", Icons.Arrow),
        new("icon_pause", 96, 96, null, "pause glyph, white", Icons.Pause),
        new("icon_play", 96, 96, null, "play glyph, white", Icons.Play),
        new("icon_close", 96, 96, null, "close (X) glyph, white", Icons.Close),
        new("icon_sound_on", 96, 96, null, "sound on glyph, white", Icons.SoundOn),
        new("icon_sound_off", 96, 96, null, "sound off glyph, white", Icons.SoundOff),
        new("icon_gun", 128, 96, null, "pistol silhouette, muzzle right, white", Icons.Gun),
        new("icon_skull", 128, 128, null, "skull, white with cut-outs", Icons.Skull),
        new("icon_video", 96, 96, null, "video camera with a play notch, white", ScreenIcons.Video),
        new("icon_home", 96, 96, null, "house glyph, white", ScreenIcons.Home),
        new("icon_restart", 96, 96, null, "circular restart arrow, white", ScreenIcons.Restart),
        new("icon_music_on", 96, 96, null, "music note glyph, white", ScreenIcons.MusicOn),
        new("icon_music_off", 96, 96, null, "music note struck through, white", ScreenIcons.MusicOff),
        new("icon_vibrate_on", 96, 96, null, "buzzing phone glyph, white", ScreenIcons.VibrateOn),
        new("icon_vibrate_off", 96, 96, null, "phone struck through, white", ScreenIcons.VibrateOff),
        new("spinner", 128, 128, null, "waiting spinner, white spokes fading round; rotate it", ScreenIcons.Spinner),
        new("ring", 256, 256, null, "thick white ring for round count-down bars; fill it radially", ScreenIcons.Ring),
        new("pill", 64, 48, new Border(24, 24, 24, 24), "pill with round ends for toasts and tags, white, tint it", ScreenIcons.Pill),
        new("hand_pointer", 128, 128, null, "tutorial hand, index finger up; fingertip at (54, 8)", Icons.Hand),
    ];
}
