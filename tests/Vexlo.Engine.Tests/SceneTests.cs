/*
 * Checks scene handling by driving headless games frame by frame. A test registers scene builders
 * under names, asks for a load or unload, and calls Step, because the request only takes effect in
 * a later frame; state is asserted before and after that step. Call order is read from string
 * lists that Probe components write to, and object lifetime through a weak reference. Hosts are
 * disposed at the end of their test, while the parenting test needs no host at all.
 */
using Vexlo.Engine;

namespace Vexlo.Engine.Tests;

public class SceneTests
{
    /// <summary>Two games on one thread: a component of game A's persistent scene is updated, and its sequences run,
    /// by game A alone, whichever game was made (and so is current) last.</summary>
    [Fact]
    public void AComponentBelongsToItsScenesGameNotToTheThreadsCurrentOne()
    {
        using var a = HeadlessHost.Create();
        using var b = HeadlessHost.Create(); // current on this thread from here on
        var node = new Node("keeper");
        a.Game.DontDestroyOnLoad(node);
        var probe = node.AddComponent<Probe>();
        var log = new List<string>();
        // Game a has not stepped when the log is first compared, so "before null" comes from no
        // frame of a. Its three later frames then resume the sequence after both null waits,
        // giving two "after" entries.
        probe.StartCoroutine(Hosts.Record(log, null, null));
        b.Step(5);
        Assert.DoesNotContain("update", probe.Log);
        Assert.Equal(["before null"], log);

        a.Step(3);
        Assert.Equal(3, probe.Log.Count(e => e == "update"));
        Assert.Equal(2, log.Count(e => e.StartsWith("after", StringComparison.Ordinal)));
        b.Step(5);
        Assert.Equal(3, probe.Log.Count(e => e == "update"));
    }

