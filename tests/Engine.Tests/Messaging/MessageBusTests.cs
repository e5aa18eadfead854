/*
 * Checks the static MessageBus: delivery by name, removal, cleanup and listeners that throw. The
 * bus is shared by the whole process, so the constructor and Dispose both reset it; xUnit creates
 * a new instance of the class for each test, which gives each one an empty bus.
 */
using Engine.Messaging;

namespace Engine.Tests.Messaging;

public class MessageBusTests : IDisposable
{
    public MessageBusTests() => MessageBus.Reset();
    public void Dispose() => MessageBus.Reset();

    [Fact]
    public void A_broadcast_reaches_every_listener_of_its_name_in_order()
    {
        var got = new List<string>();
        MessageBus.AddListener("score", a => got.Add($"first {a}"));
        MessageBus.AddListener("score", a => got.Add($"second {a}"));
        MessageBus.AddListener("other", a => got.Add("other"));
        MessageBus.Broadcast("score", 7);
        // A broadcast without listeners must pass quietly.
        MessageBus.Broadcast("nobody listens");
        Assert.Equal(["first 7", "second 7"], got);
    }

    [Fact]
    public void A_removed_listener_hears_nothing_and_removing_an_unknown_one_is_harmless()
    {
        var heard = 0;
        // Held in a variable because removal needs an equal delegate; a second lambda with the
        // same text would not match.
        Action<object?> listener = _ => heard++;
        MessageBus.AddListener("ping", listener);
        MessageBus.RemoveListener("ping", listener);
        MessageBus.RemoveListener("ping", listener);
        MessageBus.RemoveListener("never", listener);
        MessageBus.Broadcast("ping");
        Assert.Equal(0, heard);
    }

    [Fact]
    public void Cleanup_keeps_only_the_listeners_of_permanent_messages()
    {
        var heard = new List<string>();
        MessageBus.AddListener("keep", _ => heard.Add("keep"));
        MessageBus.AddListener("drop", _ => heard.Add("drop"));
        MessageBus.MarkPermanent("keep");
        MessageBus.Cleanup();
        MessageBus.Broadcast("keep");
        MessageBus.Broadcast("drop");
        Assert.Equal(["keep"], heard);
        // The entries themselves are gone, not merely silenced.
        Assert.Equal(0, MessageBus.ListenerCount("drop"));
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others_and_listeners_may_unsubscribe_while_called()
    {
        var heard = 0;
        Action<object?>? self = null;
        // The lambda reads self when it runs, by which time the variable has been assigned.
        self = _ => { heard++; MessageBus.RemoveListener("tick", self!); };
        MessageBus.AddListener("tick", _ => throw new InvalidOperationException("boom"));
        MessageBus.AddListener("tick", self);
        MessageBus.Broadcast("tick");
        MessageBus.Broadcast("tick");
        // The first broadcast gets past the throwing listener and reaches self, which
        // unsubscribes; the second finds it gone, so the count stays at 1.
        Assert.Equal(1, heard);
    }
}
