namespace Slowfire.Engine;

/// <summary>Marks a component field as runtime state: instantiation leaves it at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute { }
