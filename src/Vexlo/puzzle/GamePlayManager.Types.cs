using System.Numerics;
using Vexlo.Stages;

namespace Vexlo;

public partial class GamePlayManager
{
    /// <summary>The mode a play of the game scene runs in.</summary>
    public enum stageType { normal = 0, quest = 1, hidden = 2, infinite = 3 }

    /// <summary>The kind of challenge of a play.</summary>
    public enum QuestType { hidden = 0, time = 1, move = 2, normal = 3, infinite = 4 }

    /// <summary>State of a tube.</summary>
    public enum status { Non = 0, Select = 1, Move = 2, Receive = 3, Empty = 4, SuccessAni = 5, Success = 6 }

    /// <summary>The largest board.</summary>
    public const int MAX_CYLINDER = 15;

    /// <summary>Set-up parameters of one tube.</summary>
    public struct CylinderData
    {
        public int cylinderNumber;
        public Stack<ColorData> colorStack;
        public int floor;
        public int maxFloor;
    }
}

/// <summary>One layer: a colour letter and whether it is covered.</summary>
public struct ColorData
{
    public string color;
    public bool hidden;

    public ColorData(string color, bool hidden)
    {
        this.color = color;
        this.hidden = hidden;
    }

    public override readonly string ToString() => hidden ? color + "?" : color;
}

/// <summary>The parameters of one pour, handed to the source tube.</summary>
public struct ReciveCylinderData
{
    public Vector3 reciveCylinderPos;
    public int moveMaxCount;
    public int reciveNumber;
    public bool revers;
    public bool slotItem;
}
