namespace Slowfire.Engine;

/// <summary>Why the engine's reflection holds in the published build, which is trimmed and compiled ahead of time.</summary>
internal static class Reflected
{
    /// <summary>Components, template data types and their members all belong to the application's own assemblies, which that build keeps whole.</summary>
    public const string AppTypes = "component and template data types belong to the application's assemblies, which the published build keeps whole";

    /// <summary>A list type named only at run time cannot be made there; no cloned or template-set member holds a list today.</summary>
    public const string ListTypes = "the published build cannot make a list type named only at run time; no cloned or template-set member holds one";
}
