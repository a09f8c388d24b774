using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Stages;

namespace Vexlo;

/// <summary>
/// The hint and the "no way out" notice. Both ask the solver about the board off the main thread and
/// take its answer on a later frame; an answer about a position the board has left is dropped.
/// </summary>
public partial class GamePlayManager
{
    /// <summary>Positions the hint's search may store before it owns up to having no hint.</summary>
    public const int HINT_BUDGET = 200_000;

    /// <summary>Positions the dead-end proof may store; a proof that needs more shows nothing.</summary>
    public const int DEAD_END_BUDGET = 400_000;

    /// <summary>Seconds the "no hint" line stays up.</summary>
    public const float NO_HINT_SECONDS = 2.5f;

    /// <summary>The hint's interface objects (built with the board's buttons).</summary>
    public BoardHintRefs HintUi = new();

    /// <summary>Hints shown in this play; each one is scored as an undo.</summary>
    public int mHintUseCount;

    /// <summary>The pour the shown hint names (board indices), while it is shown.</summary>
    public Pour? mHintPour;

    /// <summary>True while the notice says that no win is left from this position.</summary>
    public bool mNoWayOutShown;

    /// <summary>Raised with the hinted pour, or with null when the solver found none in its budget.</summary>
    public event Action<Pour?>? HintAnswered;

    /// <summary>What the background checks ask; it runs on a worker thread (tests hold it back to make answers late).</summary>
    public Func<Board, SolverOptions, SolveResult> mBoardSolver = static (board, options) => new PourSolver().Solve(board, options);

    BoardCheck? _hintCheck, _deadEndCheck;
    string? _settledKey;
    float _noHintLeft;

    /// <summary>The hint is offered on numbered stages only, where the star bands count it as an undo; a challenge's
    /// gold and the infinite board are the player's own work.</summary>
    public bool HintOffered => Data.mStageType is stageType.normal or stageType.hidden;

    /// <summary>True while some layer is still covered. The solver sees every colour, so a hint then would tell the
    /// player what the covers hide: it waits until every layer is open.</summary>
    public bool AnyLayerCovered()
    {
        foreach (var t in mCylinderList.Values)
            foreach (var layer in t.mColorStack)
                if (layer.hidden) return true;
        return false;
    }

    Button? _hintButton;

    void HintAvailability()
    {
        _hintButton ??= HintUi.HintButton?.GetComponent<Button>();
        if (_hintButton != null) _hintButton.Interactable = !AnyLayerCovered();
    }

    /// <summary>Shows the next pour of a solution from the current position: both tubes highlighted, nothing poured.</summary>
    public void OnClick_Hint()
    {
        if (!HintOffered || AnyLayerCovered()) return;
        if (mSuccess || mAutoMatch || mTutorial || mGameOverShown || mCylinderList.Count == 0 || _hintCheck != null) return;
        ClearHint();
        var (board, indexOf) = AutoPlayer.Snapshot(this);
        _hintCheck = BoardCheck.Start(mBoardSolver, board, indexOf, new SolverOptions { HeuristicWeight = 2, MaxStates = HINT_BUDGET });
    }

    /// <summary>True once the board is still: nothing lifted, poured, filled or sealing.</summary>
    public bool BoardAtRest
    {
        get
        {
            if (mSelectCylinder != -1 || mCylinderList.Count == 0) return false;
            foreach (var t in mCylinderList.Values)
                if (t.mStatus is not (status.Non or status.Empty or status.Success) || t.mWaterMove) return false;
            return true;
        }
    }

    // The settled board as last seen, kept flat so that a frame at rest compares it instead of building a
    // snapshot and its key.
    readonly List<int> _restShape = [];
    readonly List<string> _restColors = [];

    bool BoardChangedSinceSettled()
    {
        int si = 0, ci = 0;
        bool same = Keep(_restShape, ref si, mMaxFloor);
        foreach (var (k, t) in mCylinderList)
        {
            same &= Keep(_restShape, ref si, k) & Keep(_restShape, ref si, t.mFloor) & Keep(_restShape, ref si, t.mColorStack.Count);
            foreach (var layer in t.mColorStack)
                same &= Keep(_restColors, ref ci, layer.color);
        }
        same &= si == _restShape.Count && ci == _restColors.Count;
        _restShape.RemoveRange(si, _restShape.Count - si);
        _restColors.RemoveRange(ci, _restColors.Count - ci);
        return !same;
    }

