/*
 * Tests what changes node properties or spawns particles over time: tweens, animation clips, the
 * animator and the particle emitter. Each test builds a small scene, starts the effect, moves the
 * host's clock on with StepSeconds and then compares values with what that moment should give.
 * Completion callbacks are counted, and clip events are read from a Probe's log, so a missing call
 * and a repeated one both show.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Engine.Tests;

public class TweenAndAnimationTests
{
    [Fact]
    public void TweensReachTheirEndOnceAndCanBeKilled()
    {
        using var host = Hosts.WithScene(s => { s.CreateRoot("a"); s.CreateRoot("b"); s.CreateRoot("c"); });
        Node a = host.Node("a"), b = host.Node("b"), c = host.Node("c");
        int doneA = 0, doneB = 0, doneC = 0;
        a.DOMove(new Vector2(100, 200), 0.5f).OnComplete(() => doneA++);
        b.DOScale(2, 0.5f).OnComplete(() => doneB++);
        var tc = c.DORotate(90, 0.5f).OnComplete(() => doneC++);
        host.StepSeconds(0.25f);
        Assert.InRange(a.Position.X, 101, 400);  // part way from 540, eased (more than half done)
        // The two ways of stopping differ: Kill leaves c where it is and drops its callback, while
        // DOKill with complete set moves b to its end value and runs the callback.
        tc.Kill();
        b.DOKill(complete: true);
        // Runs well past the half second the tweens last, so a callback that fired twice would be
        // counted.
        host.StepSeconds(1);
        Assert.Equal(new Vector2(100, 200), a.Position);
        Assert.Equal(new Vector2(2, 2), b.LocalScale);
        Assert.InRange(c.Rotation, 1, 89);
        Assert.Equal((1, 1, 0), (doneA, doneB, doneC));
    }

    [Fact]
    public void ATweenOfADestroyedNodeStopsWithoutItsCallback()
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("a"));
        var a = host.Node("a");
        int done = 0;
        a.DOLocalMove(new Vector2(5, 5), 0.3f).OnComplete(() => done++);
        // Destroyed before a single step, so the tween has to notice by itself that its target is
        // gone. The count of 0 below shows that it was also removed from the game's list.
        a.Destroy();
        host.StepSeconds(1);
        Assert.Equal(0, done);
        Assert.Equal(0, host.Game.Tweens.Count);
    }

    [Fact]
    public void ClipEventsFireOnceInOrderAtTheirTimes()
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("a").AddComponent<Probe>());
        var node = host.Node("a");
        var probe = node.GetComponent<Probe>()!;
        // Drops the awake, enable, start and update entries of the loading frame.
        probe.Log.Clear();
        var anim = node.AddComponent<Animation>();
        // The clip lasts one second, turns to 90 degrees by the middle and returns. Its events
        // name methods of the Probe on the same node, the second with a string argument.
        anim.AddClip(new AnimationClip("Pour", 1f)
            .Curve("", AnimProperty.Rotation, new Keyframe(0, 0), new Keyframe(0.5f, 90), new Keyframe(1, 0))
            .Event(0.4f, "Ping")
            .Event(0.8f, "Say", "end"));
        Assert.True(anim.Play("Pour"));
        // Asking for a missing clip reports false and leaves "Pour" running, as the checks below
        // depend on it.
        Assert.False(anim.Play("Missing"));
        host.StepSeconds(0.5f);
        Assert.Equal(90, node.Rotation, 1);
        // Half a second lies between the events at 0.4 and 0.8, so just the first has fired. The
        // probe also logs an update per frame, which is filtered out.
        Assert.Equal(new[] { "ping" }, probe.Log.Where(l => l != "update"));
        host.StepSeconds(1);
        Assert.Equal(new[] { "ping", "say:end" }, probe.Log.Where(l => l != "update"));
        Assert.False(anim.IsPlaying);
        Assert.Equal(0, node.Rotation, 1);
    }

    [Fact]
    public void AnimatorSpeedAndEnabledGovernItsClip()
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("a").AddComponent<Probe>());
        var node = host.Node("a");
        var animator = node.AddComponent<Animator>();
        // The resolver makes clips on demand by name. Returning null means there is no such clip,
        // and SetTrigger then reports false.
        animator.SetResolver(name => name.StartsWith("Move_") ? new AnimationClip(name, 1).Curve("", AnimProperty.PositionX, new Keyframe(0, 0), new Keyframe(1, 100)) : null);
        Assert.False(animator.SetTrigger("Nope"));
        animator.Speed = 2;
        animator.SetTrigger("Move_3");
        host.StepSeconds(0.25f);
        // At speed 2, a quarter of a second advances the clip by half a second, which is halfway
        // from 0 to 100. A precision of 0 compares rounded whole units.
        Assert.Equal(50, node.LocalPosition.X, 0);
        animator.Enabled = false;
        // A disabled animator keeps its place: a full second leaves the position at 50, and after
        // it is enabled the clip goes on from there to its end.
        host.StepSeconds(1);
        Assert.Equal(50, node.LocalPosition.X, 0);
        animator.Enabled = true;
        host.StepSeconds(1);
        Assert.Equal(100, node.LocalPosition.X, 0);
    }

    [Fact]
    public void ParticlesAreDeterministicForASeedAndDieOut()
    {
        // Builds a new host and emitter per call, so the second run can't inherit random state
        // from the first through them. No seed is set here, so the emitter must start from a
        // repeatable one by itself.
        int[] Run()
        {
            using var host = Hosts.WithScene(s => s.CreateRoot("fx").AddComponent<ParticleEmitter>());
            var e = host.Game.FindObjectOfType<ParticleEmitter>()!;
            e.Rate = 60;
            e.Duration = 0.5f;
            e.Play();
            e.Burst(10);
            var counts = new List<int>();
            // Twelve samples a quarter of a second apart cover three seconds, while emission lasts
            // half a second, which leaves time for the last particles to expire.
            for (int i = 0; i < 12; i++) { host.StepSeconds(0.25f); counts.Add(e.LiveCount); }
            return counts.ToArray();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // More than 10 live particles can't come from the burst alone, so emission by rate must
        // have contributed.
        Assert.True(first.Max() > 10);
        Assert.Equal(0, first[^1]);
    }
}
