namespace Slowfire.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No usable answer: bad address, refused or broken connection, timeout or abort.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 2xx.</summary>
    ProtocolError,
}
