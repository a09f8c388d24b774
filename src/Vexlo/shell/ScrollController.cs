using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The stage list's scroller. It moves one content panel holding a few row objects inside a viewport; each
/// time the content has moved by a whole row it is shifted back by that row and the rows are renumbered, so
/// the same handful of rows shows any part of a list of tens of thousands of stages. It has its own drag,
/// wheel and inertia, and springs back past either end.
/// </summary>
public partial class ScrollController : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    /// <summary>Wheel speed: content units per second for one notch.</summary>
    public const float WHEEL_SPEED = 500;
    /// <summary>What is left of the speed after each inertia step.</summary>
    public const float DECAY = 0.98f;

    public bool _isReverse;
    public bool _isSpring = true;
    /// <summary>Spring-back speed in units per frame.</summary>
    public float _springValue = 50;
    public float _extraArea;
    public Node? _viewPort;
    /// <summary>Current speed, added to the content's position once per frame.</summary>
    public float _deltaValue;
    public bool _isDrag;
    public float _height;
    public int _index;
    public int _applyIndex;
    public int _maxIndex;
    public int _maxStage;
    public int _openStage;
    public bool _isSpringBackZero;
    public bool _isSpringBackMax;
    public List<ButtonIndexManager> _indexManager = new();

    float _wheel;
    bool _created;
    int _currentStage;

    /// <summary>The content panel.</summary>
    public Node rectTransform => Node;

    float ContentHeight => Node.Size.Y;
    float ViewHeight => _viewPort?.Size.Y ?? 0;
    float Sign => _isReverse ? -1 : 1;

    protected override void Awake() => Create();

    /// <summary>The creation step: row height from row 0, the content as tall as its rows, rows stacked from the
    /// top. Runs once; the list's own show step may come before the engine wakes this component.</summary>
    void Create()
    {
        if (_created || _indexManager.Count == 0) return;
        _created = true;
        _height = _indexManager[0].Node.Size.Y;
        Node.SizeDelta = new Vector2(Node.SizeDelta.X, _height * _indexManager.Count);
        for (int r = 0; r < _indexManager.Count; r++)
            _indexManager[r].Node.AnchoredPosition = new Vector2(0, -r * _height);
    }

    protected override void OnEnable() => _isDrag = false;

    protected override void OnDisable() => _deltaValue = 0;

    public void OnPointerDown(PointerEventData e)
    {
        _isDrag = true;
        _deltaValue = 0;
    }

    public void OnPointerUp(PointerEventData e) => _isDrag = false;

    public void OnBeginDrag(PointerEventData e) => _isDrag = true;

    public void OnDrag(PointerEventData e) => DragBy(e.Delta.Y);

    public void OnEndDrag(PointerEventData e) => _isDrag = false;

    public void OnScroll(PointerEventData e) => _wheel += e.ScrollDelta;

    /// <summary>One drag step: the content follows the pointer, and the step becomes the fling speed.</summary>
    public void DragBy(float dy)
    {
        var p = Node.AnchoredPosition;
        Node.AnchoredPosition = new Vector2(p.X, p.Y + dy);
        _deltaValue = dy;
    }

    /// <summary>Rebuilds the list around the current stage, up to the last stage (or everything opened in the
    /// development build that opens every stage).</summary>
    public void refreshScroll(int openStage)
    {
        if (Strings.StageOpen) setScroll(Strings.END_STAGE, Strings.END_STAGE);
        else setScroll(Strings.END_STAGE, openStage);
    }

    /// <summary>Positions the list with the row of the current stage at the top.</summary>
    public void setScroll(int maxStage, int openStage)
    {
        Create();
        if (_indexManager.Count == 0) return;
        int perRow = _indexManager[0].getButtonCount();
        _maxIndex = (int)((float)maxStage / perRow + 0.999f) - _indexManager.Count;
        _maxStage = maxStage;
        _openStage = openStage;
        _currentStage = GameDataManager.Instance.mStageNumber;
        ShowRow((_currentStage - 1) / perRow);
    }

    /// <summary>Puts a list row at the top of the view, or as near as the end of the list allows.</summary>
    public void ShowRow(int listRow)
    {
        Create();
        _index = Math.Max(0, listRow);
        if (_index > _maxIndex)
        {
            float limit = ContentHeight - ViewHeight;
            float y = _height * (_index - _maxIndex);
            y = _isReverse ? MathF.Max(-y, -limit) : MathF.Min(y, limit);
            Node.AnchoredPosition = new Vector2(0, y);
            _index = _maxIndex;
        }
        else Node.AnchoredPosition = Vector2.Zero;
        Renumber();
    }

    void Renumber()
    {
        for (int r = 0; r < _indexManager.Count; r++)
            _indexManager[r].setIndex(_index + r, _openStage, _currentStage);
        _applyIndex = _index;
    }

    protected override void Update()
    {
        if (!_created) return;
        var input = Game.Input;
        float y = Node.AnchoredPosition.Y;

        // The engine's wheel is positive when turned away from the player, which on a desktop means "back
        // towards the start": later rows come in with the wheel turned towards the player.
        if (_wheel != 0) _deltaValue = -Sign * _wheel * Game.Time.DeltaTime * WHEEL_SPEED;
        _wheel = 0;

        // a press and release within one frame is a tap that is over: no drag starts
        if (input.PointerDown && input.PointerHeld)
        {
            _isDrag = true;
            _deltaValue = 0;
        }
        else if (input.PointerUp)
        {
            _isDrag = false;
            y = InertiaStep(y);
        }
        else if (!_isDrag) y = InertiaStep(y);

        Settle(y);
    }

    float InertiaStep(float y)
    {
        y += _deltaValue;
        _deltaValue *= DECAY;
        return y;
    }
}
