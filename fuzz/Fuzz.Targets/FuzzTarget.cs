namespace Fuzz.Targets;

/// <summary>How one input ended: taken as valid, turned away as the parser's callers expect, or with a declared exception.</summary>
public enum FuzzOutcome { Accepted, Refused, DeclaredException }

/// <summary>
/// One parser that reads outside input, with the exceptions it may end in (its documented way of
/// refusing) and a few valid inputs that start the fuzzer. Any other exception is a finding.
/// </summary>
public sealed class FuzzTarget(string name, Func<byte[], bool> parse, IReadOnlyList<Type> declared, Func<IReadOnlyList<byte[]>> seeds)
{
    public string Name { get; } = name;

    /// <summary>Exception types (and their subtypes) that are an accepted end of this parser.</summary>
    public IReadOnlyList<Type> DeclaredExceptions { get; } = declared;

    /// <summary>Inputs the parser takes as valid; made on request, since they run the project's code.</summary>
    public IReadOnlyList<byte[]> Seeds => seeds();

    /// <summary>Runs the parser on one input; an exception that is not declared passes through to the fuzzer.</summary>
    public FuzzOutcome Run(byte[] input)
    {
        try
        {
            return parse(input) ? FuzzOutcome.Accepted : FuzzOutcome.Refused;
        }
        catch (Exception e) when (DeclaredExceptions.Any(t => t.IsInstanceOfType(e)))
        {
            return FuzzOutcome.DeclaredException;
        }
    }
}
