namespace Slowfire.Engine;

/// <summary>What became of an analytics event.</summary>
public enum AnalyticsResult
{
    Ok,
    /// <summary>The event had no name; nothing was recorded.</summary>
    InvalidData,
    /// <summary>The event could not be written to the data folder.</summary>
    WriteFailed,
}
