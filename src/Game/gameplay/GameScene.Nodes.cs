using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Gameplay;

// The scene's elements, found by name below the root and cached.
public partial class GameScene
{
    private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, SceneName);

    public GameObject? ccGameScene => Nodes.Object(SceneName);
    public Transform? ccMainCameraTransform => Nodes.Transform("MainCamera");
    public Camera? ccMainCamera_Camera => Nodes.Get<Camera>("MainCamera");
    public Transform? ccMapRootTransform => Nodes.Transform("MapRoot");
    public RectTransform? ccCanvasTransform => Nodes.Transform("Canvas") as RectTransform;
    public GameObject? ccTouchLayer => Nodes.Object("TouchLayer");
    public RectTransform? ccContainerTransform => Nodes.Transform("Container") as RectTransform;
    public RectTransform? ccControllerTransform => Nodes.Transform("Controller") as RectTransform;
    public GameObject? ccMoveArrow => Nodes.Object("MoveArrow");
    public RectTransform? ccMoveArrowTransform => Nodes.Transform("MoveArrow") as RectTransform;
    public CanvasGroup? ccMoveArrow_CanvasGroup => Nodes.Get<CanvasGroup>("MoveArrow");
    public RectTransform? ccScreenAdapterNodeTransform => Nodes.Transform("ScreenAdapterNode") as RectTransform;
    public GameObject? ccPauseBtn => Nodes.Object("PauseBtn");
    public CustomButton? ccPauseBtn_CustomButton => Nodes.Get<CustomButton>("PauseBtn");
    public GameObject? ccRankBtn => Nodes.Object("RankBtn");
    public CustomButton? ccRankBtn_CustomButton => Nodes.Get<CustomButton>("RankBtn");
    public RectTransform? ccPopLayer1Transform => Nodes.Transform("PopLayer1") as RectTransform;
    public Image? ccProgressBar_Image => Nodes.Get<Image>("ProgressBar");
    public Text? ccLevelLabel_Text => Nodes.Get<Text>("LevelLabel");
    public RectTransform? ccCoinIconTransform => Nodes.Transform("CoinIcon") as RectTransform;
    public Text? ccCoinLabel_Text => Nodes.Get<Text>("CoinLabel");
    public GameObject? ccFingerTip => Nodes.Object("FingerTip");
    public Text? ccFingerTipLabel_Text => Nodes.Get<Text>("FingerTipLabel");
    public GameObject? ccTitleBg => Nodes.Object("TitleBg");
    public Text? ccTitleLabel_Text => Nodes.Get<Text>("TitleLabel");
    public Camera? ccCanvasCamera_Camera => Nodes.Get<Camera>("CanvasCamera");
}
