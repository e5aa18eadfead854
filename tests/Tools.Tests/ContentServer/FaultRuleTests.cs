/*
 * Checks how fault rules are picked, counted, replaced, timed and validated, mostly by sending
 * real HTTP requests to a host that serves a temporary tree. A test sets rules with SetFault,
 * sends requests through TestHttp and reads the outcome from the response, Host.Requests or
 * Host.Faults. Every test makes its own host, so no rule, count or log entry carries over to the
 * next.
 */
using System.Net;
using ContentServer;
using Microsoft.Extensions.Time.Testing;

namespace Tools.Tests;

/// <summary>Which requests a rule meets, how often, and the faults that act before any byte: delay and status.</summary>
public sealed class FaultRuleTests
{
    /// <summary>
    /// The production path has no file in the tree yet answers 500, so the rule acts before the
    /// file is looked up. The collect path has no file either, and its 200 shows that no rule
    /// touched it.
    /// </summary>
    [Theory]
    [InlineData("android/production/5/mainapp.zip", HttpStatusCode.InternalServerError)]
    [InlineData("android/test/3/mainapp.zip", HttpStatusCode.NotFound)]
    [InlineData("android/test/3/mainapp.zip.txt", HttpStatusCode.NotFound)]
    [InlineData("ios/test/3/mainapp.zip", HttpStatusCode.OK)]
    [InlineData("collect", HttpStatusCode.OK)]
    public async Task The_longest_matching_prefix_decides_the_status(string path, HttpStatusCode expected)
    {
        using var tree = new ServedTree();
        // Both prefixes match the android/test paths, and the 14 characters of the second beat the
        // 9 of this one.
        tree.Host.SetFault(new FaultRule { Prefix = "/android/", Status = 500 });
        tree.Host.SetFault(new FaultRule { Prefix = "/android/test/", Status = 404 });

        using var response = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(path));

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_rule_limited_to_K_requests_lets_the_next_ones_through_to_the_shorter_prefix()
    {
        using var tree = new ServedTree();
        tree.Host.SetFault(new FaultRule { Prefix = "/android/test/", Status = 503, Times = 2 });
        tree.Host.SetFault(new FaultRule { Prefix = "/android/test/3/mainapp.zip", DropAfterBytes = 10, Times = 1 });

        var statuses = new List<int>();
        // This file lies under the shorter prefix only. Its rule answers 503 twice, is then used
        // up, and leaves attempts three and four with 200.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            using var response = await TestHttp.SendAsync(HttpMethod.Get, tree.Address("android/test/3/empty.bin"));
            statuses.Add((int)response.StatusCode);
        }
        // The longer prefix takes this request and cuts it after 10 bytes. The next one gets the
        // whole file only because the loop above has already spent both uses of the shorter rule.
        using var cut = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        var (_, cutFailed) = await TestHttp.ReadUntilEndOrFailureAsync(cut);
        using var whole = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        var (wholeBody, wholeFailed) = await TestHttp.ReadUntilEndOrFailureAsync(whole);

        Assert.Equal([503, 503, 200, 200], statuses);
        Assert.True(cutFailed);
        Assert.False(wholeFailed);
        Assert.Equal(ServedTree.FileBytes, wholeBody);
    }

    [Fact]
    public async Task Setting_a_rule_again_restarts_its_count_and_clearing_it_restores_the_file()
    {
        using var tree = new ServedTree();
        var once = new FaultRule { Prefix = "/android/", Status = 500, Times = 1 };
        tree.Host.SetFault(once);
        // Spends the rule's single use, so a later 500 can only come from a restarted count.
        using (await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath))) { }

        tree.Host.SetFault(once);
        using var again = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        // The rule is spent again by now but still listed, so clearing it returns true.
        Assert.True(tree.Host.ClearFault("/android/"));
        using var cleared = await TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));

        Assert.Equal(HttpStatusCode.InternalServerError, again.StatusCode);
        Assert.Equal(HttpStatusCode.OK, cleared.StatusCode);
        Assert.Empty(tree.Host.Faults);
    }

    [Fact]
    public async Task A_delay_holds_the_answer_until_its_time_has_passed()
    {
        var clock = new FakeTimeProvider();
        using var tree = new ServedTree(new ContentServerOptions { TimeProvider = clock });
        tree.Host.SetFault(new FaultRule { Prefix = "/android/", DelayMs = 5000, Status = 503 });

        var answer = TestHttp.SendAsync(HttpMethod.Get, tree.Address(ServedTree.FilePath));
        // The clock may move only once the server is waiting. Time advanced earlier would not
        // count towards the delay, and the answer would never come.
        TestHttp.Until(() => tree.Host.Requests is [{ State: RequestState.Delaying }], "the request is delayed");
        clock.Advance(TimeSpan.FromMilliseconds(4999));
        Assert.False(answer.IsCompleted, "answered before the delay was over");
        Assert.Equal(RequestState.Delaying, tree.Host.Requests.Single().State);

        // 4999 ms plus this one makes exactly 5000, the first moment the answer may leave.
        clock.Advance(TimeSpan.FromMilliseconds(1));
        using var response = await answer;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
    }

    [Theory]
    [InlineData("android/", 500)]
    [InlineData("/android/", 99)]
    [InlineData("/android/", 600)]
    [InlineData("/android/", null, -1L)]
    [InlineData("/android/", null, null, 0)]
    public void Unsound_rules_are_refused(string prefix, int? status, long? dropAfter = null, int? times = null)
    {
        using var host = new ContentServerHost();

        // Throws accepts this exact exception type, not a derived one. The host was never started,
        // so rules are checked when they are set.
        Assert.Throws<ArgumentException>(() =>
            host.SetFault(new FaultRule { Prefix = prefix, Status = status, DropAfterBytes = dropAfter, Times = times }));
        Assert.Empty(host.Faults);
    }
}