    [Fact]
    public void LifecycleRunsInOrderAndWaitsForActivation()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        host.Game.Scenes.Register("A", s =>
        {
            var root = s.CreateRoot("root");
            root.AddComponent(new Probe { Log = log, Tag = "a." });
            var hidden = new Node("hidden");
            // The node is switched off before it joins the tree and gets its probe. Were it still
            // active then, "h." entries could appear in the first expected list.
            hidden.SetActive(false);
            hidden.SetParent(root);
            hidden.AddComponent(new Probe { Log = log, Tag = "h." });
        });
        host.Game.Scenes.LoadSceneAsync("A");
        Assert.Empty(log); // loads happen in a later frame
        // The first of these frames loads the scene and already runs awake, enable, start and one
        // update; the second adds the other update. That makes five entries, none of them from the
        // hidden node.
        host.Step(2);
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.update" }, log);
        log.Clear();
        // Activation brings the delayed awake, enable and start. Both probes share one list, so it
        // also shows that h.start comes before a.update, that is, before the frame's updates
        // begin.
        host.Node("root/hidden").SetActive(true);
        host.Step();
        Assert.Equal(new[] { "h.awake", "h.enable", "h.start", "a.update", "h.update" }, log);
    }

    [Fact]
    public void SingleLoadReplacesScenesButPersistentObjectsSurvive()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        host.Game.Scenes.Register("A", s => s.CreateRoot("a").AddComponent(new Probe { Log = log, Tag = "a." }));
        host.Game.Scenes.Register("B", s => s.CreateRoot("b"));
        host.Game.Scenes.LoadSceneAsync("A");
        host.Step();
        var keeper = new Node("keeper");
        host.Game.DontDestroyOnLoad(keeper);
        // The scene object is kept now because ActiveScene names B after the switch, and IsLoaded
        // must be read from the replaced scene.
        var a = host.Game.Scenes.ActiveScene;
        host.Game.Scenes.LoadSceneAsync("B");
        host.Step();
        Assert.Equal("B", host.Game.Scenes.ActiveScene.Name);
        Assert.False(a.IsLoaded);
        Assert.Contains("a.destroy", log);
        Assert.True(keeper.IsAlive);
        Assert.Null(host.Game.Find("a"));
        Assert.NotNull(host.Game.Find("keeper"));
    }

    [Fact]
    public void TheOnlyLoadedSceneCannotBeUnloaded()
    {
        using var host = HeadlessHost.Create();
        host.Game.Scenes.Register("A", s => s.CreateRoot("a"));
        host.Game.Scenes.Register("B", s => s.CreateRoot("b"));
        host.Game.Scenes.LoadSceneAsync("A");
        host.Step();
        // With one scene loaded the request is refused by a null result rather than an exception,
        // so callers have to check for null before using the operation.
        Assert.Null(host.Game.Scenes.UnloadSceneAsync(host.Game.Scenes.ActiveScene));
        // Additive mode keeps A loaded beside B, which is what makes unloading A legal. The
        // operation is still pending when returned and completes in the next step.
        host.Game.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        host.Step();
        var op = host.Game.Scenes.UnloadSceneAsync(host.Game.Scenes.GetSceneByName("A")!);
        Assert.NotNull(op);
        Assert.False(op!.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "B" }, host.Game.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        using var host = HeadlessHost.Create();
        // The name is checked in the call itself; no frame is stepped here, so the error reaches
        // the caller that passed the bad name.
        var ex = Assert.Throws<ArgumentException>(() => host.Game.Scenes.LoadSceneAsync("Nope"));
        Assert.Contains("Nope", ex.Message);
    }

    [Fact]
    public void LookupByNamePathAndType()
    {
        using var host = Hosts.WithScene(s =>
        {
            var root = s.CreateRoot("Canvas");
            var content = root.AddChild("content");
            content.AddChild("btn_back").AddComponent<Probe>();
            var off = content.AddChild("off");
            off.SetActive(false);
            off.AddComponent<Probe>();
        });
        Assert.Equal("Canvas/content/btn_back", host.Game.FindPath("Canvas/content/btn_back")!.Path);
        Assert.NotNull(host.Game.Find("btn_back"));
        Assert.Null(host.Game.Find("off"));               // inactive nodes are not found by name
        Assert.NotNull(host.Game.FindPath("Canvas/content/off")); // but are by path
        // Two probes exist, one of them under the inactive "off" node. The search by type counts
        // just the active one, while the child search with includeInactive finds both.
        Assert.Single(host.Game.FindObjectsOfType<Probe>());
        Assert.Equal(2, host.Node("Canvas").GetComponentsInChildren<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void ParentingUnderADescendantIsRefused()
    {
        var a = new Node("a");
        var b = a.AddChild("b");
        // Node b already sits under a, so accepting this would close a loop in which walking up
        // the parents has no end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    /// <summary>
    /// Ties a plain object to a scene's lifetime: the data stays reachable for as long as the
    /// component does.
    /// </summary>
    sealed class Holder : Component
    {
        public object? Data;
    }

    [Fact]
    public void WithCollectionAfterASwitchTheOldSceneIsGoneAtTheEndOfTheSwitchingFrame()
    {
        using var host = HeadlessHost.Create();
        host.Game.CollectAfterSceneSwitch = true;
        // The builder for A stays registered after the switch and captures this array, so it may
        // hold the data only weakly. A strong reference here would keep the data alive and fail
        // the last assertion.
        var held = new WeakReference<object>[1];
        host.Game.Scenes.Register("A", s => Fill(s, held));
        host.Game.Scenes.Register("B", s => s.CreateRoot("b"));
        host.Game.Scenes.LoadSceneAsync("A");
        host.Step(3);
        Assert.True(Alive(held[0]));
        // Counts full collections so far. The single step below must both switch scenes and raise
        // this count, and the test makes no collection of its own.
        int full = GC.CollectionCount(2);
        host.Game.Scenes.LoadSceneAsync("B");
        host.Step();
        Assert.True(GC.CollectionCount(2) > full);
        Assert.False(Alive(held[0]), "the old scene's data outlived the switch");
    }

    // helpers of their own, so no strong reference is left in a local of the test
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static bool Alive(WeakReference<object> held) => held.TryGetTarget(out _);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Fill(Scene s, WeakReference<object>[] held)
    {
        var data = new byte[1 << 16];
        // Once this method returns, the component holds the array's strong reference and the slot
        // in held merely observes it.
        s.CreateRoot("a").AddComponent(new Holder { Data = data });
        held[0] = new WeakReference<object>(data);
    }
}
