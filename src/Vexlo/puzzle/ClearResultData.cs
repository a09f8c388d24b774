namespace Vexlo;

public partial class GamePlayManager
{
    /// <summary>What a won normal or hidden stage hands to the stage-clear screen.</summary>
    public struct ClearResultData
    {
        /// <summary>The stage had not been cleared before this play.</summary>
        public bool firstClear;
        /// <summary>Stars earned in this play, 1 to 3.</summary>
        public int starScore;
        /// <summary>Percent this play added to the clear gauge; 0 on a replay.</summary>
        public float clearGauge;
        /// <summary>The gauge before this play; 0 on a replay.</summary>
        public float saveGauge;
        /// <summary>The current stage moved on to the following one.</summary>
        public bool nextStage;
        /// <summary>Gold of the reward box opened by a full gauge; 0 when none opened.</summary>
        public int rewardGold;

        public ClearResultData(bool firstClear, int starScore, float clearGauge, float saveGauge, bool nextStage, int rewardGold)
        {
            this.firstClear = firstClear;
            this.starScore = starScore;
            this.clearGauge = clearGauge;
            this.saveGauge = saveGauge;
            this.nextStage = nextStage;
            this.rewardGold = rewardGold;
        }

        public override readonly string ToString() =>
            $"first {firstClear}, stars {starScore}, gauge {saveGauge}+{clearGauge}, next {nextStage}, gold {rewardGold}";
    }
}
