using System.Numerics;
using Vexlo.Stages;

namespace Vexlo;

/// <summary>The stage table, the play members that survive scene reloads, the colour palettes and the board layout.</summary>
public partial class GameDataManager
{
    /// <summary>The stage table by key.</summary>
    public readonly Dictionary<int, StageData> mStageData = new();

    bool _retryStage;
    bool _slotAdd;
    int _slotitamFloor = -1;
    bool _NoHidden;

    public bool RetryStage { get => _retryStage; set => _retryStage = value; }
    public bool SlotAdd { get => _slotAdd; set => _slotAdd = value; }
    public int SlotitamFloor { get => _slotitamFloor; set => _slotitamFloor = value; }
    public bool NoHidden { get => _NoHidden; set => _NoHidden = value; }

    public GamePlayManager.QuestType mQuestType = GamePlayManager.QuestType.normal;
    public int mQuestStageNumber;
    public int InfiniteStageNumber;

    /// <summary>Free undos granted at the start of every play.</summary>
    public const int UndoBaseCount = 7;

    public void SetStageData(int stageNumber, StageData stageData) => mStageData.TryAdd(stageNumber, stageData);

    public StageData? GetStageData(int stageNumber) => mStageData.GetValueOrDefault(stageNumber);

    public int GetStageCount() => mStageData.Count;

    /// <summary>The table key of a stage number: itself within the table, else 10000 + n mod 10000.</summary>
    public int GetStageKey(int stageNumber) => StageTable.StageKey(stageNumber, GetStageCount());

    // ---- colours ----

    static readonly string[] FixedPalette =
        ["#f9dc7b", "#f5b0c2", "#31bedc", "#8fd06d", "#c18bd5", "#a4a013", "#4358a4", "#e21845", "#904f5c", "#ff694f", "#009672", "#a9a9a9"];

    static readonly string[] RandomPalette =
        ["#f8ea9d", "#f08989", "#52d5dd", "#5fb732", "#965ec2", "#d22ca5", "#152a74", "#b50d32", "#671424", "#ee4630", "#1c8275", "#a9a9a9"];

    /// <summary>The colour shuffle of quest and infinite boards, letter to colour text.</summary>
    public readonly Dictionary<string, string> mRandomColorList = new();

    static int LetterIndex(string letter) => Array.IndexOf(Strings.COLOR, letter);

    public string GetColor(string letter)
    {
        int i = LetterIndex(letter);
        return i < 0 ? "#FFFFFF" : FixedPalette[i];
    }

    public int GetColorPattern(string letter) => Math.Max(0, LetterIndex(letter));

    /// <summary>Deals the twelve shuffle colours to the letters a to l, each once.</summary>
    public void SetRandomColor()
    {
        mRandomColorList.Clear();
        var left = new List<string>(RandomPalette);
        foreach (var letter in Strings.COLOR)
        {
            int pick = Engine.Game.Current.Random.Range(0, left.Count);
            mRandomColorList[letter] = left[pick];
            left.RemoveAt(pick);
        }
    }

    public string GetRandomColor(string letter) => mRandomColorList.GetValueOrDefault(letter, "#FFFFFF");

    // ---- layout ----

    static readonly float[] RowGap = [0, 90, 80, 50, 40, 30, 10, 1];

    /// <summary>Local positions of <paramref name="count"/> tubes on the game field, in board order: one row up to
    /// six tubes, else a first row of count - count/2 and a second of count/2, rows centred on x = 0.</summary>
    public List<Vector2> GetCylinderPosition(Vector2 cylinderSize, int count)
    {
        float w = cylinderSize.X, h = cylinderSize.Y;
        var list = new List<Vector2>(count);
        if (count <= 0) return list;
        int first = count <= 6 ? count : count - count / 2;
        int second = count <= 6 ? 0 : count / 2;
        float g = RowGap[Math.Clamp(first - 1, 0, RowGap.Length - 1)];
        void Row(int n, float y)
        {
            float x = n % 2 == 1 ? -(w + g) * (n / 2) : -(w / 2 + g / 2 + (w + g) * (n / 2 - 1));
            for (int i = 0; i < n; i++) list.Add(new Vector2(x + i * (w + g), y));
        }
        if (second == 0) Row(first, 35);
        else
        {
            Row(first, h / 2 + 35);
            Row(second, -(h / 2 + 35));
        }
        return list;
    }
}
