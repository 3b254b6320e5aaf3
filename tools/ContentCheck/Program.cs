using Slowfire.Config;
using Slowfire.Tools;

// Checks the shipped content against what the code looks up; prints one line per problem.
// Usage: ContentCheck [RESOURCES_DIR]   (default: assets/Resources of the repository)
var root = ToolPaths.FindRepoRoot();

var resources = args.Length > 0 ? args[0] : root != null ? Path.Combine(root, "assets", "Resources") : null;
if (resources == null || !Directory.Exists(resources))
{
    Console.Error.WriteLine("usage: ContentCheck [RESOURCES_DIR] (run inside the repository for the default)");
    return 2;
}

var check = new ContentCheck(new FolderContentSource(resources));
var gameSources = root != null ? Path.Combine(root, "src", "Game") : null;
if (gameSources != null && Directory.Exists(gameSources))
    check.WithSourceKeys(Directory.EnumerateFiles(gameSources, "*.cs", SearchOption.AllDirectories));

var problems = check.Run();
foreach (var p in problems) Console.WriteLine(p);
Console.Error.WriteLine(problems.Count == 0 ? $"Content complete: {resources}" : $"{problems.Count} problem(s) in {resources}");
return problems.Count == 0 ? 0 : 1;
