/*
 * Gathers the game's constants in one static class, with two kinds of member that behave
 * differently. Most are static readonly fields fixed when the class is initialised, while the keys
 * and page addresses are properties that ask GameConfig each time they are read. The development
 * switches are the exception to the static layout: they live in state obtained from the current
 * game, so reading or setting them needs Engine.Game.Current to be available.
 */
namespace Vexlo;

/// <summary>The game's tuning values, identifiers and fixed texts. Gold amounts are decimal texts: labels show
/// them unchanged and the code that moves gold parses them when it needs the number.</summary>
public static class Strings
{
    // Development switches of the current game, off unless a development start turns them on.
    sealed class Switches
    {
        public bool StageOpen, QA;
    }

    /// <summary>
    /// The setters below write into the object returned here, so a switch stays on only while State
    /// hands back the same instance; the lambda supplies a fresh one with both flags false.
    /// </summary>
    static Switches DevSwitches => Engine.Game.Current.State(_ => new Switches());

    public static bool StageOpen
    {
        get => DevSwitches.StageOpen;
        set => DevSwitches.StageOpen = value;
    }

    public static bool QA
    {
        get => DevSwitches.QA;
        set => DevSwitches.QA = value;
    }

    /// <summary>
    /// IsSgsEdition compares this id with the next one, so giving both the same text turns that
    /// property true.
    /// </summary>
    public static readonly string PACKAGE_NAME = "com.norvale.vexlo";
    public static readonly string PACKAGE_NAME_SGS = "com.norvale.vexlosgs";
    public static readonly string GAME_CODE = "com.norvale.quillor";
    /// <summary>
    /// Looked up on each read rather than in a static initialiser, so using the other members does
    /// not depend on this setting.
    /// </summary>
    public static string AUTH_KEY => GameConfig.Require("Strings:AUTH_KEY");
    public static string AUTH_IV => GameConfig.Require("Strings:AUTH_IV");
    public static readonly string LB_CODE_ALL = "510863vpg0";
    public static readonly string LB_CODE_WEEK = "865688y7ga";
    public static readonly string LB_CODE_INFINITE = "966387upes";
    public static string MARKEY_URL => GameConfig.Require("Strings:MARKEY_URL");
    public static string INQUIRY_URL => GameConfig.Require("Strings:INQUIRY_URL");
    public static string PROBABILITY_URL => GameConfig.Require("Strings:PROBABILITY_URL");
    public static readonly string GUEST_LOGIN = "GUEST";
    public static readonly string STAGE_FILE_NAME = "stage_map";
    public static readonly string[] COLOR = ["a", "b", "c", "d", "e", "f", "g", "h", "i", "j", "k", "l"];

    // Gold amounts
    public static readonly string FIRST_GOLD = "100";
    public static readonly string CLEAR_MIN_GOLD = "30";
    public static readonly string CLEAR_MAX_GOLD = "300";
    public static readonly string TIME_GOLD_REWARD = "15";
    public static readonly string DAILY_QUEST_GOLD = "20";
    public static readonly string DAILY_QUEST_ALL_CLEAR_GOLD = "50";
    public static readonly string NICK_NAME_CHANGE_GOLD = "300";
    /// <summary>
    /// readonly protects the array reference, not its elements; callers share this one instance and
    /// must not write to it.
    /// </summary>
    public static readonly string[] WEEKLY_RANKING_REWARD_GOLD = ["1000", "800", "500", "300", "200", "100"];
    public static readonly string[] INFINITE_RANKING_REWARD_GOLD = ["500", "200", "100", "80", "50", "30"];
    /// <summary>
    /// Seven entries, the same number as Stored.DailyRewardDays; change the two together.
    /// </summary>
    public static readonly string[] DAILY_REWARD_GOLD = ["500", "500", "500", "1000", "1000", "1000", "2500"];
    public static readonly string UNDO_BUY_GOLD_5 = "500";
    public static readonly string UNDO_BUY_GOLD_10 = "700";
    public static readonly string SLOT_BUY_GOLD_5 = "1000";
    public static readonly string SLOT_BUY_GOLD_10 = "1500";
    public static readonly string[] COSTUME_BUY_GOLD = ["800", "2500", "4000"];

    // Counts, times and scores
    public static readonly int COSTUME_TYPE_COUNT = 3;
    /// <summary>
    /// Three entries, matching COSTUME_TYPE_COUNT. Stored numbers costume types from 1 but this
    /// array starts at 0, so type 3 used directly as an index would be out of range.
    /// </summary>
    public static readonly int[] COSTUME_ITEM_COUNT = [20, 20, 16];
    public static readonly float INFINITE_PLAY_TIME = 60.0f;
    public static readonly float INFINITE_AD_TIME = 100.0f;
    public static readonly int INFINITE_ROUND_SCORE = 100;
    public static readonly int INFINITE_CUP_SCORE = 150;
    public static readonly int INFINITE_AD_COUNT = 3;
    public static readonly int COSTUME_CACHA_TIME = 3;
    public static readonly int GOLD_REWARD_TIME = 20;
    public static readonly int END_STAGE = 99999;
    public static readonly int INFINITE_OPEN_STAGE = 50;

    /// <summary>True in the Samsung-store edition (never, since the two ids differ).</summary>
    public static bool IsSgsEdition => PACKAGE_NAME == PACKAGE_NAME_SGS;
}
