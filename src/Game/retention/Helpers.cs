namespace Slowfire.Retention;

/// <summary>Common base of the retention helpers; they keep their state in the persistent store only.</summary>
public abstract class Helpers
{
}
