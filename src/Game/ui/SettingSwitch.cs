using Slowfire.App;
using Slowfire.Audio;
using Slowfire.Engine;
using Slowfire.Util;

namespace Slowfire.UI;

/// <summary>
/// A round on/off switch for one stored player setting (sound effects, music, haptics). It reads the setting from its
/// owner each time it is shown, writes it back on a tap (taking effect at once and kept across runs) and shows the
/// state by its icon (struck through when off) and colour. Expects a child "Button" with a <see cref="CustomButton"/>
/// and an image, and below it an image "Icon".
/// </summary>
public class SettingSwitch : Behaviour
{
    public enum Kind { SoundEffects, Music, Haptics }

    public Kind Setting;
    public Color OnColor = new(0.169f, 0.702f, 0.639f);
    public Color OffColor = new(0.725f, 0.698f, 0.651f);

    private static (string On, string Off) Icons(Kind kind) => kind switch
    {
        Kind.SoundEffects => ("icon_sound_on", "icon_sound_off"),
        Kind.Music => ("icon_music_on", "icon_music_off"),
        _ => ("icon_vibrate_on", "icon_vibrate_off"),
    };

    private const string AtlasPath = "Sprites/UI/atlas";

    /// <summary>Whether the setting is on (sound playing, music playing, haptic taps felt).</summary>
    public bool IsOn
    {
        get => Setting switch
        {
            Kind.SoundEffects => !SampleSound2D.IsSoundEffectMute,
            Kind.Music => !SampleSound2D.IsBackgroundMute,
            _ => GameApplication.Instance.IsTapticImpactOpened,
        };
        set
        {
            switch (Setting)
            {
                case Kind.SoundEffects: SampleSound2D.IsSoundEffectMute = !value; break;
                case Kind.Music: SampleSound2D.IsBackgroundMute = !value; break;
                default: GameApplication.Instance.IsTapticImpactOpened = value; break;
            }
            Refresh();
        }
    }

    protected override void Awake()
    {
        KdUtils.FindComponent<CustomButton>(gameObject, "Button")?.onClick.AddListener(Toggle);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    public void Toggle() => IsOn = !IsOn;

    private void Refresh()
    {
        bool on = IsOn;
        var button = KdUtils.FindGameObjectByNameInAllChildren(gameObject, "Button");
        if (button?.GetComponent<Image>() is { } face) face.color = on ? OnColor : OffColor;
        var icon = KdUtils.FindComponent<Image>(button, "Icon");
        if (icon is null) return;
        var (onIcon, offIcon) = Icons(Setting);
        if (Resources.Load<Sprite>($"{AtlasPath}/{(on ? onIcon : offIcon)}") is { } sprite) icon.sprite = sprite;
    }
}
