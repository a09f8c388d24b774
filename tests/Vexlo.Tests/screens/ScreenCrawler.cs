using System.Collections.Concurrent;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Screens;

/// <summary>A place the crawler starts from: how to get there from a fresh game, and how far to walk from it.</summary>
/// <param name="Text">Check how the texts of every screen sit (<see cref="TextFit"/>) instead of what the taps do.</param>
sealed record CrawlStart(string Name, Func<HeadlessHost> Boot, int Depth = 2, IReadOnlyList<string>? Prefix = null, bool Text = false)
{
    public override string ToString() => Name;
}

/// <summary>
/// Walks the screens as a player does. From a start it taps, through the pointer, every button a player can see
/// on the top layer (one of each family) and presses Escape, breadth first to a depth, replaying the taps from a
/// fresh game for every step. For every screen reached it holds that each seen button is the topmost target at
/// its centre, that each tap shows something, that each dialog closes by its close button and by Escape back to
/// exactly where it was opened, and that the board can be reached again. Faults read like bug reports: the start,
/// the taps and the button.
/// </summary>
sealed class ScreenCrawler(CrawlStart start)
{
    public const string Back = "press Escape";
    public const string TapPrefix = "tap ";

    /// <summary>Buttons that show nothing when tapped, on purpose, each with the reason. The crawler reads only this.</summary>
    public static readonly IReadOnlyDictionary<string, string> Decorative = new Dictionary<string, string>
    {
    };

    readonly ConcurrentDictionary<string, string> _faults = new();
    readonly ConcurrentDictionary<string, Visit> _visits = new();
    int _replays;

    /// <summary>Each fault once, with the first taps found to reach it.</summary>
    public IReadOnlyCollection<string> Faults => _faults.Values.ToList();
    public int Screens => _visits.Count;
    /// <summary>Each screen reached, with the taps that reach it.</summary>
    public IEnumerable<string> Reached => _visits.Values.Select(v => $"{v.State.Title}: {Describe(v.Path)}").Order();
    public int Replays => _replays;

    sealed class Visit(IReadOnlyList<string> path, ScreenState state)
    {
        public IReadOnlyList<string> Path { get; } = path;
        public ScreenState State { get; } = state;
        public ConcurrentBag<string> Next { get; } = new();
        public volatile bool Expanded;
    }

