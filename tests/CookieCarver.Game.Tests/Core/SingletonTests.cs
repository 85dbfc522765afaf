/*
 * Checks where Singleton gets its instance: a component already in the scene, an object that bears
 * the class's name, a template named by the Prefab attribute, or a new empty object. The
 * constructor starts a runtime with two empty scenes and loads the first, so each test begins
 * without a manager. IsAwake tells whether there is one without making it, while reading Instance
 * may create it.
 */
using CookieCarver.Engine;
using CookieCarver.Engine.Hosting;
using CookieCarver.Engine.Objects;
using CookieCarver.Game.Core;
using CookieCarver.Game.Util;

namespace CookieCarver.Game.Tests.Core;

public sealed class SingletonTests
{
    private readonly HeadlessHost _host;

    public SingletonTests()
    {
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = Path.GetTempPath() });
        runtime.Scenes.AddScene("one", _ => { });
        runtime.Scenes.AddScene("two", _ => { });
        runtime.Scenes.LoadFirst();
        _host = new HeadlessHost(runtime);
    }

    [Fact]
    public void A_missing_manager_is_made_on_an_empty_object_named_after_its_class()
    {
        // Has to come before the first use of Instance, which would make the manager and turn this
        // true.
        Assert.False(PlainManager.IsAwake);

        var manager = PlainManager.Instance;

        Assert.True(PlainManager.IsAwake);
        Assert.Equal(typeof(PlainManager).FullName, manager.GameObject.Name);
        Assert.Same(manager, PlainManager.Instance);
        // Instance has been read twice by now, and OnCreate has still run only once.
        Assert.Equal(1, manager.Created);
    }

    [Theory]
    [InlineData("")]
    [InlineData("(Clone)")]
    public void An_object_named_after_the_class_gets_the_component(string suffix)
    {
        // The object starts without the component, so getting this same object back means that it
        // was found by name and the component added to it.
        var holder = new GameObject(typeof(PlainManager).FullName + suffix);

        Assert.Same(holder, PlainManager.Instance.GameObject);
    }

    [Fact]
    public void Two_active_instances_fail_with_the_count_and_the_first_stays_found()
    {
        var first = new GameObject("a").AddComponent<PlainManager>();
        new GameObject("b").AddComponent<PlainManager>();

        var error = Assert.Throws<InvalidOperationException>(() => PlainManager.Instance);

        Assert.Equal("Too many (2) prefab singletons of type: PlainManager", error.Message);
        // Only the first read throws. The next one returns the earlier instance, although both are
        // still in the scene.
        Assert.Same(first, PlainManager.Instance);
    }

    [Fact]
    public void A_manager_of_the_scene_is_gone_after_the_scene_and_found_again_in_the_next()
    {
        var first = PlainManager.Instance;
        EngineRuntime.Require.Scenes.Load("two");
        _host.Step();

        Assert.False(PlainManager.IsAwake);
        // The variable still holds the old manager after the scene change, so it is IsAlive, not a
        // null check, that tells it is gone.
        Assert.False(first.IsAlive);
        var second = new GameObject("again").AddComponent<PlainManager>();
        Assert.Same(second, PlainManager.Instance);
        Assert.True(PlainManager.IsAwake);
    }

    [Fact]
    public void A_class_with_a_template_is_made_from_it_and_a_broken_template_falls_back_to_an_empty_object()
    {
        Prefabs.Register("Probe Template", () =>
        {
            var template = GameObject.CreateTemplate("Probe Template");
            // The flag is false on a component made in any other way, so finding it true on the
            // instance proves that it came from this template.
            template.AddComponent<TemplatedManager>().FromTemplate = true;
            return template;
        });
        Prefabs.Register("Broken Template", () => throw new InvalidOperationException("no such asset"));

        Assert.True(TemplatedManager.Instance.FromTemplate);
        // The factory's exception does not reach the caller: the manager is made all the same, on
        // an object with the full name of its class.
        Assert.Equal(typeof(BrokenTemplateManager).FullName, BrokenTemplateManager.Instance.GameObject.Name);
    }

    [Fact]
    public void A_new_runtime_never_sees_the_managers_of_the_last_one()
    {
        var old = PlainManager.Instance;
        // The last runtime is not shut down first; starting another one is enough to part from its
        // managers.
        var runtime = new EngineRuntime(new ApplicationInfo { DataFolder = Path.GetTempPath() });
        runtime.Scenes.AddScene("fresh", _ => { });
        runtime.Scenes.LoadFirst();

        Assert.False(PlainManager.IsAwake);
        Assert.NotSame(old, PlainManager.Instance);
    }

    internal sealed class PlainManager : Singleton<PlainManager>
    {
        public int Created;

        protected override void OnCreate() => Created++;
    }

    [Prefab("Probe Template")]
    internal sealed class TemplatedManager : Singleton<TemplatedManager>
    {
        [EditorField]
        public bool FromTemplate;
    }

    [Prefab("Broken Template")]
    internal sealed class BrokenTemplateManager : Singleton<BrokenTemplateManager>
    {
    }
}
