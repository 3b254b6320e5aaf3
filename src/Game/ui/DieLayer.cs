/*
 * Offers two ways out after a death, each running the callback given to Create and then fading the
 * panel out. CreateOnce adds the controller first, so Awake sets the texts and wires the buttons
 * before the callbacks are stored. While one of these screens is still alive, Create returns it
 * unchanged and ignores the new callbacks.
 */
using Slowfire.Config;
using Slowfire.Engine;

namespace Slowfire.UI;

/// <summary>The death screen: restart the level or go home. Shown as its template is, without a fade-in.</summary>
public class DieLayer : PopupPanel
{
    public const string TemplatePath = "UI/Prefabs/GameScene/DieLayer";

    public static DieLayer? sInstance => LiveInstance<DieLayer>();

    public Action? RestartCallback;
    public Action? BackCallback;

    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, "DieLayer");

    public GameObject? ccDieLayer => Nodes.Object("DieLayer");
    public Image? ccDieLayer_Image => Nodes.Get<Image>("DieLayer");
    public CanvasGroup? ccDieLayer_CanvasGroup => Nodes.Get<CanvasGroup>("DieLayer");
    public CustomButton? ccBackBtn_CustomButton => Nodes.Get<CustomButton>("BackBtn");
    public Text? ccIntroLabel1_Text => Nodes.Get<Text>("IntroLabel1");
    public CustomButton? ccRestartBtn_CustomButton => Nodes.Get<CustomButton>("RestartBtn");
    public Image? ccImage_Image => Nodes.Get<Image>("Image");
    public Text? ccRestartBtnLabel_Text => Nodes.Get<Text>("RestartBtnLabel");

    public static DieLayer Create(Transform parent, Action restartCb, Action backCb) =>
        CreateOnce<DieLayer>(TemplatePath, parent, l =>
        {
            l.RestartCallback = restartCb;
            l.BackCallback = backCb;
        });

    protected override void Awake()
    {
        LocalizedText.Apply(gameObject);
        SetText(ccIntroLabel1_Text, "@2014");
        SetText(ccRestartBtnLabel_Text, "@2015");
        // The lambda reads RestartCallback at the moment of the tap. Passing the field's value
        // here would capture null, because Create fills it only after Awake has run.
        ccRestartBtn_CustomButton?.onClick.AddListener(() => RunAndHide(RestartCallback));
        ccBackBtn_CustomButton?.onClick.AddListener(() => RunAndHide(BackCallback));
    }
}
