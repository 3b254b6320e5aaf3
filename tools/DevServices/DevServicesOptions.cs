/*
 * Turns the command line into one settings object that starts from defaults and is overwritten
 * flag by flag. Parse walks the arguments from left to right, and a flag that needs a value pulls
 * it through a local function that also moves the loop's index on. ParseBool and ParseFault check
 * the text they are given, and rejected input leaves as an ArgumentException whose message is fit
 * to print beside the usage text. File and folder names are stored as given, without a check that
 * they exist.
 */
using System.Globalization;

namespace Slowfire.DevServices;

/// <summary>Command-line settings of the server.</summary>
public sealed class DevServicesOptions
{
    public const string Usage = """
        usage: dotnet run --project tools/DevServices -- [options]
          --port N                 port on 127.0.0.1 (default 5080; 0 picks a free one)
          --remote-config FILE     JSON object served as the remote-configuration document
          --ads true|false         override the document's "ads" switch
          --game-run true|false    override the document's "game_run" switch
          --country CODE           "countryCode" of the geolocation answer (default US)
          --catalog FILE           JSON catalog of sites and creatives (see Data/catalog.json)
          --media DIR              folder of .mp4 files served under /media/
          --fault ENDPOINT=KIND[:N]  make an endpoint misbehave (N times, or always);
                                   endpoints: config geo appLaunch adList click display media
                                   kinds: refuse malformed missing error hang cut
          --quiet                  do not print the request log
          --help                   this text
        """;

    public int Port { get; set; } = 5080;
    /// <summary>
    /// No flag sets this. It is built from the program's own folder, so the working directory has
    /// no effect on it.
    /// </summary>
    public string DataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "DevServicesData");
    public string? RemoteConfigFile { get; set; }
    public string? CatalogFile { get; set; }
    public string? MediaFolder { get; set; }
    /// <summary>
    /// Null means the flag was not given, which leaves the document's own switch in force; false is
    /// a real override.
    /// </summary>
    public bool? Ads { get; set; }
    public bool? GameRun { get; set; }
    public string CountryCode { get; set; } = "US";
    /// <summary>
    /// Entries stay in command-line order and repeats are kept. A times of -1 stands for no limit.
    /// </summary>
    public List<(string endpoint, Fault fault, int times)> Faults { get; } = [];
    /// <summary>Where the request log goes; null for none.</summary>
    public TextWriter? Log { get; set; } = Console.Out;
    public bool ShowHelp { get; set; }

    /// <exception cref="ArgumentException">an unknown flag or a bad value; the message says which.</exception>
    public static DevServicesOptions Parse(string[] args)
    {
        var o = new DevServicesOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Advances the loop's own i, so the value is not read again as a flag. Whatever comes
            // next is taken, even text that begins with dashes.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{flag} needs a value");
            switch (flag)
            {
                case "--port":
                    string p = Value();
                    // NumberStyles.None admits digits only, so "-1", "+80" and " 80" fail in the
                    // parse and just the upper bound needs a test: 65535 passes, 65536 does not.
                    if (!int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                        throw new ArgumentException($"--port: '{p}' is not a port number");
                    o.Port = port;
                    break;
                case "--remote-config": o.RemoteConfigFile = Value(); break;
                case "--catalog": o.CatalogFile = Value(); break;
                case "--media": o.MediaFolder = Value(); break;
                case "--ads": o.Ads = ParseBool(flag, Value()); break;
                case "--game-run": o.GameRun = ParseBool(flag, Value()); break;
                case "--country": o.CountryCode = Value(); break;
                case "--fault": o.Faults.Add(ParseFault(Value())); break;
                case "--quiet": o.Log = null; break;
                // Parsing goes on after this flag, so a bad option later in the line still throws.
                case "--help" or "-h": o.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option '{flag}'");
            }
        }
        return o;
    }

    private static bool ParseBool(string flag, string text) =>
        bool.TryParse(text, out bool b) ? b : throw new ArgumentException($"{flag}: '{text}' is not true or false");

    private static (string, Fault, int) ParseFault(string text)
    {
        int eq = text.IndexOf('=');
        // Covers both a missing '=' (-1) and an empty endpoint name (0).
        if (eq <= 0) throw new ArgumentException($"--fault: '{text}' is not ENDPOINT=KIND[:N]");
        string endpoint = text[..eq];
        if (!Endpoints.All.Contains(endpoint)) throw new ArgumentException($"--fault: unknown endpoint '{endpoint}'");
        string rest = text[(eq + 1)..];
        // Stays -1 when no count follows, which ServiceState.SetFault reads as unlimited.
        int times = -1;
        int colon = rest.IndexOf(':');
        if (colon >= 0)
        {
            // For "hang:3" the colon is at 4, so times becomes 3 and the kind "hang". An empty
            // count fails the parse, and 0 is refused because SetFault would take it as clearing
            // the fault.
            if (!int.TryParse(rest[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out times) || times == 0)
                throw new ArgumentException($"--fault: '{rest[(colon + 1)..]}' is not a positive count");
            rest = rest[..colon];
        }
        Fault fault = rest switch
        {
            "refuse" => Fault.Refuse,
            "malformed" => Fault.Malformed,
            "missing" => Fault.MissingMember,
            "error" => Fault.ServerError,
            "hang" => Fault.Hang,
            "cut" => Fault.Cut,
            _ => throw new ArgumentException($"--fault: unknown kind '{rest}'"),
        };
        return (endpoint, fault, times);
    }
}
