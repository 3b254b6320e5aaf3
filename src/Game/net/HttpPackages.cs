namespace Kd;

/// <summary>A package sent or received over HTTP; <see cref="MessageAPI"/> is appended to the host prefix.</summary>
public class HttpPackage : StringConvertPackege
{
    public virtual string MessageAPI => "Unknown";
}

/// <summary>
/// A request. <see cref="RelevantRevPackage"/> must return the same object on every read: the queue reads it
/// once to have it filled and again to hand it to the success callback.
/// </summary>
public class HttpSendPackage : HttpPackage
{
    public virtual HttpRevPackage? RelevantRevPackage => null;
}

/// <summary>A response.</summary>
public class HttpRevPackage : HttpPackage
{
}

/// <summary>A text-converting package shared by requests and responses.</summary>
public class HttpPublicPackage : StringConvertPackege
{
}

/// <summary>A package for a socket transport.</summary>
public class SocketPackage : INetPackage
{
}
