using Slowfire.Engine;

namespace Slowfire.Gameplay;

/// <summary>On its first frame turns the highlighter beside it to a constant red outline at once.</summary>
public sealed class HighlighterConstantOn : Behaviour
{
    protected override void Start() => GetComponent<Highlighter>()?.ConstantOnImmediate(new Color(1f, 0f, 0f, 1f));
}
