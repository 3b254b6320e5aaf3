namespace Slowfire.DevServices;

/// <summary>One request as the server received it, with the status it answered.</summary>
public sealed record RecordedRequest(DateTime ReceivedUtc, string Method, string Path, string Query, string Body, int Status);
