/*
 * Checks the service addresses and request limits, first as the shipped settings file gives them
 * and then with single values overridden. Tests of the shipped file call LoadDefault, while the
 * others write one key through AppSettings.Set and read the matching property. An unusable value
 * must fall back to the default and leave an error in the log, which the base class captures.
 */
using Slowfire.Engine;
using Slowfire.Net;

namespace Slowfire.Tests.Net;

public class ServicesSettingsTests : NetworkTest
{
    [Fact]
    public void ServicesSettings_ShippedFile_PointsEveryServiceAtTheLocalDevServer()
    {
        Assert.True(AppSettings.LoadDefault());

        Assert.Equal("http://127.0.0.1:5080/api/sdk/v3/", ServicesSettings.CrossPromoUrl);
        Assert.Equal("http://127.0.0.1:5080/RemoteConfiguration/", ServicesSettings.RemoteConfigurationUrl);
        Assert.Equal("http://127.0.0.1:5080/json/", ServicesSettings.GeolocationUrl);
        // Checks only the shape of the key, 40 letters or digits, so the value can change without
        // touching the test.
        Assert.Matches("^[A-Za-z0-9]{40}$", ServicesSettings.CrossPromoApiKey);
    }

    [Theory]
    [InlineData("http://127.0.0.1:6000/", "http://127.0.0.1:6000")]
    [InlineData("https://services.example.test", "https://services.example.test")]
    [InlineData("ftp://127.0.0.1", ServicesSettings.DefaultBaseUrl)]
    [InlineData("not a url", ServicesSettings.DefaultBaseUrl)]
    public void ServicesSettings_Override_IsUsedWhenItIsAnHttpAddress(string setting, string expected)
    {
        AppSettings.Set(ServicesSettings.BaseUrlKey, setting);
        Assert.Equal(expected, ServicesSettings.BaseUrl);
        // An error is expected exactly when the default was used, so a silent fallback fails as
        // much as a complaint about a good address.
        Assert.Equal(expected == ServicesSettings.DefaultBaseUrl, Logs.Messages(LogLevel.Error).Any());
    }

    [Fact]
    public void ServicesSettings_ShippedFile_BoundsEveryRequest()
    {
        Application.SetDataPath(null);
        Assert.True(AppSettings.LoadDefault());

        Assert.Equal(20, ServicesSettings.RemoteParamsTimeout);
        // The shift by 20 turns mebibytes into bytes: 2 << 20 is 2,097,152.
        Assert.Equal(2 << 20, ServicesSettings.RemoteParamsMaxBytes);
        Assert.Equal(2 << 20, ServicesSettings.CrossPromoAnswerMaxBytes);
        Assert.Equal(64 << 20, ServicesSettings.CrossPromoVideoMaxBytes);
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Zero, a negative number, a fraction and a word all fall back to 20; only 7 is taken as it
    /// stands.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("0", 20)]
    [InlineData("-3", 20)]
    [InlineData("2.5", 20)]
    [InlineData("lots", 20)]
    public void ServicesSettings_Bound_MustBeAPositiveWholeNumber(string setting, int expected)
    {
        AppSettings.Set(ServicesSettings.RemoteParamsTimeoutKey, setting);
        Assert.Equal(expected, ServicesSettings.RemoteParamsTimeout);
        // The message must name the key, so an unrelated error cannot satisfy the check.
        Assert.Equal(expected != 7, Logs.Messages(LogLevel.Error).Any(m => m.Contains(ServicesSettings.RemoteParamsTimeoutKey)));
    }
}
