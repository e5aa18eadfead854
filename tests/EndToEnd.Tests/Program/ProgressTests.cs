/*
 * Checks progress reporting at two levels. JobProgress is driven in process with a StringWriter,
 * which pins down when a stage prints a percentage. Then the program and the content builder run
 * as separate processes through ProgramRunner, and their two output streams are read apart:
 * progress and step times on standard error, the result on standard output. ContentTrees supplies
 * a temporary folder that Dispose removes after each test.
 */
using Desktop.Jobs;
using EndToEnd.Tests.Update;

namespace EndToEnd.Tests.Program;

/// <summary>Long work tells how far it is on standard error; standard output keeps its one result line.</summary>
public sealed class ProgressTests : IDisposable
{
    readonly ContentTrees _trees = new();

    public void Dispose() => _trees.Dispose();

    /// <summary>
    /// A skipped tenth is not filled in: in the first row 0.15 stays within the 10% already
    /// printed, 0.34 goes straight to 30%, and the later 0.2 lies below that and prints nothing.
    /// </summary>
    public static TheoryData<float[], string[]> Fractions => new()
    {
        // Each further tenth once, rounded down; repeats and steps back say nothing.
        { [0f, 0.05f, 0.1f, 0.15f, 0.34f, 0.2f, 1f, 1f], ["progress: copy", "progress: copy 0%", "progress: copy 10%", "progress: copy 30%", "progress: copy 100%"] },
        // Values outside 0..1 are held to it; not-a-number is dropped.
        { [float.NaN, -2f, 7f], ["progress: copy", "progress: copy 0%", "progress: copy 100%"] },
    };

    [Theory]
    [MemberData(nameof(Fractions))]
    public void A_stage_prints_each_further_tenth_once(float[] fractions, string[] lines)
    {
        var output = new StringWriter();
        var progress = new JobProgress(output);
        progress.Stage("copy");
        foreach (var f in fractions) progress.Fraction(f);
        // The text ends with a line break, so empty pieces are dropped before the comparison.
        Assert.Equal(lines, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_new_stage_shows_its_fractions_from_zero_again()
    {
        var output = new StringWriter();
        var progress = new JobProgress(output);
        progress.Stage("a");
        // Stage a is driven to 100% first: if the highest printed tenth carried over to b, its 50%
        // would be held back.
        progress.Fraction(1f);
        progress.Stage("b");
        progress.Fraction(0.5f);
        Assert.Equal(["progress: a", "progress: a 100%", "progress: b", "progress: b 50%"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void An_install_job_prints_its_stages_on_standard_error_and_only_the_result_on_standard_output()
    {
        var data = Path.Combine(_trees.Root, "data");
        var run = ProgramRunner.Run(["--run", "install", "puzzle", "--data", data, .. ContentSources.Arguments]);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("result: OnComplete puzzle", run.Output);
        Assert.DoesNotContain("progress:", run.Output);
        // Other lines on standard error are passed over, so the order checks below see progress
        // lines alone.
        var progress = run.Errors.Split('\n').Where(l => l.StartsWith("progress: ", StringComparison.Ordinal)).ToList();
        Assert.Equal("progress: reading config.json", progress[0]);
        Assert.Contains("progress: installing puzzle", progress);
        // The last progress line must be the full 100%, so a job that succeeds without reporting
        // its end fails here.
        Assert.Equal("progress: installing puzzle 100%", progress[^1]);
    }

    [Fact]
    public void The_content_builder_prints_each_step_with_its_time()
    {
        var output = Path.Combine(_trees.Root, "out");
        var run = ProgramRunner.Run(["--source=" + ContentTrees.SampleSources, "--out=" + output], program: ProgramRunner.ContentBuilderPath);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        // A line such as "ContentBuilder: art: 12 ms" yields "art"; lines of another form are
        // skipped.
        var steps = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^ContentBuilder: (.+): \d+ ms$"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToList();
        // Steps side by side end in any order, each after those whose output it reads; the whole build last.
        string[] all = ["art", "stage apps", "bundles", "game-code compile", "game-code module", "file lists", "server tree", "edge cache headers", "promotion", "package directories"];
        // Both sides are sorted because parallel steps finish in varying order. SkipLast sets the
        // closing "whole build" aside, and a missing or repeated step still fails.
        Assert.Equal(all.Order(), steps.SkipLast(1).Order());
        Assert.Equal("whole build", steps[^1]);
        // Each pair is a step and one that must finish after it. IndexOf gives -1 for an absent
        // name, which would pass as "before", so this relies on the full list having been checked
        // above.
        foreach (var (before, after) in new[] { ("art", "stage apps"), ("stage apps", "bundles"), ("game-code compile", "game-code module"), ("bundles", "file lists"),
                     ("game-code module", "file lists"), ("file lists", "server tree"), ("file lists", "package directories"), ("stage apps", "edge cache headers") })
            Assert.True(steps.IndexOf(before) < steps.IndexOf(after), before + " ends before " + after);
        // One app per folder of the sources: the main app and every sub-app.
        var apps = Directory.GetDirectories(Path.Combine(ContentTrees.SampleSources, "apps")).Length;
        // The pattern is anchored at both ends, so any further line on standard output fails the
        // test.
        Assert.Matches($@"^ContentBuilder: {apps} apps, \d+ files written, 0 removed\s*$", run.Output);
        Assert.True(File.Exists(Path.Combine(output, "package", "config.json")));
    }

    /// <summary>
    /// The first row leaves out --out; the second gives both options, so the unknown --fast is what
    /// remains to be refused.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--source", "x" }, "Option '--out' is required")]
    [InlineData(new[] { "--source", "x", "--out", "y", "--fast" }, "Unrecognized command or argument '--fast'")]
    public void The_content_builder_refuses_a_bad_command_line_with_exit_2(string[] arguments, string message)
    {
        var run = ProgramRunner.Run(arguments, program: ProgramRunner.ContentBuilderPath);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }
}
