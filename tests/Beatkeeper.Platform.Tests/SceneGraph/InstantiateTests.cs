/*
 * Checks instantiation together with the wiring of injected fields. The first tests copy a small
 * tree and look at its references, contents and active state. The next ones build scenes with an
 * installer, which binds a single component of the scene, and check that fields are filled before
 * waking and that set-up errors name what is wrong. The last two use the container directly, with
 * services held by the engine rather than by a scene.
 */
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Platform.Tests.SceneGraph;

public class InstantiateTests
{
    private sealed class Asset
    {
    }

    /// <summary>
    /// Carries references into the tree, out of it and to a plain object, along with collections
    /// and a delegate, so one copy exercises these rules side by side.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? inner;
        public Holder? sibling;
        public GameObject? outside;
        public Asset? asset;
        public List<GameObject> list = new();
        public int[] numbers = { 1, 2 };
        public (GameObject? Go, float X)[] pairs = [];
        public GameObject?[] objects = [];
        public Action? onSomething;
        public int value;
    }

    /// <summary>
    /// Serves as the bound component in the scene tests and as an ordinary service object, attached
    /// to nothing, in the last two.
    /// </summary>
    private sealed class Singleton : Component
    {
    }

    /// <summary>
    /// Binds by type and passes no instance, so the container has to find the component in the
    /// scene.
    /// </summary>
    private sealed class Installer : Component, IInstaller
    {
        public void InstallBindings(Container container) => container.Bind<Singleton>();
    }

    private sealed class Wired : Component
    {
        [Inject] public Singleton? single = null;
        /// <summary>
        /// Records the injected field at the moment of waking. Checking the field later would not
        /// tell whether it was filled in time.
        /// </summary>
        public Singleton? seenInAwake;
        protected internal override void Awake() => seenInAwake = single;
    }

    [Fact]
    public void CopyRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var t = new TestEngine();
        var outside = t.Add("outside");
        var template = new GameObject("template");
        var child = new GameObject("child", template.Transform);
        var h = template.AddComponent<Holder>();
        var h2 = child.AddComponent<Holder>();
        var asset = new Asset();
        h.inner = child;
        h.sibling = h2;
        h.outside = outside;
        h.asset = asset;
        // Holds one object from inside the tree and one from outside, so the copied list must
        // remap the first, keep the second and preserve their order.
        h.list.Add(child);
        h.list.Add(outside);
        h.onSomething = () => { };
        h.value = 7;
        h.pairs = [(child, 0.5f), (null, -1f)];
        h.objects = [child, outside, null];

        var copy = t.Scene.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(template, copy);
        Assert.Same(copiedChild, ch.inner);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        Assert.Same(asset, ch.asset);
        // Uses the copied child, not the template's: equal length with the old child inside would
        // fail.
        Assert.Equal(new[] { copiedChild, outside }, ch.list);
        Assert.NotSame(h.list, ch.list);
        Assert.NotSame(h.numbers, ch.numbers);
        Assert.Equal(h.numbers, ch.numbers);
        // An array of values is copied as it is (a value's references are not followed); one of objects is remapped.
        Assert.NotSame(h.pairs, ch.pairs);
        Assert.Equal(h.pairs, ch.pairs);
        Assert.Equal(new GameObject?[] { copiedChild, outside, null }, ch.objects);
        Assert.Null(ch.onSomething);
        Assert.Equal(7, ch.value);
    }

    [Fact]
    public void CopyOfInactiveTemplateStaysInactiveUntilActivated()
    {
        var t = new TestEngine();
        var template = new GameObject("t");
        template.AddComponent<Holder>();
        template.SetActive(false);
        // The parent is active, so the copy's inactivity can come only from the flag it took over
        // from the template.
        var copy = t.Scene.Instantiate(template, t.Add("parent").Transform);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.GetComponent<Holder>()!.IsActiveAndEnabled);
        copy.SetActive(true);
        Assert.True(copy.GetComponent<Holder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void WiredFieldsOfCopiesAreFilledBeforeTheyWake()
    {
        Singleton? single = null;
        // The callback fills the scene while the engine is being set up, and the captured variable
        // carries the bound component out for comparison.
        var t = new TestEngine(s =>
        {
            var root = new GameObject("root");
            root.AddComponent<Installer>();
            var inactive = new GameObject("inactive", root.Transform);
            inactive.SetActive(false);
            // Sits on an inactive object, so the search for the component to bind has to include
            // inactive ones.
            single = inactive.AddComponent<Singleton>();
            var wired = new GameObject("wired", root.Transform);
            wired.AddComponent<Wired>();
            s.Add(root);
        });
        Assert.Same(single, t.Scene.FindObjectOfType<Wired>()!.seenInAwake);

        var template = new GameObject("template");
        template.AddComponent<Wired>();
        // The template never joined the scene and its own field is empty; the copy gets the value
        // from the scene's wiring as it is instantiated.
        var copy = t.Scene.Instantiate(template);
        Assert.Same(single, copy.GetComponent<Wired>()!.seenInAwake);
    }

    [Fact]
    public void MissingOrDoubledSingletonIsASetUpErrorNamingTheType()
    {
        // No field asks for the component here, so the error comes from the binding itself, as
        // early as the engine's set-up.
        var ex = Assert.Throws<WiringException>(() => new TestEngine(s =>
        {
            var root = new GameObject("root");
            root.AddComponent<Installer>();
            s.Add(root);
        }));
        Assert.Contains(nameof(Singleton), ex.Message);

        ex = Assert.Throws<WiringException>(() => new TestEngine(s =>
        {
            var root = new GameObject("root");
            root.AddComponent<Installer>();
            root.AddComponent<Singleton>();
            // The second one sits on a child, so counting has to cover the whole tree; the message
            // then gives the number along with the type.
            new GameObject("b", root.Transform).AddComponent<Singleton>();
            s.Add(root);
        }));
        Assert.Contains("2 Singleton", ex.Message);
    }

    [Fact]
    public void A_wired_field_in_a_scene_without_an_installer_is_a_set_up_error_naming_it()
    {
        var ex = Assert.Throws<WiringException>(() => new TestEngine(s => s.Add(new GameObject("wired")).AddComponent<Wired>()));
        Assert.Contains("Wired.single asks for Singleton", ex.Message);
        Assert.Contains("no installer", ex.Message);

        var t = new TestEngine();
        // The scene is already running without an installer, and the error must come from adding
        // the object, not from a later step.
        ex = Assert.Throws<WiringException>(() => t.Add("late", typeof(Wired)));
        Assert.Contains("Wired.single", ex.Message);
    }

    [Fact]
    public void A_host_service_is_bound_from_the_engine_and_a_missing_one_is_named()
    {
        var engine = new Engine(new Beatkeeper.Platform.Logging.Logger(new Beatkeeper.Platform.Logging.MemoryLogSink()));
        var scene = new Scene("Services");
        var container = new Container(scene);
        // The container was given just the scene, so the scene has to be loaded into the engine
        // before its services can be reached.
        engine.Load(scene);
        var ex = Assert.Throws<WiringException>(() => container.BindService<Singleton>());
        Assert.Contains("Singleton service", ex.Message);

        var service = new Singleton();
        // The same container is used after the failed attempt, so a missing service can be
        // supplied later and bound then.
        engine.Services.Set(service);
        Assert.Same(service, container.BindService<Singleton>());
        // Binding returns the service and also registers it, so resolving the type gives the same
        // instance.
        Assert.Same(service, container.Resolve<Singleton>());
    }

    [Fact]
    public void A_shared_service_is_made_once_per_engine_and_kept_for_the_next_scene()
    {
        var engine = new Engine(new Beatkeeper.Platform.Logging.Logger(new Beatkeeper.Platform.Logging.MemoryLogSink()));
        int made = 0;
        var seen = new List<Singleton>();
        // Loads two scenes into one engine, with a new container for each, so the engine is what
        // the two rounds have in common.
        for (int i = 0; i < 2; i++)
        {
            var scene = new Scene("Shared " + i);
            engine.Load(scene);
            // The factory runs when the engine does not have the service yet. The second round
            // gets the stored one, which leaves the counter at 1.
            seen.Add(new Container(scene).BindShared(() =>
            {
                made++;
                return new Singleton();
            }));
        }

        Assert.Equal(1, made);
        Assert.Same(seen[0], seen[1]);
        // The shared instance lives among the engine's services, which is how it outlasts the
        // scene that first asked for it.
        Assert.Same(seen[0], engine.Services.Get<Singleton>());
    }
}
