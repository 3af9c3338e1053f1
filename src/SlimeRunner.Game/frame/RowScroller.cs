using System.Numerics;
using SlimeRunner.Engine;

namespace SlimeRunner.Game;

/// <summary>
/// Fits a card of rows to the view: all rows where they fit; else the card as tall as the view allows, showing the
/// rows that fit whole, scrolled so the focused one is among them. The rows are anchored to the card's top and read
/// their designed places once; the card keeps its designed space above the first row and below the last.
/// </summary>
public sealed class RowScroller
{
    /// <summary>Canvas units kept free above and below the card when it is taller than the view.</summary>
    public const float CardMargin = 20f;

    private readonly UiRect _card;
    private readonly Node[] _rows;
    private readonly UiRect[] _rects;
    private readonly float[] _tops;
    private readonly float _full_height;
    private readonly float _bottom_pad;
    private float _scroll;

    /// <summary>Reads the card's and the rows' designed places.</summary>
    public RowScroller(UiRect card, Node[] rows)
    {
        _card = card;
        _rows = rows;
        _rects = new UiRect[rows.Length];
        _tops = new float[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            _rects[i] = SceneLookup.Component<UiRect>(rows[i]);
            _tops[i] = -_rects[i].AnchoredPosition.Y;
        }

        _full_height = card.SizeDelta.Y;
        var last = rows.Length - 1;
        _bottom_pad = _full_height - (_tops[last] + _rects[last].SizeDelta.Y);
    }

    /// <summary>Back to the top (the next <see cref="LayOut"/> scrolls only as far as its focus needs).</summary>
    public void Home() => _scroll = 0f;

    /// <summary>Lays the card out for a canvas <paramref name="canvasHeight"/> units high with row <paramref name="focus"/> in view.</summary>
    public void LayOut(float canvasHeight, int focus)
    {
        var height = MathF.Min(_full_height, canvasHeight - 2f * CardMargin);
        _card.SizeDelta = new Vector2(_card.SizeDelta.X, height);
        var first = _tops[0];
        var band = height - first - _bottom_pad;
        var last = _rows.Length - 1;
        var span = _tops[last] + _rects[last].SizeDelta.Y - first;
        if (span <= band)
        {
            _scroll = 0f;
        }
        else
        {
            var top = _tops[focus] - first;
            var bottom = top + _rects[focus].SizeDelta.Y;
            if (top < _scroll)
            {
                _scroll = top;
            }
            else if (bottom > _scroll + band)
            {
                _scroll = bottom - band;
            }

            _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, span - band));

            // Start at a row's top, so no gap is left where a row did not fit whole above the first one shown.
            for (var i = 0; i < _rows.Length; i++)
            {
                var rowTop = _tops[i] - first;
                if (rowTop >= _scroll - 0.5f)
                {
                    _scroll = rowTop;
                    break;
                }
            }
        }

        for (var i = 0; i < _rows.Length; i++)
        {
            var at = _tops[i] - first - _scroll;
            _rows[i].SetActive(at >= -0.5f && at + _rects[i].SizeDelta.Y <= band + 0.5f);
            _rects[i].AnchoredPosition = new Vector2(_rects[i].AnchoredPosition.X, -(first + at));
        }
    }
}
