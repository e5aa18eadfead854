namespace Fuzz.Targets;

/// <summary>A target saw a wrong result (not a crash): never declared, so the fuzzer records the input.</summary>
public sealed class FuzzFindingException(string message) : Exception(message);
