/*
 * Exercises scene lookups, prefabs, delayed destruction, scene changes and hook errors through a
 * HeadlessHost. Each test fills a scene in the Load callback or through host.Scene, then calls
 * Step to advance whole frames and checks what the scene reports. The small private components at
 * the end make the effects visible: two markers for type lookups, one that checks its reference at
 * creation, and one that throws.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;

namespace Canopy.Engine.Tests.Core;

public class SceneTests
{
    [Fact]
    public void Lookups_by_tag_and_type_see_only_active_objects_and_follow_retagging()
    {
        var host = new HeadlessHost();
        SceneObject? a = null;
        SceneObject? b = null;
        host.Load(s =>
        {
            a = s.CreateObject("a");
            a.Tag = "partner";
            a.AddComponent<Marker>();
            b = s.CreateObject("b");
            b.Tag = "partner";
            // The component is disabled but its object stays active, which lets the lookups below
            // show that a disabled component is still found.
            b.AddComponent<DerivedMarker>().Enabled = false;
        });
        var scene = host.Scene;

        Assert.Same(a, scene.FindWithTag("partner"));
        a!.SetActive(false);
        Assert.Same(b, scene.FindWithTag("partner"));
        // FindFirst matches by base type too: with "a" inactive, the answer is b's DerivedMarker.
        Assert.Same(b!.GetComponent<Marker>(), scene.FindFirst<Marker>());
        Assert.NotNull(scene.FindFirst<DerivedMarker>());

        b.Tag = "Untagged";
        Assert.Null(scene.FindWithTag("partner"));
        Assert.Same(b, scene.FindWithTag("Untagged"));
    }

    [Fact]
    public void Templates_from_a_function_or_a_clone_start_only_once_complete()
    {
        var host = new HeadlessHost();
        host.Load(_ => { });
        var scene = host.Scene;

        var built = new Prefab("food", s =>
        {
            var root = s.CreateObject("food");
            // AddComponent runs before Other is assigned, so SawOtherAtCreate can be true only if
            // OnCreate waits until the whole function has returned.
            var link = root.AddComponent<Linker>();
            link.Other = s.CreateObject("leaf", root).AddComponent<Marker>();
            return root;
        });
        var copy = scene.Instantiate(built, new Vector3(1, 2, 3), Quaternion.Identity);
        var linker = copy.GetComponent<Linker>()!;
        Assert.True(linker.SawOtherAtCreate);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        // Here the template is a live object. The reference from its Linker to its leaf has to be
        // redirected to the cloned leaf, otherwise the clone would keep pointing into the tree it
        // was copied from.
        var clone = scene.Instantiate(new Prefab(copy), Vector3.Zero, Quaternion.Identity);
        var clonedLinker = clone.GetComponent<Linker>()!;
        Assert.NotSame(linker, clonedLinker);
        Assert.Same(clone.FindChild("leaf")!.GetComponent<Marker>(), clonedLinker.Other);
    }

    [Fact]
    public void Delayed_destruction_removes_the_object_after_its_time_even_when_inactive()
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.Load(_ => { });
        var corpse = host.Scene.CreateObject("corpse");

        host.Scene.Destroy(corpse, 5f);
        host.Step(10);
        corpse.SetActive(false);
        // 10 + 39 frames of 0.1 s make 4.9 s, just short of the 5 s delay; two more reach 5.1 s,
        // which keeps the check clear of rounding at exactly 5 s. The object is inactive from 1 s
        // on, so its countdown can't depend on its own hooks.
        host.Step(39);
        Assert.False(corpse.IsDestroyed);
        host.Step(2);
        Assert.True(corpse.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_discards_the_old_one_and_keeps_the_settings()
    {
        var host = new HeadlessHost();
        // The journal belongs to the test and not to a scene, so it can still be read once the
        // menu scene and its probe are gone.
        var journal = new List<string>();
        host.Engine.RegisterScene(0, "menu", s => s.CreateObject("m").AddComponent(new Probe { Journal = journal, Label = "m" }));
        host.Engine.RegisterScene(1, "play", s => s.CreateObject("p").AddComponent(new Probe { Journal = journal, Label = "q" }));
        host.Engine.LoadSceneNow(0);
        host.Engine.Settings.SetInt("coins", 50);

        host.Engine.LoadScene(1);
        Assert.Equal(0, host.Scene.Index); // requests take effect at the end of the frame
        host.Step();

        Assert.Equal(1, host.Scene.Index);
        Assert.Contains("m.destroy", journal);
        Assert.Null(host.Scene.FindByName("m"));
        Assert.Equal(50, host.Engine.Settings.GetInt("coins"));
    }

    [Fact]
    public void An_exception_in_a_hook_ends_that_hook_only_and_is_logged_once()
    {
        var host = new HeadlessHost();
        var errors = new List<string>();
        host.Log.AddSink((level, t) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(t);
            }
        });
        var counter = new Probe();
        host.Load(s =>
        {
            s.CreateObject("bad").AddComponent<Thrower>();
            s.CreateObject("good").AddComponent(counter);
        });

        host.Step(5);

        // The thrower sits in the same scene and throws from OnFrame, yet the counter gets all
        // five frames and the log holds a single error.
        Assert.Equal(5, counter.Frames);
        Assert.Single(errors);
    }

    private class Marker : Component
    {
    }

    private sealed class DerivedMarker : Marker
    {
    }

    private sealed class Linker : Component
    {
        public Marker? Other { get; set; }

        public bool SawOtherAtCreate { get; private set; }

        public override void OnCreate() => SawOtherAtCreate = Other is not null;
    }

    private sealed class Thrower : Component
    {
        public override void OnFrame() => throw new NullReferenceException("missing reference");
    }
}
