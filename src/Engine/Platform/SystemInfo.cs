using System.Runtime.InteropServices;

namespace Slowfire.Engine;

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    public const string DeviceIdFileName = "device-id";

    private sealed class State
    {
        public string? sDeviceId;
    }

    private static State S => EngineRuntime.Slot<State>();

    /// <summary>
    /// A random identifier made once per installation and kept in
    /// &lt;persistentDataPath&gt;/device-id (32 lower-case hex digits). A missing or damaged file
    /// gets a new identifier.
    /// </summary>
    public static string deviceUniqueIdentifier => S.sDeviceId ??= LoadOrCreateDeviceId(Application.persistentDataPath);

    /// <summary>Maker and model of the machine when the system reports them, otherwise "PC".</summary>
    public static string deviceModel
    {
        get
        {
            if (OperatingSystem.IsLinux())
            {
                string model = $"{ReadTrimmed("/sys/devices/virtual/dmi/id/sys_vendor")} {ReadTrimmed("/sys/devices/virtual/dmi/id/product_name")}".Trim();
                if (model.Length > 0) return model;
            }
            return "PC";
        }
    }

    public static string deviceName => Environment.MachineName;

    /// <summary>The operating system's description with its word size, e.g. "Linux 6.8.0-45-generic … 64bit".</summary>
    public static string operatingSystem => $"{RuntimeInformation.OSDescription} {(Environment.Is64BitOperatingSystem ? "64bit" : "32bit")}";

    /// <summary>Memory available to the process, in MB.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static int processorCount => Environment.ProcessorCount;

    internal static string LoadOrCreateDeviceId(string dataDir)
    {
        string path = Path.Combine(dataDir, DeviceIdFileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length == 32 && stored.All(char.IsAsciiHexDigitLower)) return stored;
                Log.Warning($"Device id file {path} is damaged; making a new identifier");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id file {path} cannot be read ({e.Message}); making a new identifier");
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(dataDir);
            string temp = path + ".tmp";
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device id cannot be stored in {path} ({e.Message}); it lasts for this run only");
        }
        return id;
    }

    private static string ReadTrimmed(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }
}
