namespace Slowfire.Engine;

/// <summary>Single replaces every loaded scene (objects marked DontDestroyOnLoad survive); Additive adds beside them.</summary>
public enum LoadSceneMode { Single, Additive }
