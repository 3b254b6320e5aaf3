using Slowfire.Engine;

namespace Slowfire.Platform;

/// <summary>A tappable area of the simulated advertisement card.</summary>
public sealed class SimulatedAdButton : Behaviour, IPointerClickHandler
{
    public Action? Clicked;

    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
}
