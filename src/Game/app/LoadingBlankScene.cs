using Slowfire.Engine;

namespace Slowfire.App;

/// <summary>The empty scene between two scenes: with the old scene gone, it frees what nothing uses any more.</summary>
public class LoadingBlankScene : Behaviour
{
    protected override void Start()
    {
        Log.Info("Loading Blank Scene: release resources.");
        Resources.UnloadUnusedAssets();
        GC.Collect();
    }
}
