namespace Kd;

public enum SessionState
{
    /// <summary>Queued.</summary>
    Wait = 0,
    /// <summary>Its request routine is running.</summary>
    Processing = 1,
    /// <summary>Finished or dropped.</summary>
    Completed = 2,
}
