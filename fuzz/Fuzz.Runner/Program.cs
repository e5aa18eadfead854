using Engine.App;
using Fuzz.Targets;
using SharpFuzz;

// The fuzzing entry: "--list" names the targets; "TARGET --seeds DIR" writes its seed inputs;
// "TARGET --replay FILE..." runs inputs once each (a finding ends in its exception);
// "TARGET" alone runs under afl-fuzz, one input per run from standard input. NOTE: under afl-fuzz the
// project's assemblies are instrumented, and their code may run only inside the fuzzing callback.
if (args.Length == 1 && args[0] == "--list")
{
    foreach (var each in FuzzTargets.All) Console.WriteLine(each.Name);
    return 0;
}
var target = args.Length > 0 ? FuzzTargets.Find(args[0]) : null;
if (target is null)
{
    Console.Error.WriteLine("usage: Fuzz.Runner --list | TARGET [--seeds DIR | --replay FILE...]");
    return 2;
}
if (args.Length == 3 && args[1] == "--seeds")
{
    Directory.CreateDirectory(args[2]);
    for (var i = 0; i < target.Seeds.Count; i++) File.WriteAllBytes(Path.Combine(args[2], $"seed{i}"), target.Seeds[i]);
    return 0;
}
if (args.Length >= 2 && args[1] == "--replay")
{
    Log.WriteToConsole = false;
    foreach (var file in args.Skip(2)) Console.WriteLine(file + ": " + target.Run(File.ReadAllBytes(file)));
    return 0;
}
Fuzzer.OutOfProcess.Run(stream =>
{
    // Logging costs more than most parses; a finding speaks through its exception.
    Log.WriteToConsole = false;
    using var bytes = new MemoryStream();
    stream.CopyTo(bytes);
    target.Run(bytes.ToArray());
});
return 0;