    public ScreenCrawler Run()
    {
        var prefix = start.Prefix ?? [];
        var (first, host) = Replay(prefix);
        using (host)
        {
            var root = new Visit(prefix, first);
            _visits[first.Key] = root;
            CheckReach(host.Game, root.State, root.Path);
        }
        var level = new List<Visit> { _visits[first.Key] };
        for (int depth = 0; depth < start.Depth && level.Count > 0; depth++)
        {
            var next = new ConcurrentBag<Visit>();
            var work = level.SelectMany(v => Actions(v.State).Select(a => (v, a))).ToList();
            Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = 4 }, item =>
            {
                var reached = Expand(item.v, item.a);
                if (reached != null) next.Add(reached);
            });
            foreach (var v in level) v.Expanded = true;
            level = next.ToList();
        }
        if (!start.Text) CheckWayHome();
        return this;
    }

    /// <summary>One of each family of seen buttons (a dialog's close buttons are tried by the dialog check), and Escape.</summary>
    static List<string> Actions(ScreenState s)
    {
        var list = new List<string>();
        var families = new HashSet<string>();
        foreach (var b in s.Buttons)
        {
            if (b.Family == "tube") continue; // pouring is the board's own business
            if (families.Add(b.Family)) list.Add(TapPrefix + b.Path);
        }
        if (!s.Quit) list.Add(Back);
        return list;
    }

    /// <summary>Replays the visit's taps, then one more action; checks what it did and returns the screen it reached
    /// when that screen is new.</summary>
    Visit? Expand(Visit from, string action)
    {
        var (replayed, host) = Replay(from.Path);
        using (host)
        {
            if (replayed.Key != from.State.Key)
            {
                Fault(from.Path, $"replaying the taps reached {replayed.Title}, not {from.State.Title} (the game is not repeatable)");
                return null;
            }
            if (!start.Text) host.StepSeconds(0.5f); // long enough to see what moves by itself
            var before = ScreenState.Read(host);
            var noise = ScreenState.Changed(replayed.Fingerprint, before.Fingerprint);
            var path = from.Path.Append(action).ToList();
            if (!Apply(host, action, out var why))
            {
                Fault(from.Path, why);
                return null;
            }
            Settle(host);
            var after = ScreenState.Read(host);
            from.Next.Add(after.Key);

            if (!start.Text && action != Back && !ShowedSomething(before, after, noise) && !IsDecorative(action))
                Fault(path, $"the tap on '{Short(action)}' shows nothing: no dialog opens or closes, the scene stays and no text or picture changes");
            if (after.Key == before.Key && ReferenceEquals(after.SceneInstance, before.SceneInstance)) return null;

            CheckReach(host.Game, after, path);
            bool opened = after.BackStack.Count > before.BackStack.Count;
            if (opened && !start.Text) CheckDialog(before, after, path, host);
            var visit = new Visit(path, after);
            return _visits.TryAdd(after.Key, visit) ? visit : null;
        }
    }

    static bool ShowedSomething(ScreenState before, ScreenState after, HashSet<string> noise)
    {
        if (!ReferenceEquals(before.SceneInstance, after.SceneInstance) || before.Key != after.Key) return true;
        if (after.DeviceEffects > before.DeviceEffects) return true; // a page opened, a text copied, a pulse
        return ScreenState.Changed(before.Fingerprint, after.Fingerprint).Any(k => !noise.Contains(k));
    }

    static bool IsDecorative(string action)
    {
        var name = Short(action);
        return Decorative.Keys.Any(d => action.EndsWith("/" + d, StringComparison.Ordinal) || name == d);
    }

    /// <summary>A dialog just opened over <paramref name="before"/>: its close button (in this host) and Escape (in a
    /// replay) must each bring back that screen, less whatever answered the tap by closing itself (a message box
    /// whose "Yes" opened the dialog), with the same scene and nothing else shown.</summary>
    void CheckDialog(ScreenState before, ScreenState opened, List<string> path, HeadlessHost host)
    {
        var name = opened.BackStack[^1];
        bool Stays(string p) => opened.ShownPopups.Contains(p) || p == opened.TopActive;
        var expected = (Shown: before.ShownPopups.Where(Stays).ToList(), Stack: before.BackStack.Where(Stays).ToList(), before.BoardShown);
        var close = CloseButton(opened, name);
        if (close != null)
        {
            Apply(host, close, out _);
            Settle(host);
            Same(expected, opened, ScreenState.Read(host), path.Append(close).ToList(), $"closing {name} by its close button");
        }
        if (PopupManager.NoClosePop(name)) return;
        // the replay has scenes of its own: the scene must stay the one the dialog was shown in there
        var (atOpen, escHost) = Replay(path);
        using (escHost)
        {
            Apply(escHost, Back, out _);
            Settle(escHost);
            Same(expected, atOpen, ScreenState.Read(escHost), path.Append(Back).ToList(), $"closing {name} by Escape");
        }
        if (close == null && !opened.Buttons.Any(b => b.Path.Contains("/" + name + "/", StringComparison.Ordinal)))
            Fault(path, $"{name} has no button that closes it");
    }

    /// <summary>The dialog's close: its back button, else its dimmed backdrop, else its "No".</summary>
    static string? CloseButton(ScreenState s, string popup)
    {
        foreach (var suffix in new[] { "/content/btn_back", "/bg", "/content/btn_No" })
        {
            var b = s.Buttons.FirstOrDefault(b => b.Path.EndsWith("/" + popup + suffix, StringComparison.Ordinal));
            if (b != null) return TapPrefix + b.Path;
        }
        return null;
    }

    void Same((List<string> Shown, List<string> Stack, bool Board) expected, ScreenState opened, ScreenState got, IReadOnlyList<string> path, string what)
    {
        var differences = new List<string>();
        if (got.Scene != opened.Scene || !ReferenceEquals(got.SceneInstance, opened.SceneInstance)) differences.Add($"the scene was loaded again ({got.Scene})");
        if (got.BoardShown != expected.Board) differences.Add(got.BoardShown ? "the board shows" : "the board stays hidden");
        if (!got.ShownPopups.SequenceEqual(expected.Shown))
            differences.Add($"shown: [{string.Join(", ", got.ShownPopups)}], expected [{string.Join(", ", expected.Shown)}]");
        if (!got.BackStack.SequenceEqual(expected.Stack))
            differences.Add($"back stack: [{string.Join(", ", got.BackStack)}], expected [{string.Join(", ", expected.Stack)}]");
        if (differences.Count > 0) Fault(path, $"{what} does not return to where it was opened: {string.Join("; ", differences)}");
    }

    /// <summary>Every seen button must be what a tap at its centre reaches.</summary>
    void CheckReach(Game game, ScreenState s, IReadOnlyList<string> path)
    {
        if (start.Text) TextFit.Check(game, what => Fault(path, $"on {s.Title}, {what}"));
        CheckNothingPeeksOut(game, s, path);
        foreach (var b in s.Buttons)
        {
            if (!game.CanvasRect.Contains(b.Probe))
            {
                Fault(path, $"on {s.Title}, '{b.Path}' lies outside the screen");
                continue;
            }
            var top = game.Events.Raycast(game, b.Probe);
            if (top != null && (top == b.Node || top.IsDescendantOf(b.Node))) continue;
            var cover = top == null ? "nothing (it takes no pointer)" : $"'{ScreenState.PathOf(top)}'";
            Fault(path, $"on {s.Title}, '{b.Path}' cannot be tapped: a tap at its centre reaches {cover}");
        }
    }

    /// <summary>A dialog over another: the panel behind must not show round the one in front.</summary>
    void CheckNothingPeeksOut(Game game, ScreenState s, IReadOnlyList<string> path)
    {
        if (s.ShownPopups.Count < 2 || game.FindObjectOfType<PopupManager>()?.Canvas_Popup is not { } layer) return;
        var front = layer.FindChild(s.ShownPopups[^1])?.FindChild("content");
        if (front == null) return;
        var f = front.WorldBounds;
        foreach (var name in s.ShownPopups.Take(s.ShownPopups.Count - 1))
        {
            if (layer.FindChild(name)?.FindChild("content") is not { ActiveInHierarchy: true } behind || ScreenState.Faded(behind)) continue;
            var b = behind.WorldBounds;
            if (b.X < f.X - 1 || b.Y < f.Y - 1 || b.XMax > f.XMax + 1 || b.YMax > f.YMax + 1)
                Fault(path, $"on {s.Title}, the panel of {name} shows round the edges of {s.ShownPopups[^1]}");
        }
    }

    /// <summary>From every screen the board can be reached again, by the taps and keys walked, by Escape, or by one
    /// more tap from the screens at the walk's edge.</summary>
    void CheckWayHome()
    {
        var home = new HashSet<string>(_visits.Values.Where(v => v.State.IsHome || v.State.Quit).Select(v => v.State.Key));
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var v in _visits.Values)
                if (!home.Contains(v.State.Key) && v.Next.Any(home.Contains)) grew = home.Add(v.State.Key) || grew;
        }
        var lost = _visits.Values.Where(v => !home.Contains(v.State.Key)).ToList();
        Parallel.ForEach(lost, new ParallelOptions { MaxDegreeOfParallelism = 4 }, v =>
        {
            if (EscapesHome(v) || (!v.Expanded && OneTapHome(v))) return;
            Fault(v.Path, $"from {v.State.Title} there is no way back to the board (Escape, and every button, leave the player there)");
        });
    }

    bool EscapesHome(Visit v)
    {
        var (s, host) = Replay(v.Path);
        using (host)
        {
            for (int i = 0; i < 4 && !s.IsHome; i++)
            {
                Apply(host, Back, out _);
                Settle(host);
                s = ScreenState.Read(host);
            }
            return s.IsHome || s.Quit;
        }
    }

    bool OneTapHome(Visit v)
    {
        foreach (var action in Actions(v.State))
        {
            var (_, host) = Replay(v.Path);
            using (host)
            {
                Apply(host, action, out _);
                Settle(host);
                if (ScreenState.Read(host).IsHome) return true;
            }
        }
        return false;
    }

    (ScreenState, HeadlessHost) Replay(IReadOnlyList<string> path)
    {
        Interlocked.Increment(ref _replays);
        var host = Reach(start, path);
        return (ScreenState.Read(host), host);
    }

    /// <summary>A fresh game at the start, after the taps ("tap PATH", "press Escape"), settled.</summary>
    public static HeadlessHost Reach(CrawlStart start, IReadOnlyList<string> path)
    {
        var host = start.Boot();
        Settle(host);
        foreach (var action in path)
        {
            if (!Apply(host, action, out var why))
            {
                host.Dispose();
                throw new InvalidOperationException($"[{start.Name}] replay of {Describe(path)}: {why}");
            }
            Settle(host);
        }
        return host;
    }

    /// <summary>Taps through the pointer at the button's centre (its corner for a backdrop), or presses Escape.</summary>
    static bool Apply(HeadlessHost host, string action, out string why)
    {
        why = "";
        if (action == Back)
        {
            host.PressBack();
            return true;
        }
        var path = action[TapPrefix.Length..];
        var node = ScreenState.Resolve(host.Game, path);
        if (node == null || !node.ActiveInHierarchy)
        {
            why = $"'{path}' is not there to tap";
            return false;
        }
        host.TapPoint(ScreenState.Probe(host.Game, node));
        return true;
    }

    /// <summary>Steps until nothing moves between screens: no scene loading, no dialog on its way in or out, no
    /// input block, no pour or board animation.</summary>
    public static void Settle(HeadlessHost host)
    {
        host.StepSeconds(0.45f);
        for (int i = 0; i < 12 * 60 && !Quiet(host.Game); i++) host.Step();
        host.Step(6);
    }

    static bool Quiet(Game game)
    {
        if (game.Scenes.HasPending) return false;
        foreach (var scene in game.Scenes.AllScenes)
            foreach (var root in scene.Roots)
                foreach (var n in root.SelfAndDescendants())
                {
                    if (!n.ActiveInHierarchy) continue;
                    if (n.GetComponent<PopupTransition>() is { IsClosing: true }) return false;
                    if (n.GetComponent<PopupTransition>() != null && n.GetComponent<CanvasGroup>() is { Alpha: < 0.999f }) return false;
                    if (n.Name is "ClickPrevent" or "ClickBlock") return false;
                }
        // a result screen counts its gold and stars in before it offers a button
        if (game.FindObjectOfType<PopupStageClear>() is { } clear && PopupManager.IsShown(clear.Node) && clear.WaitingButton == null) return false;
        if (game.FindObjectOfType<PopupQuestClear>() is { } quest && PopupManager.IsShown(quest.Node) && quest.WaitingButton == null) return false;
        return game.FindObjectOfType<GamePlayManager>() is not { } gm || !gm.GetAnimationPlay();
    }

    void Fault(IReadOnlyList<string> path, string what) => _faults.TryAdd(what, $"[{start.Name}] {what}\n    after: {Describe(path)}");

    static string Describe(IReadOnlyList<string> path) => path.Count == 0 ? "(the start)" : string.Join(" → ", path.Select(Short));

    /// <summary>An action as a player would say it: Escape, or the button's parent and name.</summary>
    static string Short(string action)
    {
        if (action == Back) return "Escape";
        var parts = action[TapPrefix.Length..].Split('/');
        return parts.Length >= 2 ? parts[^2] + "/" + parts[^1] : parts[^1];
    }
}
