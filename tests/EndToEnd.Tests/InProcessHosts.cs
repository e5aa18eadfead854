namespace EndToEnd.Tests;

/// <summary>
/// Tests that run a host inside the test process: the engine's world, log and settings are the
/// process's own, so these run alone, while the tests that start the program run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessHosts
{
    public const string Name = "In-process hosts";
}
