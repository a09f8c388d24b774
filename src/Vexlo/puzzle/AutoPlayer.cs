using System.Collections;
using Vexlo.Engine;
using Vexlo.Stages;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// Plays the board for checks and demonstrations: whenever the board is at rest it solves the position from
/// scratch and taps the first pour's tubes through the ordinary pointer path, at a human pace.
/// Daily quests (<see cref="PlayQuests"/>): once it has won a normal stage, the next normal board that still
/// shows the challenge button's quests open the challenge screen before its first pour; there it plays the first
/// quest not yet cleared, answers the quest-clear screen, and once all three are cleared collects the bonus and
/// closes the screen. A lost quest is tried again twice, then given up.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds between the two taps of a pour, and after a pour before looking again.</summary>
    public float TapGap = 0.35f, Rest = 0.25f;
    public int PoursMade { get; private set; }
    /// <summary>Whether it goes on to the daily quests between normal stages.</summary>
    public bool PlayQuests = true;
    public int QuestsCleared { get; private set; }
    bool _normalWon;
    GamePlayManager? _board;
    int _boardPours, _retries;
    public string? LastProblem { get; private set; }

    /// <summary>Keeps an automatic player running across scene loads.</summary>
    public static AutoPlayer Enable(Game game)
    {
        var node = new Node(nameof(AutoPlayer));
        game.DontDestroyOnLoad(node);
        return node.AddComponent<AutoPlayer>();
    }

    protected override void Start() => StartCoroutine(Run());

    IEnumerator Run()
    {
        var solver = new PourSolver();
        while (true)
        {
            yield return new WaitForSeconds(Rest);
            if (AcceptTerms() || DismissTip()) continue;
            var gm = Game.FindObjectOfType<GamePlayManager>();
            if (gm != _board)
            {
                _board = gm;
                _boardPours = 0;
            }
            if (gm != null && GameDataManager.Instance.mStageType == stageType.infinite && InfiniteStep(gm))
            {
                yield return new WaitForSeconds(TapGap);
                continue;
            }
            if (QuestScreens(gm))
            {
                yield return new WaitForSeconds(TapGap);
                continue;
            }
            if (gm is { mSuccess: true })
            {
                var data = GameDataManager.Instance;
                if (data.mStageType is stageType.normal or stageType.hidden) _normalWon = true;
                // the stage-clear screen: press what it waits for (collect, then next); answer a rating question with no
                var waiting = Game.FindObjectOfType<PopupStageClear>()?.WaitingButton ?? Game.FindObjectOfType<PopupQuestClear>()?.WaitingButton;
                if (TapShown("btn_No")) { }
                else if (waiting != null && !Game.Input.HasQueuedInput)
                {
                    Game.Input.QueueTap(waiting.Node.WorldBounds.Center);
                    if (data.mStageType == stageType.quest)
                    {
                        QuestsCleared++;
                        _retries = 0;
                    }
                }
                yield return new WaitForSeconds(TapGap);
                continue;
            }
            if (gm is { mGameOverShown: true } && GameOver()) continue;
            if (gm == null || gm.mCylinderList.Count == 0 || gm.mAutoMatch || gm.mGameOverShown) continue;
            if (!AtRest(gm) || PopupManager.Instance.PopupActiveSelf()) continue;
            if (OpenQuests(gm)) continue;
            var (board, indexOf) = Snapshot(gm);
            Pour pour;
            if (gm.mTutorial) pour = new Pour(0, 1); // the tutorial lets only the first tube be lifted
            else
            {
                var result = SolveForPlay(solver, board);
                if (!result.Solved || result.Pours.Count == 0)
                {
                    LastProblem = $"no solution from this position ({result.Status})";
                    continue;
                }
                pour = result.Pours[0];
            }
            Tap(gm.mCylinderList[indexOf[pour.From]]);
            yield return new WaitForSeconds(TapGap);
            Tap(gm.mCylinderList[indexOf[pour.To]]);
            PoursMade++;
            _boardPours++;
            yield return new WaitForSeconds(TapGap);
        }
    }

    /// <summary>The infinite mode's screens: the result is answered, the pause screen tapped away, a time-out
    /// continued; during a round's intro it waits for the clock. True when the board is not to be played now.</summary>
    bool InfiniteStep(GamePlayManager gm)
    {
        if (gm.mInfiniteEnded)
        {
            if (gm.mInfiniteResultShown) TapShown("btn_ok");
            return true;
        }
        if (gm.Hud.PauseScreen is { ActiveSelf: true })
        {
            if (Game.Device.IsFocused) TapShown(gm.Hud.PauseScreen.Name);
            return true;
        }
        if (gm.Hud.TimeOverPanel is { ActiveSelf: true })
        {
            TapShown("btn_infinite_ad");
            return true;
        }
        return !gm.mTimeModeStart && !gm.mSuccess;
    }

    /// <summary>A first-time tip on top is read and tapped away, as a player would.</summary>
    bool DismissTip()
    {
        if (Game.FindObjectOfType<PopupTip>() is not { mCard: { } card } tip || !PopupTransition.IsShown(tip.Node)) return false;
        if (tip.Node.Parent?.Children.LastOrDefault(PopupTransition.IsShown) != tip.Node) return false;
        if (!Game.Input.HasQueuedInput) Game.Input.QueueTap(card.WorldBounds.Center);
        return true;
    }

    /// <summary>The terms agreement at a first start is accepted, as a player would.</summary>
    bool AcceptTerms()
    {
        if (Game.FindObjectOfType<PopupAgree>() is not { } agree || !PopupTransition.IsShown(agree.Node)) return false;
        TapShown("btn_agree");
        return true;
    }

    /// <summary>A move quest needs the fewest pours; elsewhere any solution does.</summary>
    static SolveResult SolveForPlay(PourSolver solver, Board board)
    {
        var data = GameDataManager.Instance;
        if (data.mStageType == stageType.quest && data.mQuestType == QuestType.move)
        {
            var shortest = solver.Solve(board, new SolverOptions { ShortestSolution = true, MaxStates = 400_000 });
            if (shortest.Solved) return shortest;
        }
        return solver.Solve(board, SolverOptions.Fast);
    }

    /// <summary>The challenge screen and the notices over it. True when one of them was answered.</summary>
    bool QuestScreens(GamePlayManager? gm)
    {
        if (!PlayQuests || Game.Input.HasQueuedInput) return false;
        if (Game.FindObjectOfType<PopupGoldReward>() is { } notice && PopupTransition.IsShown(notice.Node))
        {
            var ok = notice.Node.Find("content/btn_ok");
            if (ok != null && notice.mAni is { IsPlaying: false }) Game.Input.QueueTap(ok.WorldBounds.Center);
            return true;
        }
        var screen = Game.FindObjectOfType<PopupQuestChallenge>();
        if (screen == null || !PopupTransition.IsShown(screen.Node) || screen.mLoading) return false;
        if (gm is { mSuccess: true }) return false;
        var next = screen.NextQuestButton;
        if (next == null && screen.mPage != PopupQuestChallenge.QUEST_PAGE)
            next = screen.mTabs[PopupQuestChallenge.QUEST_PAGE]?.GetComponent<Engine.UI.Button>();
        next ??= screen.Node.Find("content/btn_back")?.GetComponent<Engine.UI.Button>();
        if (next != null) Game.Input.QueueTap(next.Node.WorldBounds.Center);
        return true;
    }

    /// <summary>On a fresh normal board after a won stage, with today's quests still open: the challenge button.</summary>
    bool OpenQuests(GamePlayManager gm)
    {
        var data = GameDataManager.Instance;
        if (!PlayQuests || !_normalWon || _boardPours > 0 || data.mStageType is not (stageType.normal or stageType.hidden)) return false;
        if (!data.QuestRedot() || gm.Ui.QuestButton is not { ActiveInHierarchy: true } button) return false;
        _normalWon = false;
        Game.Input.QueueTap(button.WorldBounds.Center);
        return true;
    }

    /// <summary>A lost quest: again (twice), then back to the normal stages.</summary>
    bool GameOver()
    {
        if (Game.FindObjectOfType<PopupGameOver>() is not { mClick: false } over || !PopupTransition.IsShown(over.Node)) return false;
        var name = _retries < 2 ? "btn_Yes" : "btn_No";
        _retries = name == "btn_Yes" ? _retries + 1 : 0;
        var b = over.Node.FindDeep(name);
        if (b != null && !Game.Input.HasQueuedInput) Game.Input.QueueTap(b.WorldBounds.Center);
        return true;
    }

    static bool AtRest(GamePlayManager gm) =>
        gm.mSelectCylinder == -1 && !Game.Current.Input.HasQueuedInput &&
        gm.mCylinderList.Values.All(t => t.mStatus is status.Non or status.Empty or status.Success && !t.mWaterMove);

    void Tap(CylinderScript tube) => Game.Input.QueueTap(tube.mSelectBtn!.Node.WorldBounds.Center);

    /// <summary>Taps a shown, interactable button of that name, if there is one.</summary>
    bool TapShown(string name)
    {
        var node = Game.Find(name);
        if (node?.GetComponent<Engine.UI.Button>() is not { IsInteractable: true }) return false;
        if (Game.Input.HasQueuedInput) return true;
        Game.Input.QueueTap(node.WorldBounds.Center);
        return true;
    }

    /// <summary>The board as the solver sees it (layers bottom first), and the board index of each solver tube.</summary>
    internal static (Board board, int[] indexOf) Snapshot(GamePlayManager gm)
    {
        var keys = gm.mCylinderList.Keys.Order().ToArray();
        var tubes = keys.Select(k =>
        {
            var t = gm.mCylinderList[k];
            var layers = string.Concat(t.GetColorDataArray().Reverse().Select(l => l.color));
            return new BoardTube(layers, t.mFloor);
        });
        return (new Board(tubes, gm.mMaxFloor), keys);
    }
}
