using System.Numerics;

namespace Vexlo;

/// <summary>The scroller's per-frame bookkeeping after the content has moved: end of a spring-back, recycling
/// rows, the limits at both ends, and renumbering.</summary>
public partial class ScrollController
{
    /// <summary>Works in the normal orientation (p grows as later rows come into view); the mirrored layout
    /// only flips the signs of positions and speeds.</summary>
    void Settle(float y)
    {
        float s = Sign;
        float p = s * y;
        float d = s * _deltaValue;
        float c = ContentHeight, v = ViewHeight;
        float bottom = _extraArea + (c - v);

        if (_isSpringBackZero && p >= 0)
        {
            _isSpringBackZero = false;
            d = 0;
            p = 0;
        }
        if (_isSpringBackMax && p <= bottom)
        {
            _isSpringBackMax = false;
            d = 0;
            p = c - v + _extraArea;
        }

        if (_height > 0)
        {
            if (p < 0 && _index > 0)
            {
                do
                {
                    p += _height;
                    _index--;
                } while (p < 0 && _index > 0);
            }
            if (_index < _maxIndex)
            {
                while (p > _height)
                {
                    _index++;
                    p -= _height;
                    if (_index >= _maxIndex) break;
                }
            }
        }
        if (_index > _maxIndex) _index = _maxIndex;
        if (_index < 0) _index = 0;

        if (p < 0)
        {
            if (_isSpring)
            {
                _isSpringBackZero = true;
                d = _springValue;
            }
            else p = 0;
        }
        if (v < c)
        {
            if (p > bottom)
            {
                if (_isSpring)
                {
                    _isSpringBackMax = true;
                    d = -_springValue;
                }
                else p = bottom;
            }
        }
        else if (p > 0) p = 0;

        _deltaValue = s * d;
        Node.AnchoredPosition = new Vector2(0, s * p);
        if (_index != _applyIndex) Renumber();
    }
}
