/*
 * Checks that the device identifier is a persisted string of 32 lowercase hex digits and that the
 * machine facts are filled in. Each test has its own temporary data directory, which holds the
 * identifier file. ResetForTests on the same directory imitates a new run, so the identifier has
 * to come back from that file.
 */
using Slowfire.Testing;

namespace Slowfire.Engine.Tests.Platform;

public sealed class SystemInfoTests : IDisposable
{
    private readonly TempDirectory mDir = new();

    public SystemInfoTests()
    {
        EngineRuntime.ResetForTests(mDir.Path);
        Log.consoleEnabled = false;
    }

    public void Dispose() => mDir.Dispose();

    [Fact]
    public void DeviceUniqueIdentifier_IsStablePerInstallation()
    {
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(mDir.File(SystemInfo.DeviceIdFileName)));

        EngineRuntime.ResetForTests(mDir.Path); // next run
        Assert.Equal(id, SystemInfo.deviceUniqueIdentifier);

        using var other = new TempDirectory(); // another installation
        EngineRuntime.ResetForTests(other.Path);
        // The machine is the same and the directory alone differs, so the identifier cannot be
        // derived from the hardware.
        Assert.NotEqual(id, SystemInfo.deviceUniqueIdentifier);
    }

    /// <summary>
    /// The last row has the right length but capital digits, so validation is case-sensitive. A
    /// rejected file is overwritten with the new identifier.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    public void DeviceUniqueIdentifier_ReplacesDamagedFile(string contents)
    {
        File.WriteAllText(mDir.File(SystemInfo.DeviceIdFileName), contents);
        string id = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(mDir.File(SystemInfo.DeviceIdFileName)));
    }

    [Fact]
    public void DeviceFacts_AreFilledIn()
    {
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceName));
        Assert.Matches("(32|64)bit$", SystemInfo.operatingSystem);
        Assert.True(SystemInfo.systemMemorySize > 0);
    }
}
