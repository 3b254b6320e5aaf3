namespace Slowfire.Engine;

/// <summary>Where a <see cref="VideoPlayer"/> gets its video: a file named by <see cref="VideoPlayer.url"/>.</summary>
public enum VideoSource { VideoClip, Url }
