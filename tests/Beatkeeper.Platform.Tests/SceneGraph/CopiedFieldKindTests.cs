/*
 * Checks, field by field, what a component's copy holds after its template is instantiated. One
 * component declares a field of each kind, and each test case names a field and the outcome
 * expected of it. The test gives the fields values, instantiates the template, reads the named
 * field from both components through reflection and compares them by the expected outcome. A new
 * kind of field needs a declaration, a value in the test and a row of data.
 */
using System.Numerics;
using System.Reflection;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.SceneGraph;

/// <summary>Each kind of field a component can have, and what its copy holds after an instantiation.</summary>
public sealed class CopiedFieldKindTests
{
    /// <summary>What the copy's field holds, against the template's.</summary>
    public enum Expected
    {
        /// <summary>The same value, or the same instance.</summary>
        Same,

        /// <summary>A new instance with equal contents.</summary>
        EqualCopy,

        /// <summary>Nothing (delegates and events start empty).</summary>
        Empty,

        /// <summary>The copy's own counterpart of an object of the tree.</summary>
        Counterpart,

        /// <summary>What the copy's constructor put there.</summary>
        Constructed,
    }

    /// <summary>
    /// The template uses On, the non-default value, so a field that was not copied would show.
    /// </summary>
    private enum Mode
    {
        Off,
        On,
    }

    private sealed class SealedAsset
    {
    }

    private class OpenAsset
    {
    }

    /// <summary>
    /// Stored in a field declared as its base class, so the value's actual type differs from the
    /// declared one.
    /// </summary>
    private sealed class DerivedAsset : OpenAsset
    {
    }

    /// <summary>
    /// Gives the component an inherited field, so copying must reach beyond the fields declared in
    /// the class itself.
    /// </summary>
    private class Basis : Component
    {
        public int inherited;
    }

#pragma warning disable CS0067, CS0414, CS0649 // set and read through reflection only
    private sealed class Kinds : Basis
    {
        public int number;
        public Mode mode;
        public Vector3 vector;
        public int? maybe;
        /// <summary>
        /// A value that contains a reference. It is copied as it stands, so the copy's pair still
        /// points at the template's child, unlike a direct reference, which is remapped.
        /// </summary>
        public (GameObject? Go, float X) pair;
        public string text = "";
        public SealedAsset? sealedAsset;
        public OpenAsset? openAsset;
        /// <summary>
        /// Declared as plain object but given the child, so the outcome must follow from the value
        /// held and not from the declared type.
        /// </summary>
        public object? anything;
        public object? boxedNumber;
        public object? listAsObject;
        public IComparable? viaInterface;
        public Action? callback;
        public Delegate? anyDelegate;
        /// <summary>
        /// The compiler keeps the handlers in a private field of the same name, which is why the
        /// lookup below also asks for non-public fields.
        /// </summary>
        public event Action? Happened;
        public GameObject? inner;
        public GameObject? outside;
        public Component? innerComponent;
        public Kinds? innerOfItsKind;
        public EngineObject? innerAsEngineObject;
        public Transform? innerTransform;
        public List<GameObject?> list = [];
        public Dictionary<string, int> dictionary = [];
        public HashSet<int> set = [];
        public float[] values = [];
        public Mode[] modes = [];
        public GameObject?[] objects = [];
        public (GameObject? Go, int N)[] pairs = [];
        /// <summary>
        /// Ends up with the constructor's 3 in the copy, whatever the template holds.
        /// </summary>
        public readonly int fixedNumber = 3;
        /// <summary>
        /// Also readonly, yet its contents are expected in the copy: the constructor leaves it
        /// empty, and the test looks for the template's single 3.
        /// </summary>
        public readonly List<int> fixedList = [];
    }
#pragma warning restore CS0067, CS0414, CS0649