    static bool Keep<T>(List<T> list, ref int at, T value)
    {
        bool same = at < list.Count && EqualityComparer<T>.Default.Equals(list[at], value);
        if (at < list.Count) list[at] = value;
        else list.Add(value);
        at++;
        return same;
    }

    /// <summary>Takes the answers of the background checks and starts the dead-end proof of a settled board.</summary>
    void HintStep()
    {
        if (_noHintLeft > 0 && (_noHintLeft -= Game.Time.DeltaTime) <= 0 && !mNoWayOutShown) HintUi.Notice?.SetActive(false);
        if (mCylinderList.Count == 0) return;
        if (_hintCheck is { Done: true } hint)
        {
            _hintCheck = null;
            if (hint.Key == AutoPlayer.Snapshot(this).board.ToString()) AnswerHint(hint);
        }
        if (mSuccess || mStageWon || mTutorial)
        {
            HideNoWayOut();
            return;
        }
        if (!BoardAtRest) return;

        (Board board, int[] indexOf)? snapshot = null;
        string key;
        if (BoardChangedSinceSettled() || _settledKey == null)
        {
            snapshot = AutoPlayer.Snapshot(this);
            key = snapshot.Value.board.ToString();
        }
        else key = _settledKey;
        if (key != _settledKey)
        {
            _settledKey = key;
            HideNoWayOut();
            if (mHintPour is not null && _hintKeyShown != key) ClearHint();
        }
        if (_deadEndCheck is { Done: true } check)
        {
            _deadEndCheck = null;
            if (check.Key == key && check.Result!.Status == SolveStatus.Unsolvable) ShowNoWayOut();
            else if (check.Key != key) _checkedKey = null;   // stale: prove the board as it is now
        }
        if (_deadEndCheck == null && _checkedKey != key)
        {
            _checkedKey = key;
            var (board, indexOf) = snapshot ?? AutoPlayer.Snapshot(this);
            _deadEndCheck = BoardCheck.Start(mBoardSolver, board, indexOf, new SolverOptions { HeuristicWeight = 2, MaxStates = DEAD_END_BUDGET });
        }
    }

    string? _checkedKey, _hintKeyShown;

    /// <summary>True once the dead-end proof of the settled board has answered (whatever it found).</summary>
    public bool DeadEndProofDone => _deadEndCheck == null && _checkedKey != null && _checkedKey == _settledKey;

    void AnswerHint(BoardCheck hint)
    {
        var r = hint.Result!;
        if (r.Status == SolveStatus.Unsolvable)
        {
            ShowNoWayOut();
            HintAnswered?.Invoke(null);
            return;
        }
        if (!r.Solved || r.Pours.Count == 0)
        {
            ShowNotice("Text_701");
            _noHintLeft = NO_HINT_SECONDS;
            HintAnswered?.Invoke(null);
            return;
        }
        var p = r.Pours[0];
        var pour = new Pour(hint.IndexOf[p.From], hint.IndexOf[p.To]);
        mHintPour = pour;
        _hintKeyShown = hint.Key;
        mHintUseCount++;
        mUndoUseCount++;   // a hint weighs on the stars like an undo
        HintUi.Mark(mCylinderList[pour.From], mCylinderList[pour.To]);
        HintAnswered?.Invoke(pour);
    }

    void ClearHint()
    {
        mHintPour = null;
        _hintKeyShown = null;
        HintUi.Unmark();
    }

    void ShowNoWayOut()
    {
        if (mNoWayOutShown) return;
        mNoWayOutShown = true;
        _noHintLeft = 0;
        ShowNotice("Text_700");
        HintUi.PointAtRescue(Ui.UndoButton, Ui.SlotButton);
    }

    void HideNoWayOut()
    {
        if (!mNoWayOutShown) return;
        mNoWayOutShown = false;
        HintUi.Notice?.SetActive(false);
        HintUi.PointAtRescue(null, null);
    }

    void ShowNotice(string key)
    {
        if (HintUi.NoticeText?.Node.GetComponent<LocalizedLabel>() is { } l) l.mKey = key;
        HintUi.Notice?.SetActive(true);
    }

    /// <summary>One question to the solver about one position, answered on a worker thread.</summary>
    sealed class BoardCheck
    {
        public readonly string Key;
        public readonly int[] IndexOf;
        volatile SolveResult? _result;

        BoardCheck(string key, int[] indexOf)
        {
            Key = key;
            IndexOf = indexOf;
        }

        public bool Done => _result != null;
        public SolveResult? Result => _result;

