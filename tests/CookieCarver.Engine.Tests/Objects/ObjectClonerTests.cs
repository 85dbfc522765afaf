using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;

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
        probe.NotCopied = 99;
        probe.Sibling = childPart;
        probe.Outside = outside;
        probe.Record = new Settings { Speed = 2, Tags = new List<string> { "a" } };
        probe.Many = new[] { childPart };

        var copy = GameObject.Instantiate(probe);

        Assert.NotSame(probe, copy);
        Assert.Equal("Template(Clone)", copy.GameObject.Name);
        Assert.Equal(7, copy.Number);
        Assert.Equal(0, copy.NotCopied);
        Assert.Same(copy.GameObject.Transform.GetChild(0).GameObject.GetComponent<Probe>(), copy.Sibling);
        Assert.Same(copy.Sibling, copy.Many![0]);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(probe.Record, copy.Record);
        Assert.Equal(2, copy.Record!.Speed);
        Assert.NotSame(probe.Record.Tags, copy.Record.Tags);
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

        Assert.True(copy.Transform.GetChild(0).GameObject.GetComponent<Probe>()!.Enabled2);
    }

    [Fact]
    public void An_inactive_template_child_stays_inactive_in_the_copy()
    {
        var template = GameObject.CreateTemplate("T");
        var hidden = GameObject.CreateChild("Hidden", template.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();

        var copy = GameObject.Instantiate(template);
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        Assert.False(copiedChild.ActiveInHierarchy);
        Assert.False(copiedChild.GetComponent<Probe>()!.Enabled2);
    }

    [Serializable]
    private sealed class Settings
    {
        public float Speed;
        public List<string> Tags = new();
    }

    private sealed class Probe : Component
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

        public int NumberSeenAtCreation;

        public bool Started;

        public bool Enabled2;

        protected override void OnCreate() => NumberSeenAtCreation = Number;

        protected override void OnEnable() => Enabled2 = true;

        protected override void OnStart() => Started = true;
    }
}
