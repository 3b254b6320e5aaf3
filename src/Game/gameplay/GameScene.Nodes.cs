/*
 * Gives the scene controller typed access to its scene elements and checks that the needed ones
 * exist. The accessors share one cache, made on first use, and look up a node by its name. At
 * start-up OnCreate calls CheckNodes, which walks Required and stops the set-up if an entry is
 * null. Code that runs after a passed check can therefore use the listed elements without testing
 * them again.
 */
using Slowfire.Engine;
using Slowfire.UI;

namespace Slowfire.Gameplay;

// The scene's elements, found by name below the root and cached.
public partial class GameScene
{
    /// <summary>
    /// Built around this very component, so a clone needs a cache of its own.
    /// </summary>
    [NotCloned] private NodeCache? mNodes;
    private NodeCache Nodes => mNodes ??= new NodeCache(this, SceneName);

    public GameObject? ccGameScene => Nodes.Object(SceneName);
    public Transform? ccMainCameraTransform => Nodes.Transform("MainCamera");
    public Camera? ccMainCamera_Camera => Nodes.Get<Camera>("MainCamera");
    /// <summary>
    /// Not listed in Required, so this can still be null after CheckNodes passes.
    /// </summary>
    public FollowCamera? ccMainCamera_FollowCamera => Nodes.Get<FollowCamera>("MainCamera");
    public Transform? ccMapRootTransform => Nodes.Transform("MapRoot");
    /// <summary>
    /// The cast gives null for a missing node and for one with a plain Transform, so CheckNodes
    /// reports both alike.
    /// </summary>
    public RectTransform? ccCanvasTransform => Nodes.Transform("Canvas") as RectTransform;
    public GameObject? ccTouchLayer => Nodes.Object("TouchLayer");
    public UGUIEvent? ccTouchLayer_UGUIEvent => Nodes.Get<UGUIEvent>("TouchLayer");
    public RectTransform? ccContainerTransform => Nodes.Transform("Container") as RectTransform;
    public RectTransform? ccControllerTransform => Nodes.Transform("Controller") as RectTransform;
    public GameObject? ccMoveArrow => Nodes.Object("MoveArrow");
    /// <summary>
    /// Glides run on this transform and fades on the CanvasGroup, so either tween can be killed
    /// without stopping the other.
    /// </summary>
    public RectTransform? ccMoveArrowTransform => Nodes.Transform("MoveArrow") as RectTransform;
    public CanvasGroup? ccMoveArrow_CanvasGroup => Nodes.Get<CanvasGroup>("MoveArrow");
    public RectTransform? ccScreenAdapterNodeTransform => Nodes.Transform("ScreenAdapterNode") as RectTransform;
    public GameObject? ccPauseBtn => Nodes.Object("PauseBtn");
    public CustomButton? ccPauseBtn_CustomButton => Nodes.Get<CustomButton>("PauseBtn");
    public GameObject? ccRankBtn => Nodes.Object("RankBtn");
    public CustomButton? ccRankBtn_CustomButton => Nodes.Get<CustomButton>("RankBtn");
    /// <summary>
    /// Parent of the death and finish screens; the pause and continue screens go under
    /// ScreenAdapterNode.
    /// </summary>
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

    /// <summary>Every element the controller drives, with the component it needs there (null: the object alone).</summary>
    private IEnumerable<(string Node, object? Found)> Required()
    {
        // The string only feeds the error message, so keep it equal to the name its accessor looks
        // up.
        yield return ("MainCamera", ccMainCamera_Camera);
        yield return ("MapRoot", ccMapRootTransform);
        yield return ("Canvas", ccCanvasTransform);
        yield return ("CanvasCamera", ccCanvasCamera_Camera);
        yield return ("TouchLayer", ccTouchLayer_UGUIEvent);
        yield return ("Container", ccContainerTransform);
        yield return ("Controller", ccControllerTransform);
        yield return ("MoveArrow", ccMoveArrow_CanvasGroup);
        yield return ("ScreenAdapterNode", ccScreenAdapterNodeTransform);
        yield return ("PauseBtn", ccPauseBtn_CustomButton);
        yield return ("RankBtn", ccRankBtn_CustomButton);
        yield return ("PopLayer1", ccPopLayer1Transform);
        yield return ("ProgressBar", ccProgressBar_Image);
        yield return ("LevelLabel", ccLevelLabel_Text);
        yield return ("CoinIcon", ccCoinIconTransform);
        yield return ("CoinLabel", ccCoinLabel_Text);
        // Only switched on and off, so the object alone is enough.
        yield return ("FingerTip", ccFingerTip);
        yield return ("FingerTipLabel", ccFingerTipLabel_Text);
        yield return ("TitleBg", ccTitleBg);
        yield return ("TitleLabel", ccTitleLabel_Text);
    }

    /// <summary>False, after one error line naming what is missing, when the scene lacks an element the game drives.</summary>
    private bool CheckNodes()
    {
        // Gathers every gap before reporting: without MapRoot and CoinLabel, one line names
        // "MapRoot", "CoinLabel", in Required's order.
        var missing = Required().Where(r => r.Found is null).Select(r => r.Node).ToList();
        if (missing.Count == 0) return true;
        Log.Error($"{SceneName}: the scene lacks {string.Join(", ", missing.Select(n => $"\"{n}\""))} (or the component it needs there); the game does not start");
        // OnCreate then returns with IsReady still false, before any listener is attached or level
        // loaded.
        return false;
    }
}
