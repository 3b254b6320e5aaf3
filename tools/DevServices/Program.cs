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
await app.StartAsync();
Console.WriteLine($"DevServices listening on {DevServicesApp.BoundUrl(app)}");
await app.WaitForShutdownAsync();
return 0;
