/*
 * Finds the benchmarks in this assembly by reflection, runs the chosen ones in name order and
 * returns the exit code.
 */
using System.Reflection;
using PocketParty.Bench;
using PocketParty.Engine.Logging;

// Usage: pocket-party-bench [name ...]   (no names: run all; "list": print names)
Log.Console = false;
// Activator needs a parameterless constructor on each benchmark.
var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();
if (args.Length == 1 && args[0] == "list")
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}
var chosen = args.Length == 0 ? all : all.Where(b => args.Contains(b.Name)).ToList();
// Unknown names are dropped silently; only when none match does it print the usage and return 2.
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"usage: pocket-party-bench [{string.Join('|', all.Select(b => b.Name))}] ...");
    return 2;
}
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}");
    b.Run(Console.Out);
}
return 0;
