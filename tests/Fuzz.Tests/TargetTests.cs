/*
 * Runs the registered fuzz targets on their own seeds, which must come back as accepted, and pins
 * down how exceptions are sorted with a small target built in the test.
 */
using Fuzz.Targets;

namespace Fuzz.Tests;

/// <summary>The fuzz targets themselves: each reaches its parser, and a wrong result is not mistaken for a refusal.</summary>
public sealed class TargetTests
{
    public static TheoryData<string> Names() => new(FuzzTargets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_seed_of_a_target_is_taken_as_valid_input(string name)
    {
        var target = FuzzTargets.Find(name)!;
        // Assert.All passes on an empty list, so a target without seeds is caught here.
        Assert.NotEmpty(target.Seeds);
        Assert.All(target.Seeds, seed => Assert.Equal(FuzzOutcome.Accepted, target.Run(seed)));
    }

    [Fact]
    public void A_declared_exception_is_a_refusal_and_any_other_reaches_the_fuzzer()
    {
        // The input's length picks the ending: 0 throws the listed type, 1 an unlisted one, 2
        // returns true.
        var target = new FuzzTarget("t", input => input.Length switch
        {
            0 => throw new FormatException("declared"),
            1 => throw new InvalidOperationException("not declared"),
            _ => true,
        }, [typeof(FormatException)], () => []);

        Assert.Equal(FuzzOutcome.DeclaredException, target.Run([]));
        Assert.Throws<InvalidOperationException>(() => target.Run([1]));
        Assert.Equal(FuzzOutcome.Accepted, target.Run([1, 2]));
    }
}
