using System.Reflection;
using Kestra.Bench;

var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || benches.All(b => b.Name != args[0]))
{
    Console.WriteLine("usage: Kestra.Bench NAME [options]");
    foreach (var b in benches) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return args.Length == 0 ? 0 : 2;
}

// Each bench keeps its own record of what its start-up compiles, as the programs do (KESTRA_NO_STARTUP_PROFILE=1: none).
if (Environment.GetEnvironmentVariable("KESTRA_NO_STARTUP_PROFILE") != "1") Kestra.Client.StartupProfile.Begin("bench-" + args[0]);
benches.First(b => b.Name == args[0]).Run(args[1..]);
return 0;
