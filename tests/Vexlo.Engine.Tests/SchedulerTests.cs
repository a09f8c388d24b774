/*
 * Pins down in which frame a waiting coroutine resumes, and what becomes of coroutines and delayed
 * calls when their owner goes away or one of them throws. Hosts.WithScene spends frame 1 on
 * loading, so the work in these tests starts after that frame. StartCoroutine runs a routine at
 * once up to its first yield, and later parts run as the host steps. Results are gathered in lists
 * and counters captured by the local iterators.
 */
using System.Collections;
using Vexlo.Engine;

namespace Vexlo.Engine.Tests;

public class SchedulerTests
{
    /// <summary>
    /// Yields the given waits in turn and notes the frame number each time it is resumed, so the
    /// list has one entry per finished wait.
    /// </summary>
    static IEnumerator Steps(List<int> frames, params object?[] waits)
    {
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(Game.Current.Time.FrameCount);
        }
    }

    /// <summary>
    /// The numbers are the frames in which the waits end, for a routine started in frame 2. Two
    /// nulls give 3 and 4. Two end-of-frame waits give 2 and 3, because the second is requested
    /// when the end of frame 2 is already being handled. A wait of 0.1 seconds ends in frame 8, and
    /// one of zero seconds in frame 3, just like null.
    /// </summary>
    public static TheoryData<string, object?[], int[]> Cases => new()
    {
        // started during frame 2's update phase
        { "null resumes next frame", new object?[] { null, null }, new[] { 3, 4 } },
        { "end of frame resumes the same frame", new object?[] { WaitForEndOfFrame.Instance, WaitForEndOfFrame.Instance }, new[] { 2, 3 } },
        { "seconds count from the next frame", new object?[] { new WaitForSeconds(0.1f) }, new[] { 8 } },
        { "zero seconds waits one frame", new object?[] { new WaitForSeconds(0) }, new[] { 3 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void WaitsResumeOnTheRightFrame(string why, object?[] waits, int[] expected)
    {
        var frames = new List<int>();
        using var host = Hosts.WithScene(s => s.CreateRoot("root").AddComponent<Probe>());
        var probe = host.Game.FindObjectOfType<Probe>()!;
        // start from inside an update, like game code does
        host.Game.Post(() => { });
        // Added after the loading frame, so its first Update falls in frame 2, which the expected
        // numbers rely on.
        var starter = host.Node("root").AddComponent<Starter>();
        starter.Routine = Steps(frames, waits);
        // Twenty frames are well past the latest expected resume, frame 8, so a late or surplus
        // resume would show up in the list.
        host.Step(20);
        Assert.True(expected.SequenceEqual(frames), $"{why}: got {string.Join(",", frames)}");
        _ = probe;
    }

    /// <summary>
    /// Starts its routine from within the update phase. A start from the test body would happen
    /// between frames and shift the expected numbers.
    /// </summary>
    sealed class Starter : Component
    {
        public IEnumerator? Routine;
        protected override void Update()
        {
            if (Routine == null) return;
            StartCoroutine(Routine);
            // Cleared so that the next Update doesn't start the same iterator a second time.
            Routine = null;
        }
    }

    [Fact]
    public void WaitUntilPollsEveryFrameAndNestedRoutinesRunInline()
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("root").AddComponent<Probe>());
        var probe = host.Game.FindObjectOfType<Probe>()!;
        bool go = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            // The condition reads the captured local, so setting go in the test body is seen at
            // the next poll.
            yield return new WaitUntil(() => go);
            log.Add("go");
            yield return Inner();
            log.Add("outer done");
        }
        var seq = probe.StartCoroutine(Outer());
        host.Step(5);
        Assert.Empty(log);
        go = true;
        host.Step();
        // One step covers the poll, "go" and the start of the inner routine, so entering a nested
        // routine costs no frame of its own.
        Assert.Equal(new[] { "go", "inner" }, log);
        host.Step();
        // The inner routine's end and the outer one's continuation also share a frame. If the
        // return cost a frame, "outer done" would be missing here.
        Assert.Equal(new[] { "go", "inner", "inner done", "outer done" }, log);
        Assert.True(seq.IsDone);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void SequencesAndDelayedCallsDieWithTheirOwner(string how)
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("root").AddComponent<Probe>());
        var probe = host.Game.FindObjectOfType<Probe>()!;
        int fired = 0;
        // The delayed call adds 1 and the loop adds 100, so a wrong total tells which survived:
        // 101 would mean the call, 200 or more the loop.
        probe.Invoke(() => fired++, 0.5f);
        IEnumerator Loop()
        {
            while (true) { fired += 100; yield return new WaitForSeconds(1); }
        }
        probe.StartCoroutine(Loop());
        // The loop's first pass ran inside StartCoroutine, before any step.
        Assert.Equal(100, fired);
        switch (how)
        {
            case "deactivate": probe.Node.SetActive(false); break;
            case "destroy": probe.Node.Destroy(); break;
            default: probe.StopAllCoroutines(); break;
        }
        // Three seconds exceed both the half-second delay and the loop's one-second wait, so a
        // survivor would have fired by then. StopAllCoroutines must cancel the delayed call as
        // well.
        host.StepSeconds(3);
        Assert.Equal(100, fired);
    }

    [Fact]
    public void AFailingSequenceIsLoggedAndOthersGoOn()
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("root").AddComponent<Probe>());
        var probe = host.Game.FindObjectOfType<Probe>()!;
        int ticks = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        probe.StartCoroutine(Bad());
        probe.StartCoroutine(Good());
        host.Step(3);
        Assert.Contains(host.Game.Log.Errors, e => e.Contains("boom"));
        // One tick comes from StartCoroutine itself and three from the steps. Bad throws in the
        // first of these steps, so a scheduler that stopped there would leave fewer ticks.
        Assert.Equal(4, ticks);
    }
}
