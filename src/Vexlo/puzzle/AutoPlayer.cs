using System.Collections;
using Vexlo.Engine;
using Vexlo.Stages;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// Plays the board for checks and demonstrations: whenever the board is at rest it solves the position from
/// scratch and taps the first pour's tubes through the ordinary pointer path, at a human pace.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds between the two taps of a pour, and after a pour before looking again.</summary>
    public float TapGap = 0.35f, Rest = 0.25f;
    public int PoursMade { get; private set; }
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
            var gm = Game.FindObjectOfType<GamePlayManager>();
            if (gm is { mSuccess: true })
            {
                // the stage-clear screen: press what it waits for (collect, then next); answer a rating question with no
                var waiting = Game.FindObjectOfType<PopupStageClear>()?.WaitingButton;
                if (TapShown("btn_No")) { }
                else if (waiting != null && !Game.Input.HasQueuedInput) Game.Input.QueueTap(waiting.Node.WorldBounds.Center);
                yield return new WaitForSeconds(TapGap);
                continue;
            }
            if (gm == null || gm.mCylinderList.Count == 0 || gm.mAutoMatch || gm.mGameOverShown) continue;
            if (!AtRest(gm)) continue;
            var (board, indexOf) = Snapshot(gm);
            Pour pour;
            if (gm.mTutorial) pour = new Pour(0, 1); // the tutorial lets only the first tube be lifted
            else
            {
                var result = solver.Solve(board, SolverOptions.Fast);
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
            yield return new WaitForSeconds(TapGap);
        }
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
