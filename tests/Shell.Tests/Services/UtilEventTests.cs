/*
 * Checks that Util can find an object's events by name and empty them from outside the declaring
 * class. C# lets only the declaring type read or raise an event, so Publisher and DerivedPublisher
 * expose handler counts for the tests to compare. Together they cover public, private, static and
 * inherited events.
 */
using Shell.Services;

namespace Shell.Tests.Services;

public class UtilEventTests
{
    class Publisher
    {
        public event Action? Clicked;
        event Action<int>? Hidden;
        public static event Action? Global;

        /// <summary>
        /// Returns the handlers left on the two instance events, so 0 means both are empty; the
        /// static event is counted separately.
        /// </summary>
        public int Raise()
        {
            var count = 0;
            Clicked?.Invoke();
            Hidden?.Invoke(1);
            count += Clicked?.GetInvocationList().Length ?? 0;
            count += Hidden?.GetInvocationList().Length ?? 0;
            return count;
        }

        public void SubscribeHidden(Action<int> handler) => Hidden += handler;
        public static int GlobalCount => Global?.GetInvocationList().Length ?? 0;
    }

    class DerivedPublisher : Publisher
    {
        public event Action? Own;
        public int OwnCount => Own?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void ClearEvents_removes_every_handler_of_the_named_event_only()
    {
        var p = new Publisher();
        p.Clicked += () => { };
        p.Clicked += () => { };
        p.SubscribeHidden(_ => { });

        Util.ClearEvents(p, "Clicked");

        // An emptied event reads as null, not as an empty list.
        Assert.Null(Util.GetObjectEventList(p, "Clicked"));
        Assert.Single(Util.GetObjectEventList(p, "Hidden")!);
    }

    [Fact]
    public void ClearEvents_reaches_non_public_and_static_events()
    {
        var p = new Publisher();
        p.SubscribeHidden(_ => { });
        Action handler = () => { };
        // A static event outlives the test, so the finally block takes the handler off even if
        // clearing failed; removing one that is already gone does nothing.
        Publisher.Global += handler;
        try
        {
            Util.ClearEvents(p, "Hidden");
            // A static event has no instance, so the type itself is passed in its place.
            Util.ClearEvents(typeof(Publisher), "Global");
            Assert.Equal(0, p.Raise());
            Assert.Equal(0, Publisher.GlobalCount);
        }
        finally { Publisher.Global -= handler; }
    }

    [Fact]
    public void ClearAllEvents_clears_the_events_of_the_type_and_its_bases()
    {
        var p = new DerivedPublisher();
        p.Clicked += () => { };
        p.Own += () => { };
        p.SubscribeHidden(_ => { });

        // Reflection on a derived type does not return private fields of its base, so Clicked and
        // Hidden are reached only by walking up the base types.
        Util.ClearAllEvents(p);

        Assert.Equal(0, p.Raise());
        Assert.Equal(0, p.OwnCount);
    }

    [Fact]
    public void Unknown_event_names_and_none_objects_do_nothing()
    {
        var p = new Publisher();
        p.Clicked += () => { };
        Util.ClearEvents(p, "Nope");
        Util.ClearEvents(null, "Clicked");
        Assert.Null(Util.GetObjectEventList(p, "Nope"));
        Assert.Single(Util.GetObjectEventList(p, "Clicked")!);
    }
}
