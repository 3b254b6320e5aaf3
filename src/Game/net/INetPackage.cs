using Slowfire.Engine;

namespace Kd;

/// <summary>Root of every network package: JSON hooks that concrete packages override.</summary>
public class INetPackage
{
    /// <summary>The package as JSON text; packages that are sent override it.</summary>
    public virtual string? ToJson() => null;

    /// <summary>Fills the package from a parsed JSON value; packages that are received override it.</summary>
    public virtual void SerializeFromJson(JsonData jsonData)
    {
    }

    /// <summary>Parses <paramref name="jsonString"/> and hands the value to the other overload.</summary>
    public virtual void SerializeFromJson(string jsonString) => SerializeFromJson(JsonData.Parse(jsonString));
}
