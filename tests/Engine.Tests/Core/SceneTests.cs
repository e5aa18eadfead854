/*
 * Exercises scene loading, service components, lookup by name and message sending through the
 * public engine API. Each test creates its own TestHost, whose World holds the scenes, and calls
 * Step where a queued scene load has to take effect. Service keeps a static creation count that
 * outlives a host, so the tests that read it set it to zero first.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTests
{
    sealed class Service : ServiceComponent<Service>
    {
        /// <summary>
        /// Counts OnServiceCreate calls, which tells a service that was really set up from a
        /// duplicate that was turned away.
        /// </summary>
        public static int CreateCount;
        protected override void OnServiceCreate() => CreateCount++;
    }

    [ServiceObjectName("CustomHolder")]
    sealed class NamedService : ServiceComponent<NamedService> { }

    static void RegisterTwoScenes(TestHost host, List<string> loaded)
    {
        host.World.Scenes.Register("first", () => new SceneObject("first-object"));
        host.World.Scenes.Register("second", () => new SceneObject("second-object"));
        // Records scene names in the order their loading finishes, for both LoadNow and Load.
        host.World.Scenes.SceneLoaded += s => loaded.Add(s.Name);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        using var host = new TestHost();
        var loaded = new List<string>();
        RegisterTwoScenes(host, loaded);
        host.World.Scenes.LoadNow("first");
        var kept = new SceneObject("kept");
        var keptChild = new SceneObject("kept-child", kept.Transform);
        // The call is made on the child, yet its root must survive as well: keeping an object
        // keeps the tree it belongs to.
        SceneObject.KeepAcrossScenes(keptChild);
        var first = SceneObject.Find("first-object");
        Assert.NotNull(first);

        host.World.Scenes.Load("second");
        // Load only queues the change, so the old scene's object lives until the Step below ends
        // the frame.
        Assert.True(first!.IsAlive);
        host.Step();

        Assert.False(first.IsAlive);
        Assert.NotNull(SceneObject.Find("second-object"));
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.Equal(["first", "second"], loaded);
        Assert.Equal("second", host.World.Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_leaves_an_empty_scene()
    {
        using var host = new TestHost();
        using var log = new LogCapture();

        host.World.Scenes.LoadNow("nowhere");

        Assert.Contains(log.Errors, e => e.Contains("nowhere"));
        // The failed load still leaves an active scene that can be queried, with no root objects
        // in it.
        Assert.Empty(host.World.Scenes.Active.Roots);
    }

    [Fact]
    public void A_service_lives_on_its_own_kept_object_and_a_second_instance_destroys_its_object()
    {
        Service.CreateCount = 0;
        using var host = new TestHost();
        // Reading Instance creates the service on demand; no object was set up for it beforehand.
        var service = Service.Instance;
        Assert.Same(service, Service.Instance);
        Assert.Equal("[Service]", service.Name);
        Assert.Same(host.World.Scenes.Kept, service.SceneObject.Scene);

        var intruder = new SceneObject("intruder");
        // Adding a duplicate destroys the whole object that carries it, not just the component,
        // and the first instance stays in charge.
        intruder.AddComponent<Service>();
        Assert.False(intruder.IsAlive);
        Assert.Same(service, Service.Instance);
        // A count of 1 shows that the duplicate was rejected before OnServiceCreate ran.
        Assert.Equal(1, Service.CreateCount);

        host.World.Scenes.Register("next", () => { });
        host.World.Scenes.Load("next");
        host.Step();
        Assert.True(service.IsAlive);
        Assert.Equal("CustomHolder", NamedService.Instance.Name);
    }

    [Fact]
    public void A_service_is_made_anew_in_a_new_world()
    {
        Service.CreateCount = 0;
        using (new TestHost()) _ = Service.Instance;
        using (new TestHost())
        {
            // HasInstance has to be asked before Instance, because reading Instance would create
            // the service.
            Assert.False(Service.HasInstance);
            Assert.True(Service.Instance.IsAlive);
        }
        Assert.Equal(2, Service.CreateCount);
    }

    [Fact]
    public void Find_sees_only_active_objects_by_name_or_path()
    {
        using var host = new TestHost();
        var canvas = new SceneObject("Canvas");
        var panel = new SceneObject("Panel", canvas.Transform);
        var hidden = new SceneObject("Hidden", canvas.Transform);
        hidden.SetActive(false);
        Assert.Same(panel, SceneObject.Find("Panel"));
        Assert.Same(panel, SceneObject.Find("Canvas/Panel"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Null(SceneObject.Find("Canvas/Hidden"));
        // Panel is still active itself, but an inactive ancestor is enough to hide it from Find.
        canvas.SetActive(false);
        Assert.Null(SceneObject.Find("Panel"));
    }

    sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = [];
        /// <summary>
        /// Private on purpose of the check: SendMessage has to reach non-public methods too.
        /// </summary>
        void OnNeedUpgradeVersion(string text) => Got.Add(text);
        public void Ping() => Got.Add("ping");
        public void Count(int n) => Got.Add($"count {n}");
    }

    [Fact]
    public void Send_message_calls_methods_by_name_and_ignores_objects_without_a_receiver()
    {
        using var host = new TestHost();
        var obj = new SceneObject("SDKManager");
        var receiver = obj.AddComponent<Receiver>();
        obj.SendMessage("OnNeedUpgradeVersion", "2.0.1");
        obj.SendMessage("Ping");
        // The argument is the text "7" while Count takes an int, so SendMessage must convert it
        // for "count 7" to appear.
        obj.SendMessage("Count", "7");
        obj.SendMessage("NoSuchMethod", "x");
        new SceneObject("empty").SendMessage("Ping");
        Assert.Equal(["2.0.1", "ping", "count 7"], receiver.Got);
    }
}