    /// <summary>
    /// Names must match the fields exactly, since they are looked up as text. Every row builds the
    /// whole template again and checks one field.
    /// </summary>
    [Theory]
    [InlineData("inherited", Expected.Same)]
    [InlineData("number", Expected.Same)]
    [InlineData("mode", Expected.Same)]
    [InlineData("vector", Expected.Same)]
    [InlineData("maybe", Expected.Same)]
    [InlineData("pair", Expected.Same)]
    [InlineData("text", Expected.Same)]
    [InlineData("sealedAsset", Expected.Same)]
    [InlineData("openAsset", Expected.Same)]
    [InlineData("anything", Expected.Counterpart)]
    [InlineData("boxedNumber", Expected.Same)]
    [InlineData("listAsObject", Expected.EqualCopy)]
    [InlineData("viaInterface", Expected.Same)]
    [InlineData("callback", Expected.Empty)]
    [InlineData("anyDelegate", Expected.Empty)]
    [InlineData("Happened", Expected.Empty)]
    [InlineData("inner", Expected.Counterpart)]
    [InlineData("outside", Expected.Same)]
    [InlineData("innerComponent", Expected.Counterpart)]
    [InlineData("innerOfItsKind", Expected.Counterpart)]
    [InlineData("innerAsEngineObject", Expected.Counterpart)]
    [InlineData("innerTransform", Expected.Counterpart)]
    [InlineData("list", Expected.EqualCopy)]
    [InlineData("dictionary", Expected.EqualCopy)]
    [InlineData("set", Expected.EqualCopy)]
    [InlineData("values", Expected.EqualCopy)]
    [InlineData("modes", Expected.EqualCopy)]
    [InlineData("objects", Expected.EqualCopy)]
    [InlineData("pairs", Expected.EqualCopy)]
    [InlineData("fixedNumber", Expected.Constructed)]
    [InlineData("fixedList", Expected.EqualCopy)]
    public void A_copied_field_holds_what_its_kind_calls_for(string name, Expected expected)
    {
        var t = new TestEngine();
        var outside = t.Add("outside");
        var template = new GameObject("template");
        // The one object of the template's tree besides its root, so references to it or its
        // components are the ones to be remapped.
        var child = new GameObject("child", template.Transform);
        var k = template.AddComponent<Kinds>();
        var childKinds = child.AddComponent<Kinds>();
        // The values from here on differ from what a new component would hold, so a field that was
        // skipped cannot pass as copied.
        k.inherited = 5;
        k.number = 7;
        k.mode = Mode.On;
        k.vector = new Vector3(1, 2, 3);
        k.maybe = 4;
        k.pair = (child, 0.5f);
        k.text = "words";
        k.sealedAsset = new SealedAsset();
        k.openAsset = new DerivedAsset();
        k.anything = child;
        k.boxedNumber = 9;
        k.listAsObject = new List<int> { 1, 2 };
        k.viaInterface = "compared";
        k.callback = () => { };
        k.anyDelegate = new Action(() => { });
        k.Happened += () => { };
        k.inner = child;
        k.outside = outside;
        k.innerComponent = childKinds;
        k.innerOfItsKind = childKinds;
        k.innerAsEngineObject = child;
        k.innerTransform = child.Transform;
        // The collections hold outside objects and plain values, never the child. A child would be
        // replaced by its counterpart, and comparing the contents for equality would fail.
        k.list.Add(outside);
        k.dictionary["a"] = 1;
        k.set.Add(2);
        k.values = [0.25f, 0.5f];
        k.modes = [Mode.On, Mode.Off];
        k.objects = [outside, null];
        k.pairs = [(outside, 1)];
        // Reflection can write the readonly field, which makes the template's 8 differ from the
        // constructor's 3.
        SetReadOnly(k, "fixedNumber", 8);
        k.fixedList.Add(3);

        var copy = t.Scene.Instantiate(template);
        var ck = copy.GetComponent<Kinds>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;
        var field = typeof(Kinds).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? typeof(Basis).GetField(name, BindingFlags.Instance | BindingFlags.Public)!;
        // Both are read after instantiation, so a change made to the template by copying would
        // show as well.
        object? before = field.GetValue(k), after = field.GetValue(ck);
        switch (expected)
        {
            case Expected.Same:
                // Reading a value type through reflection boxes it anew each time, so identity
                // would fail even for equal numbers; values are compared by content and references
                // by identity.
                if (before is not null && before.GetType().IsValueType) Assert.Equal(before, after);
                else Assert.Same(before, after);
                break;
            case Expected.EqualCopy:
                Assert.NotNull(after);
                Assert.NotSame(before, after);
                // Compares element by element as objects, which lets one line serve lists, arrays,
                // the set and the dictionary.
                Assert.Equal(((System.Collections.IEnumerable)before!).Cast<object?>(), ((System.Collections.IEnumerable)after!).Cast<object?>());
                break;
            case Expected.Empty:
                // Makes sure the template had a handler, as otherwise an empty field in the copy
                // would prove nothing.
                Assert.NotNull(before);
                Assert.Null(after);
                break;
            case Expected.Counterpart:
                // Picks the matching part of the copied child by the type of the template's value:
                // the object itself, its transform or, for the component fields, its component.
                object counterpart = before switch
                {
                    GameObject => copiedChild,
                    Transform => copiedChild.Transform,
                    _ => copiedChild.GetComponent<Kinds>()!,
                };
                Assert.Same(counterpart, after);
                break;
            default:
                // These two numbers belong to fixedNumber, so another field with this outcome
                // would need its own check.
                Assert.Equal(8, before);
                Assert.Equal(3, after);
                break;
        }
    }

    private static void SetReadOnly(Kinds k, string name, int value) =>
        typeof(Kinds).GetField(name)!.SetValue(k, value);
}
