/*
 * Parses the arguments and runs the server until shutdown, with exit code 2 for bad arguments and
 * 1 for a failed listen.
 */
using Slowfire.DevServices;

DevServicesOptions options;
try
{
    options = DevServicesOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DevServicesOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(DevServicesOptions.Usage);
    return 0;
}

var app = DevServicesApp.Build(options);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"DevServices cannot listen on 127.0.0.1:{options.Port}: {e.Message}");
    return 1;
}
// Asked after the start, because port 0 becomes a real number only on binding.
Console.WriteLine($"DevServices listening on {DevServicesApp.BoundUrl(app)}");
await app.WaitForShutdownAsync();
return 0;
