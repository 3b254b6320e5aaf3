/*
 * Gives a paused player two buttons, each of which runs its callback from Create and then fades
 * the panel out. Nothing here changes the time scale; that is left to whoever supplies the
 * callbacks. The fade runs on unscaled time, so it plays whether or not the callback has restarted
 * the game.
 */
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>The pause screen, open while the game's time scale is 0: resume or go home.</summary>
public class PauseLayer : PopupPanel
{
    public const string TemplatePath = "UI/Prefabs/GameScene/PauseLayer";

    public static PauseLayer? sInstance => LiveInstance<PauseLayer>();

    public Action? HomeCallback;
    public Action? ResumeCallback;

    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, "PauseLayer");

    public GameObject? ccPauseLayer => Nodes.Object("PauseLayer");
    public Image? ccPauseLayer_Image => Nodes.Get<Image>("PauseLayer");
    public CanvasGroup? ccPauseLayer_CanvasGroup => Nodes.Get<CanvasGroup>("PauseLayer");
    public Image? ccImage_Image => Nodes.Get<Image>("Image");
    public Text? ccIntroLabel1_Text => Nodes.Get<Text>("IntroLabel1");
    public CustomButton? ccHomeBtn_CustomButton => Nodes.Get<CustomButton>("HomeBtn");
    public CustomButton? ccResumeBtn_CustomButton => Nodes.Get<CustomButton>("ResumeBtn");

    public static PauseLayer Create(Transform parent, Action homeCb, Action resumeCb) =>
        CreateOnce<PauseLayer>(TemplatePath, parent, l =>
        {
            l.HomeCallback = homeCb;
            l.ResumeCallback = resumeCb;
        });

    protected override void Awake()
    {
        LocalizedText.Apply(gameObject);
        SetText(ccIntroLabel1_Text, "@2006");
        // RunAndHide calls the callback before the fade-out starts, and ignores further taps once
        // the panel is leaving. HomeCallback is looked up at the tap, since it is still null while
        // Awake runs.
        ccHomeBtn_CustomButton?.onClick.AddListener(() => RunAndHide(HomeCallback));
        ccResumeBtn_CustomButton?.onClick.AddListener(() => RunAndHide(ResumeCallback));
    }
}
