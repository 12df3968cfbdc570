using System.Numerics;
using Tovarin.Platform.Scenes;

namespace Tovarin.Platform.UI;

/// <summary>
/// A vertical scrolling area: the mouse wheel over it and a drag that starts inside it move its
/// <see cref="Content"/>. Children of the content placed with <see cref="Element.Place"/> are hidden while
/// they lie wholly outside the area, so they neither draw nor take taps. A drag past a few units
/// takes over the press, so scrolling over a card does not press it.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep = 140f;

    /// <summary>Pointer travel, in canvas units, that turns a press into a drag.</summary>
    public float DragThreshold = 18f;

    private Element? _content;
    private float _contentHeight;
    private float _offset;
    private bool _tracking;
    private bool _dragging;
    private float _dragStartOffset;

    /// <summary>The scrolled element: anchored to the top of the area, as wide as it.</summary>
    public Element? Content => _content;

    /// <summary>How far the content is scrolled up, in canvas units, 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset => _offset;

    public float MaxOffset => MathF.Max(0, _contentHeight - Element.Size.Y);

    public bool IsDragging => _dragging;

    /// <summary>Creates the content child of the given height; items go under it, placed from its top left.</summary>
    public Element CreateContent(float height)
    {
        var content = Element.CreateChild("Content");
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, height);
        _content = content;
        _contentHeight = height;
        ScrollTo(0);
        return content;
    }

    public void SetContentHeight(float height)
    {
        _contentHeight = height;
        if (_content != null)
            _content.SizeDelta = new Vector2(0, height);
        ScrollTo(_offset);
    }

    public void ScrollTo(float offset)
    {
        _offset = Math.Clamp(float.IsNaN(offset) ? 0 : offset, 0, MaxOffset);
        if (_content != null)
            _content.AnchoredPosition = new Vector2(0, -_offset);
        Cull();
    }

    protected override void OnEnable()
    {
        _tracking = _dragging = false;
        Cull();
    }

    protected override void Update()
    {
        var input = Input;
        if (input.ScrollDelta != 0 && Element.Contains(input.PointerPosition))
            ScrollTo(_offset - input.ScrollDelta * WheelStep);

        if (!input.PointerHeld)
        {
            _tracking = _dragging = false;
            return;
        }
        if (input.PointerWentDown && Element.Contains(input.PointerDownPosition))
        {
            _tracking = true;
            _dragging = false;
            _dragStartOffset = _offset;
        }
        if (!_tracking)
            return;
        float dy = input.PointerPosition.Y - input.PointerDownPosition.Y;
        if (!_dragging && MathF.Abs(dy) >= DragThreshold)
        {
            _dragging = true;
            input.CancelPress();
        }
        if (_dragging)
            ScrollTo(_dragStartOffset - dy);
    }

    // Shows the items that overlap the visible band of the content, hides the rest.
    private void Cull()
    {
        if (_content == null)
            return;
        float top = _offset, bottom = _offset + Element.Size.Y;
        var items = _content.Children;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            float half = item.SizeDelta.Y * 0.5f;
            float y = item.AnchoredPosition.Y;
            item.SetActive(y + half > top && y - half < bottom);
        }
    }
}
