namespace Kd;

/// <summary>The wire format of <see cref="HttpManager"/>: request bytes out, response package filled in.</summary>
public interface IHttpDataConvertor
{
    /// <summary>The request body for <paramref name="sendNetPackageJson"/>.</summary>
    byte[] ConvertSendNetDataToBytes(HttpSendPackage sendNetPackageJson, Dictionary<string, string>? httpHeader);

    /// <summary>Fills <paramref name="relevantRevPackage"/> from the response text and headers; the queue ignores the result.</summary>
    HttpRevPackage? FillRevNetData(HttpRevPackage? relevantRevPackage, string revNetPackageJson, Dictionary<string, string>? httpHeader);
}
