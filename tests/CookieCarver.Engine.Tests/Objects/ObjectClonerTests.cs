/*
 * Checks what instantiating a component or game object copies, when the copy's lifecycle steps
 * run, and which per-frame steps a component class is visited for. The constructor gives each test
 * a runtime with one loaded scene, and the host steps its frames. The copying tests build a
 * template, fill in fields, instantiate it and compare: references into the template must lead
 * into the copy, while those to scene objects and assets stay as they are. The types nested at the
 * end are the cases themselves, so their attributes, visibility and inheritance are part of what
 * is tested.
 */
using System.Runtime.CompilerServices;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Engine.Rendering;
using CookieCarver.Engine.UI;

namespace CookieCarver.Engine.Tests.Objects;

public sealed class ObjectClonerTests
{
    public ObjectClonerTests()
    {
        var runtime = new EngineRuntime();
        runtime.Scenes.AddScene("s", _ => { });
        runtime.Scenes.LoadFirst();
        Host = new HeadlessHost(runtime);
    }

    private HeadlessHost Host { get; }

    [Fact]
    public void Instantiating_copies_editor_fields_remaps_inner_references_and_keeps_outer_ones()
    {
        var outside = new GameObject("scene object");
        var template = GameObject.CreateTemplate("Template");
        var child = GameObject.CreateChild("Child", template.Transform);
        var childPart = child.AddComponent<Probe>();
        var probe = template.AddComponent<Probe>();
        probe.Number = 7;
        // Without the EditorField attribute the 99 stays behind, and the copy shows the default 0.
        probe.NotCopied = 99;
        probe.Sibling = childPart;
        probe.Outside = outside;
        probe.Record = new Settings { Speed = 2, Tags = new List<string> { "a" } };
        probe.Many = new[] { childPart };

        // Instantiating through a component clones its whole game object, children included, and
        // returns the matching component of the copy.
        var copy = GameObject.Instantiate(probe);

        Assert.NotSame(probe, copy);
        Assert.Equal("Template(Clone)", copy.GameObject.Name);
        Assert.Equal(7, copy.Number);
        Assert.Equal(0, copy.NotCopied);
        // The reference must lead to the Probe on the copied child; pointing at childPart would
        // tie the copy to its template.
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject.GetComponent<Probe>(), copy.Sibling);
        Assert.Same(copy.Sibling, copy.Many![0]);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(probe.Record, copy.Record);
        Assert.Equal(2, copy.Record!.Speed);
        Assert.NotSame(probe.Record.Tags, copy.Record.Tags);
        // OnCreate saved Number at that moment, so 7 shows the fields were filled in before the
        // creation step; filling them later would leave 0.
        Assert.Equal(7, copy.NumberSeenAtCreation);
    }

    [Fact]
    public void Templates_never_run_and_copies_start_in_the_scene()
    {
        var template = GameObject.CreateTemplate("T");
        var probe = template.AddComponent<Probe>();
        Host.Step();
        Assert.False(probe.Started);

        var copy = GameObject.Instantiate(probe);
        // Instantiating alone does not start the copy; OnStart waits for the next frame.
        Assert.False(copy.Started);
        Host.Step();
        Assert.True(copy.Started);
        Assert.False(probe.Started);
        Assert.True(copy.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_made_under_a_parent_runs_its_enable_steps()
    {
        var parent = new GameObject("parent");
        var template = GameObject.CreateTemplate("T");
        GameObject.CreateChild("Child", template.Transform).AddComponent<Probe>();

        var copy = GameObject.Instantiate(template, parent.Transform);

        // No frame is stepped here, so the child's enable step must have run by the time
        // Instantiate returned.
        Assert.True(copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!.Enabled2);
    }

    [Fact]
    public void An_inactive_template_child_stays_inactive_in_the_copy()
    {
        var template = GameObject.CreateTemplate("T");
        var hidden = GameObject.CreateChild("Hidden", template.Transform);
        // Switched off before the Probe is added, so the copy has to carry over the inactive state
        // and also hold back OnEnable.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();

        var copy = GameObject.Instantiate(template);
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.False(copiedChild.ActiveInHierarchy);
        Assert.False(copiedChild.GetComponent<Probe>()!.Enabled2);
    }

    [Fact]
    public void Editor_fields_are_copied_whatever_their_visibility_and_inherited_ones_across_assemblies_too()
    {
        var template = GameObject.CreateTemplate("T");
        var swatch = template.AddComponent<Swatch>();
        // Fills the six fields with 1 to 6, all different, so that a field left out or mixed up
        // with another breaks the tuple comparison.
        swatch.SetAll(1);
        // Color and Opacity are inherited from the engine's own assembly, unlike the fields
        // declared by Swatch.
        swatch.Color = Color.FromHex("#336699");
        swatch.Opacity = 0.25f;
        swatch.NotCopied = 5;

        var copy = GameObject.Instantiate(swatch);

        Assert.Equal(swatch.Read(), copy.Read());
        Assert.Equal(swatch.Color, copy.Color);
        Assert.Equal(0.25f, copy.Opacity);
        Assert.Equal(0, copy.NotCopied);
    }

    [Fact]
    public void Records_are_copied_deeply_once_per_copy_with_their_private_and_inherited_fields()
    {
        var outside = new GameObject("scene object");
        var asset = new Asset();
        var template = GameObject.CreateTemplate("T");
        var holder = template.AddComponent<RecordHolder>();
        var child = GameObject.CreateChild("Child", template.Transform).AddComponent<Probe>();
        var shared = new Entry(3) { Target = child, Outside = outside, Asset = asset, Named = "row" };
        // The record refers to itself, so a copier that did not remember what it had already
        // copied would never come to an end.
        shared.Self = shared;
        holder.First = shared;
        // The same record is also reached through a list, a nested list and an array; within one
        // copy they must all lead to a single new record.
        holder.Second = shared;
        holder.Rows = new List<Entry> { shared, new Entry(4) };
        holder.Nested = new List<List<Entry>> { new() { shared } };
        holder.Grid = new[] { shared };
        holder.Numbers = new[] { 1, 2 };
        holder.Token = new object();
        holder.Callback = () => { };
        holder.Asset = asset;

        var copy = GameObject.Instantiate(holder);
        var copied = copy.First!;

        Assert.NotSame(shared, copied);
        Assert.Same(copied, copy.Second);
        Assert.Same(copied, copied.Self);
        Assert.Same(copied, copy.Rows![0]);
        Assert.Same(copied, copy.Nested![0][0]);
        Assert.Same(copied, copy.Grid![0]);
        Assert.NotSame(holder.Rows, copy.Rows);
        Assert.NotSame(holder.Nested[0], copy.Nested[0]);
        Assert.NotSame(holder.Grid, copy.Grid);
        Assert.NotSame(holder.Numbers, copy.Numbers);
        Assert.Equal(new[] { 1, 2 }, copy.Numbers);
        // Secret reads a private read-only field and Named a private field of the base class, so
        // these values show that neither kind is missed.
        Assert.Equal(3, copied.Secret);
        Assert.Equal(4, copy.Rows[1].Secret);
        Assert.Equal("row", copied.Named);
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject.GetComponent<Probe>(), copied.Target);
        Assert.Same(outside, copied.Outside);
        // Asset, a class without the Serializable attribute, stays one shared instance, whether
        // held by the record or by the component.
        Assert.Same(asset, copied.Asset);
        Assert.Same(asset, copy.Asset);
        // The delegate is kept as it is, while the plain object in Token is replaced by a new one.
        Assert.Same(holder.Callback, copy.Callback);
        Assert.NotNull(copy.Token);
        Assert.NotSame(holder.Token, copy.Token);
    }

    /// <summary>
    /// Probe overrides create, enable and start but no per-frame step, hence false twice.
    /// InheritedCounter gets its update from Counter and adds a late update, hence true twice.
    /// Generic&lt;int&gt; covers a closed generic class and Image one of the engine's own.
    /// </summary>
    [Theory]
    [InlineData(typeof(Probe), false, false)]
    [InlineData(typeof(Counter), true, false)]
    [InlineData(typeof(InheritedCounter), true, true)]
    [InlineData(typeof(Generic<int>), false, true)]
    [InlineData(typeof(Image), false, false)]
    public void The_frame_visits_a_component_for_the_steps_its_class_or_a_base_overrides(Type type, bool update, bool lateUpdate)
    {
        Assert.Equal(new LifecycleHooks(update, lateUpdate), LifecycleHooks.Of(type));
    }

    [Fact]
    public void Inherited_steps_run_every_frame()
    {
        var counter = new GameObject("a").AddComponent<InheritedCounter>();

        Host.Step();
        Host.Step();

        // Two frames give two calls of each step: the base class's override raises the first
        // count, the derived one the second.
        Assert.Equal((2, 2), (counter.Updates, counter.LateUpdates));
    }

    [Serializable]
    internal sealed class Settings
    {
        public float Speed;
        public List<string> Tags = new();
    }

    internal sealed class Probe : Component
    {
        [EditorField]
        public int Number;

        public int NotCopied;

        [EditorField]
        public Probe? Sibling;

        [EditorField]
        public GameObject? Outside;

        [EditorField]
        public Settings? Record;

        [EditorField]
        public Probe[]? Many;

        /// <summary>
        /// Not an editor field, so the value on a copy comes from its own OnCreate and not from the
        /// template.
        /// </summary>
        public int NumberSeenAtCreation;

        public bool Started;

        /// <summary>
        /// Set by OnEnable and not reset on disabling, so it tells whether the component was ever
        /// enabled.
        /// </summary>
        public bool Enabled2;

        protected override void OnCreate() => NumberSeenAtCreation = Number;

        protected override void OnEnable() => Enabled2 = true;

        protected override void OnStart() => Started = true;
    }

    /// <summary>A graphic of the engine's, with fields of its own of every visibility.</summary>
#pragma warning disable CA1852 // Not sealed: a protected field is among the cases, and a sealed class cannot have one.
    internal class Swatch : Graphic
#pragma warning restore CA1852
    {
        [EditorField]
        public int Public;

        [EditorField]
        internal int _internal;

        [EditorField]
        protected int Protected;

        [EditorField]
        private int _private;

        /// <summary>
        /// The initializer leaves -1 in a new instance, so a copy that skipped this field would
        /// differ from the 5 that SetAll(1) stores.
        /// </summary>
        [EditorField]
        private readonly int _readOnly = -1;

        public int NotCopied;

        public Swatch()
            : base(raycastTarget: false)
        {
        }

        /// <summary>
        /// The attribute's target puts it on the hidden field behind the property, not on the
        /// property itself.
        /// </summary>
        [field: EditorField]
        private int Property { get; set; }

        public void SetAll(int start)
        {
            Public = start;
            _internal = start + 1;
            Protected = start + 2;
            _private = start + 3;
            // A read-only field cannot be assigned outside a constructor; AsRef gives a writable
            // reference to it.
            Unsafe.AsRef(in _readOnly) = start + 4;
            Property = start + 5;
        }

        public (int, int, int, int, int, int) Read() => (Public, _internal, Protected, _private, _readOnly, Property);
    }

    /// <summary>An asset: shared by every copy.</summary>
    internal sealed class Asset
    {
    }

    /// <summary>
    /// Carries no Serializable attribute, yet its private field must be copied as part of an Entry.
    /// </summary>
    internal class EntryBase
    {
        private string _named = "";

        public string Named
        {
            get => _named;
            set => _named = value;
        }
    }

    /// <summary>
    /// Its fields carry no EditorField: inside a record that is not needed for them to be copied.
    /// With no parameterless constructor, a copy cannot be made by calling one.
    /// </summary>
    [Serializable]
    internal sealed class Entry(int secret) : EntryBase
    {
        private readonly int _secret = secret;

        public int Secret => _secret;

        public Entry? Self { get; set; }

        public Probe? Target;

        public GameObject? Outside;

        public Asset? Asset;
    }

    internal sealed class RecordHolder : Component
    {
        [EditorField]
        public Entry? First;

        [EditorField]
        public Entry? Second;

        [EditorField]
        public List<Entry>? Rows;

        [EditorField]
        public List<List<Entry>>? Nested;

        [EditorField]
        public Entry[]? Grid;

        [EditorField]
        public int[]? Numbers;

        [EditorField]
        public object? Token;

        [EditorField]
        public Action? Callback;

        [EditorField]
        public Asset? Asset;
    }

    internal class Counter : Component
    {
        public int Updates;

        /// <summary>
        /// Counted here only by InheritedCounter; this class overrides no late step, which is why
        /// its expected hooks are true and false.
        /// </summary>
        public int LateUpdates;

        protected override void OnUpdate() => Updates++;
    }

    internal sealed class InheritedCounter : Counter
    {
        protected override void OnLateUpdate() => LateUpdates++;
    }

    internal sealed class Generic<T> : Component
    {
        /// <summary>
        /// An empty override is enough, since the hooks depend on a step being overridden and not
        /// on what it does.
        /// </summary>
        protected override void OnLateUpdate()
        {
        }
    }
}
