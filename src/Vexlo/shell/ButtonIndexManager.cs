using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>One row of the stage list: a fixed set of button slots (a slot may stay empty) and the list row it
/// shows.</summary>
public class ButtonIndexManager : Component
{
    public List<ButtonManager?> _buttons = new();
    public List<Vector2> _buttonPositions = new();
    public int _index;

    /// <summary>Shows list row <paramref name="rowIndex"/>: slot i gets stage L × row + i + 1.</summary>
    public void setIndex(int rowIndex, int openStage, int currentStage = 0)
    {
        _index = rowIndex;
        int perRow = getButtonCount();
        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            if (button == null) continue;
            button.setButton(perRow * rowIndex + i + 1, openStage, currentStage);
            if (i < _buttonPositions.Count) button.Node.AnchoredPosition = _buttonPositions[i];
        }
    }

    /// <summary>Slots in the row, empty ones included.</summary>
    public int getButtonCount() => _buttons.Count;
}
