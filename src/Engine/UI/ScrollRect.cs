using System.Numerics;

namespace IdleAngel.Engine.UI;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport, <see cref="Content"/> (a child anchored
/// to the viewport's top) slides under it. The host draws the children clipped to the viewport, and
/// taps outside the viewport do not reach them. Dragging and the mouse wheel scroll it.
/// </summary>
public sealed class ScrollRect : Widget
{
    private float _position;

    public ScrollRect() => RaycastTarget = true;

    /// <summary>The object that scrolls; its height is <see cref="ContentHeight"/>.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Height of the content in virtual pixels, set by its owner (rows × row height).</summary>
    public float ContentHeight { get; set; }

    /// <summary>
    /// When set, the content is this label's text: its height is the height the host measured for
    /// the laid-out text, and the content's rectangle is sized to it.
    /// </summary>
    public Label? FitLabel { get; set; }

    /// <summary>While at the end, stay there when the content grows (a log showing its newest line).</summary>
    public bool FollowEnd { get; set; }

    /// <summary>Pixels scrolled from the top, 0 to <see cref="MaxPosition"/>.</summary>
    public float Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0f, MaxPosition);
    }

    public float ViewportHeight => Rect.Height;

    public float MaxPosition => Math.Max(0f, EffectiveContentHeight - ViewportHeight);

    public bool AtEnd => _position >= MaxPosition - 0.5f;

    private float EffectiveContentHeight =>
        FitLabel is { } l ? Math.Max(l.MeasuredHeight, ViewportHeight) : ContentHeight;

    private bool _wasAtEnd = true;

    public void ScrollBy(float pixels) => Position = _position + pixels;

    public void ScrollToTop() => _position = 0f;

    /// <summary>Shows the last line; also once the host has measured content that is not laid out yet.</summary>
    public void ScrollToEnd()
    {
        _position = MaxPosition;
        _wasAtEnd = true;
    }

    /// <summary>
    /// Scrolls the least distance that shows all of <paramref name="item"/> (a descendant of
    /// <see cref="Content"/>), and lays the content out at once, as a finger's drag would before a tap.
    /// </summary>
    public void Reveal(SceneObject item)
    {
        if (item.Rect is not { } rect || Owner.Rect is null)
            return;
        Layout();
        var view = Rect;
        var shown = rect.WorldRect;
        if (shown.Y < view.Y)
            UserScroll(shown.Y - view.Y);
        else if (shown.Bottom > view.Bottom)
            UserScroll(MathF.Min(shown.Bottom - view.Bottom, shown.Y - view.Y));
        Layout();
    }

    protected internal override void LateUpdate()
    {
        var max = MaxPosition;
        if (FollowEnd && _wasAtEnd)
            _position = max;
        else
            _position = Math.Clamp(_position, 0f, max);
        _wasAtEnd = _position >= max - 0.5f;
        Layout();
    }

    private void Layout()
    {
        if (Content?.Rect is not { } content)
            return;
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1f, 0f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(0f, EffectiveContentHeight);
        content.AnchoredPosition = new Vector2(0f, -_position);
    }

    /// <summary>A drag or wheel moved the content by <paramref name="pixels"/> (positive: towards the end).</summary>
    internal void UserScroll(float pixels)
    {
        ScrollBy(pixels);
        _wasAtEnd = AtEnd;
    }
}
