/*
 * Shared helpers for the engine tests: a component that records the calls it receives, and a way
 * to get a running host with one scene in a single call. A test builds its nodes in the callback,
 * gets the host back after the first frame, and then steps it and reads the logs.
 */
using System.Collections;
using Vexlo.Engine;

namespace Vexlo.Engine.Tests;

/// <summary>Writes its lifecycle calls into a shared log.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Defaults to a list of its own, so AddComponent without an initializer works. To share a log,
    /// set it before the component is added, or "awake" may go to the private list.
    /// </summary>
    public List<string> Log = new();
    public string Tag = "";
    void Add(string s) => Log.Add(Tag + s);
    protected override void Awake() => Add("awake");
    protected override void OnEnable() => Add("enable");
    protected override void Start() => Add("start");
    protected override void Update() => Add("update");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroy() => Add("destroy");
    /// <summary>
    /// Ping and Say are reached by name from animation clip events, so renaming them breaks those
    /// tests without a compile error.
    /// </summary>
    public void Ping() => Add("ping");
    public void Say(string what) => Add("say:" + what);
}

static class Hosts
{
    /// <summary>
    /// Steps once, because a load takes effect in the following frame. The caller gets a host that
    /// is past frame 1, with the scene built, and has to dispose it.
    /// </summary>
    public static HeadlessHost WithScene(Action<Scene> build, string name = "Test")
    {
        var host = HeadlessHost.Create();
        host.Game.Scenes.Register(name, build);
        host.Game.Scenes.LoadSceneAsync(name);
        host.Step();
        return host;
    }

    public static IEnumerator Record(List<string> log, params object?[] steps)
    {
        foreach (var s in steps)
        {
            log.Add("before " + Describe(s));
            yield return s;
            log.Add("after " + Describe(s) + " @" + Game.Current.Time.FrameCount);
        }
    }

    static string Describe(object? o) => o switch
    {
        null => "null",
        WaitForSeconds w => "sec" + w.Seconds,
        WaitForEndOfFrame => "eof",
        _ => o.GetType().Name,
    };
}
