using System.Text;
using Fuzz.Targets;

namespace Fuzz.Tests;

/// <summary>
/// Inputs that once ended a parser in an exception it does not declare; each must now end as its
/// callers expect. The fuzzer's own findings are files in Findings/TARGET/OUTCOME/, one row each.
/// </summary>
public sealed class FindingTests
{
    static string Folder => Path.Combine(AppContext.BaseDirectory, "Findings");

    public static TheoryData<string, FuzzOutcome, string> Files()
    {
        var rows = new TheoryData<string, FuzzOutcome, string>();
        foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var parts = Path.GetRelativePath(Folder, file).Split(Path.DirectorySeparatorChar);
            rows.Add(parts[0], Enum.Parse<FuzzOutcome>(parts[1]), parts[2]);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_fuzzer_finding_now_ends_as_its_parser_declares(string target, FuzzOutcome expected, string finding)
    {
        var input = File.ReadAllBytes(Path.Combine(Folder, target, expected.ToString(), finding));

        Assert.Equal(expected, FuzzTargets.Find(target)!.Run(input));
    }

    [Theory]
    // A null entry in a list of the SDK configuration stopped every walk of that list.
    [InlineData("sdk-config", """{"more_games":{"apps":[null]}}""", FuzzOutcome.Accepted)]
    [InlineData("sdk-config", """{"vitial_phone":{"apps":[null,{"frequency":2}]},"vitial_tablet":{"apps":[null]}}""", FuzzOutcome.Accepted)]
    // A byte that is not UTF-8 inside a name passed the parse and failed on first use of the name.
    [InlineData("scene", "{ \"objects\": [ { \"name\": \"R\u00FFot\" } ] }", FuzzOutcome.DeclaredException)]
    public void A_former_finding_ends_as_declared(string target, string input, FuzzOutcome expected)
    {
        var bytes = Encoding.Latin1.GetBytes(input);

        Assert.Equal(expected, FuzzTargets.Find(target)!.Run(bytes));
    }
}
