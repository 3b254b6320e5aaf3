using System.Globalization;
using System.Numerics;
using Slowfire.Audio;
using Slowfire.Config;
using Slowfire.Engine;
using Slowfire.Gameplay;
using Slowfire.UI;
using Slowfire.Util;

namespace Slowfire.App;

// Scene-side helpers: placing UI over world points, the pick-up tip over a dropped gun, the coin reward effect,
// and the hand-over of the run's events to the live game scene.
public partial class GameManager
{
    private const string DropTipTemplate = "UI/Prefabs/GameScene/DropedGunTip";
    private const string CoinEffectTemplate = "Effect/gold/gold";
    private const string DropTipTextKey = "@2004";
    private const string CoinSoundKey = "4007";
    private const float CoinEffectSeconds = 3f;

    /// <summary>
    /// The local point of <paramref name="parent"/> over the world point <paramref name="p3"/> as the main camera
    /// sees it, with <paramref name="camera"/> rendering the canvas; returned whether or not the point falls on the canvas.
    /// </summary>
    public Vector2 GetUGUIPosition(RectTransform parent, Vector3 p3, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var main = Camera.main ?? throw new InvalidOperationException("No main camera to project the world point with");
        var screen = main.WorldToScreenPoint(p3);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), camera, out var local);
        return local;
    }

    /// <summary>Shows the pick-up tip over world point <paramref name="pos"/>; tapping it runs <paramref name="clickCb"/>. The caller owns the tip.</summary>
    public GameObject? DropTipOn(Vector3 pos, Action clickCb)
    {
        ArgumentNullException.ThrowIfNull(clickCb);
        var adapter = LiveScene?.ccScreenAdapterNodeTransform;
        if (adapter is null) return null;
        var tip = KdUtils.Instantiate(DropTipTemplate, adapter);
        if (tip is null) return null;
        DropTipUpdate(tip, pos);
        var label = KdUtils.FindComponent<Text>(tip, "Label");
        if (label is not null) label.text = StringTemplate.Tem(DropTipTextKey)?.text ?? "";
        tip.GetComponent<CustomButton>()?.onClick.AddListener(clickCb);
        return tip;
    }

    /// <summary>Keeps an existing tip over world point <paramref name="pos"/>.</summary>
    public void DropTipUpdate(GameObject tipObj, Vector3 pos)
    {
        ArgumentNullException.ThrowIfNull(tipObj);
        var scene = LiveScene;
        var adapter = scene?.ccScreenAdapterNodeTransform;
        var canvasCamera = scene?.ccCanvasCamera_Camera;
        if (adapter is null || canvasCamera is null) return;
        var p = GetUGUIPosition(adapter, pos, canvasCamera);
        tipObj.transform.localPosition = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>The coin reward: a sound, the purse into the HUD, and coins flying from <paramref name="parentTransform"/> into the coin icon.</summary>
    public void FlyCoin(Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(parentTransform);
        SampleSound2D.PlayEffect(CoinSoundKey);
        var scene = LiveScene;
        var coinLabel = scene?.ccCoinLabel_Text;
        if (coinLabel is not null) coinLabel.text = GetCoinCount().ToString(CultureInfo.InvariantCulture);
        var effect = KdUtils.Instantiate(CoinEffectTemplate, parentTransform);
        if (effect is null) return;
        effect.transform.localPosition = Vector3.Zero;
        var attraction = effect.GetComponent<ParticleSystemTarget>();
        if (attraction is not null) attraction.Target = scene?.ccCoinIconTransform;
        effect.GetComponent<ParticleSystem>()?.Play();
        EngineObject.Destroy(effect, CoinEffectSeconds);
    }

    /// <summary>The game scene while it is alive (null between scenes and in scene-less runs).</summary>
    private GameScene? LiveScene => EngineObject.IsAlive(mGameScene) ? mGameScene : null;
}
