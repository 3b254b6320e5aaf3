namespace Slowfire.Engine;

/// <summary>
/// Anything a coroutine can yield to wait on: the coroutine resumes in the first frame
/// where <see cref="keepWaiting"/> reads false. Web requests and async operations derive from it.
/// </summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}
