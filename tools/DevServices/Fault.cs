namespace Slowfire.DevServices;

/// <summary>A misbehaviour an endpoint can be told to show, so the client's fault paths can be run.</summary>
public enum Fault
{
    None,
    /// <summary>A well-formed answer that says no (a non-zero "code"; a 404 for plain documents).</summary>
    Refuse,
    /// <summary>A body that is not JSON.</summary>
    Malformed,
    /// <summary>JSON without a member the client needs ("code" for the API, "countryCode" for the geolocation).</summary>
    MissingMember,
    /// <summary>HTTP 500.</summary>
    ServerError,
    /// <summary>No answer until the client gives up or the server stops.</summary>
    Hang,
    /// <summary>Half the body, then the connection is dropped (media only; elsewhere like <see cref="ServerError"/>).</summary>
    Cut,
}
