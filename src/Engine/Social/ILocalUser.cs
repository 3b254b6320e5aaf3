namespace Slowfire.Engine;

/// <summary>The player signed in (or not) on the social platform.</summary>
public interface ILocalUser
{
    bool authenticated { get; }
    string id { get; }
    string userName { get; }

    /// <summary>Signs the user in; <paramref name="callback"/> gets success and, on failure, a reason.</summary>
    void Authenticate(Action<bool, string?>? callback);
}
