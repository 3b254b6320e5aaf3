namespace Slowfire.CrossPromo;

/// <summary>Where a promotion slot is in its fetch, download and show cycle.</summary>
public enum MoreGameState
{
    /// <summary>Not initialised.</summary>
    None = 0,
    /// <summary>Waiting to fetch a creative; the fetch starts on the next frame.</summary>
    Free = 1,
    /// <summary>Fetching, waiting for a retry, or downloading the video.</summary>
    Processing = 2,
    /// <summary>Creative known and its video stored: ready to show.</summary>
    Completed = 3,
    /// <summary>Shown by the open view.</summary>
    Displaying = 4,
}