        public static BoardCheck Start(Func<Board, SolverOptions, SolveResult> solve, Board board, int[] indexOf, SolverOptions options)
        {
            var check = new BoardCheck(board.ToString(), indexOf);
            // a thread of its own: a busy thread pool must not hold the answer back
            var worker = new Thread(() =>
            {
                try { check._result = solve(board, options); }
                catch (Exception) { check._result = new SolveResult { Status = SolveStatus.Unknown }; }
            })
            { IsBackground = true, Name = "board check", Priority = ThreadPriority.BelowNormal };
            worker.Start();
            return check;
        }
    }
}

/// <summary>The hint button's marks on the board and the quiet notice above it.</summary>
public sealed class BoardHintRefs
{
    public Node? HintButton, Notice, SourceMark, TargetMark;
    public Label? NoticeText;
    readonly List<Node> _pulsing = new();

    public void Mark(CylinderScript from, CylinderScript to)
    {
        Place(SourceMark, from);
        Place(TargetMark, to);
    }

    public void Unmark()
    {
        SourceMark?.SetActive(false);
        TargetMark?.SetActive(false);
    }

    static void Place(Node? mark, CylinderScript tube)
    {
        if (mark == null) return;
        mark.SetActive(true);
        mark.Position = new Vector2(tube.mFirstPos.X, tube.mFirstPos.Y);
    }

    /// <summary>Makes the undo and extra-tube buttons pulse gently; nulls stop it.</summary>
    public void PointAtRescue(Node? undo, Node? slot)
    {
        foreach (var n in _pulsing)
            if (n.GetComponent<Pulse>() is { } p) p.Enabled = false;
        _pulsing.Clear();
        foreach (var n in new[] { undo, slot })
        {
            if (n == null) continue;
            (n.GetComponent<Pulse>() ?? n.AddComponent<Pulse>()).Enabled = true;
            _pulsing.Add(n);
        }
    }

    /// <summary>A slow breathing scale, back to normal when switched off.</summary>
    public sealed class Pulse : Component
    {
        float _t;
        protected override void Update()
        {
            _t += Game.Time.DeltaTime;
            float s = 1 + 0.06f * MathF.Sin(_t * 4);
            Node.LocalScale = new Vector2(s, s);
        }

        protected override void OnDisable()
        {
            _t = 0;
            Node.LocalScale = Vector2.One;
        }
    }
}

/// <summary>Builds the hint button between undo and the extra tube, the two marks and the notice plate.</summary>
public static class BoardHintUi
{
    static readonly Color SourceGlow = new(1f, 0.86f, 0.3f, 0.75f), TargetGlow = new(0.45f, 0.85f, 1f, 0.75f);

    public static void Build(Node canvas, Node bar, Node field, GamePlayManager gm)
    {
        var res = Game.Current.Resources;
        var refs = gm.HintUi;

        var b = Ui.Child(bar, "btn_hint", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        Ui.Button(b, res.Load<Sprite>("Image/UI/icon_hint"), Color.White, null, 0, null);
        b.GetComponent<Image>()!.PreserveAspect = true;
        b.FindChild("Text")?.Destroy();
        b.AddComponent<ButtonSound>();
        b.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_Hint);
        refs.HintButton = b;

        // the marks sit behind the tubes: the field's first children
        refs.SourceMark = Mark(field, "HintSource", SourceGlow);
        refs.TargetMark = Mark(field, "HintTarget", TargetGlow);

        var notice = Ui.Child(canvas, "BoardNotice", new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(940, 130));
        Ui.Image(notice, res.Load<Sprite>("Image/UI/panel_inner"), new Color(0.12f, 0.14f, 0.32f, 0.72f)).Type = ImageType.Sliced;
        var label = Ui.Label(Ui.Stretched(notice, "Text", 14), "", 40, Color.White, font: "Together");
        label.Wrap = true;
        label.AutoSize = true;
        label.MinSize = 16;
        label.MaxSize = 40;
        label.Node.AddComponent<LanguageFontChange>();
        label.Node.AddComponent<LocalizedLabel>().mKey = "Text_700";
        refs.NoticeText = label;
        notice.SetActive(false);
        refs.Notice = notice;
    }

    static Node Mark(Node field, string name, Color glow)
    {
        var size = TubeGeometry.TemplateSize + new Vector2(40, 40);
        var m = Ui.Child(field, name, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Ui.Image(m, Game.Current.Resources.Load<Sprite>("Image/UI/panel_inner"), glow).Type = ImageType.Sliced;
        m.AddComponent<BoardHintRefs.Pulse>();
        m.SetAsFirstSibling();
        m.SetActive(false);
        return m;
    }
}
