/*
 * Once per ProcessInput call, the back key is offered to the registered layers, then queued
 * pointer events are drained, then the wheel and typed characters are applied. A press is
 * hit-tested against the scene tree, and the widget that takes it is remembered in a field, so
 * later moves and the release go to that widget even when the pointer has left it. Text goes to
 * the focused box, which changes only through Focus. Exceptions thrown while handling back,
 * pointer or text input are reported to the scene, and processing goes on.
 */
using System.Numerics;

namespace IdleAngel.Engine.UI;

/// <summary>
/// Routes pointer events to widgets: the topmost widget that catches taps under the pointer gets them,
/// and the nearest button, slider, text box or scroll view on it or its ancestors acts.
/// </summary>
public sealed class UiSystem
{
    private readonly Scene _scene;
    private Button? _pressed;
    private Slider? _dragging;
    private TextInput? _focused;
    private ScrollRect? _scrolling;
    /// <summary>
    /// Pointer Y at the last press or move, so each move scrolls only by the difference since then.
    /// </summary>
    private float _scrollY;
    private SceneObject? _hitResult;
    // The widget whose handlers run now, named when one of them throws.
    private Behaviour? _acting;
    private readonly List<(SceneObject Layer, Action OnBack)> _backTakers = [];

    internal UiSystem(Scene scene) => _scene = scene;

    public Vector2 CanvasSize { get; set; } = new(720, 1280);

    public TextInput? Focused => _focused;

    /// <summary>Pointer events that reached no widget: the world below the UI can use them (taps on the field).</summary>
    public event Action<Vector2>? WorldTap;

    /// <summary>
    /// Leaving a box submits it, which closes its open syllable and raises EndEdit; focusing the
    /// box that already has focus does neither.
    /// </summary>
    public void Focus(TextInput? input)
    {
        if (_focused == input)
            return;
        if (_focused is not null)
        {
            _focused.IsFocused = false;
            _focused.Submit();
        }
        _focused = input;
        if (input is not null)
            input.IsFocused = true;
    }

    /// <summary>
    /// While <paramref name="layer"/> is shown, the back key is its alone: <paramref name="onBack"/>
    /// runs before any behaviour updates, and nothing under the layer sees the press. The layer
    /// taken last wins; it lets go when destroyed or through <see cref="ReleaseBackKey"/>.
    /// </summary>
    public void TakeBackKey(SceneObject layer, Action onBack) => _backTakers.Add((layer, onBack));

    public void ReleaseBackKey(SceneObject layer) => _backTakers.RemoveAll(t => t.Layer == layer);

    private void GiveBackKey(InputState input)
    {
        if (!input.BackPressed)
            return;
        // Only destroyed layers are dropped here; a hidden one is skipped below but keeps its
        // place for when it is shown again.
        _backTakers.RemoveAll(t => t.Layer.IsDestroyed);
        for (var i = _backTakers.Count - 1; i >= 0; i--)
        {
            var (layer, onBack) = _backTakers[i];
            if (!layer.ActiveInHierarchy)
                continue;
            // Taken before the handler runs, so the press is used up even if the handler throws.
            input.TakeBack();
            try
            {
                onBack();
            }
            catch (Exception ex)
            {
                _scene.ReportError(null, "back key of " + layer.Name, ex);
            }
            return;
        }
    }

    internal void ProcessInput()
    {
        var input = _scene.Input;
        input.BeginFrame();
        GiveBackKey(input);
        while (input.TryDequeue(out var e))
        {
            // Cleared for each event, so an error in a WorldTap handler is not blamed on the
            // previous event's widget.
            _acting = null;
            try
            {
                switch (e.Phase)
                {
                    case PointerPhase.Down:
                        OnDown(e.Position);
                        break;
                    case PointerPhase.Move:
                        // A slider disabled in mid-drag ignores moves but stays held until the
                        // release, so it follows again if re-enabled before that.
                        if (_dragging is not null && _dragging.IsActiveAndEnabled)
                        {
                            _acting = _dragging;
                            _dragging.DragTo(e.Position);
                        }
                        if (_scrolling is not null && _scrolling.IsActiveAndEnabled)
                        {
                            _acting = _scrolling;
                            // Moving from Y 500 to 480 passes 20; a wheel notch of +1 passes -60,
                            // the same sign as a drag towards larger Y.
                            _scrolling.UserScroll(_scrollY - e.Position.Y);
                            _scrollY = e.Position.Y;
                        }
                        break;
                    case PointerPhase.Up:
                        OnUp(e.Position);
                        break;
                }
            }
            catch (Exception ex)
            {
                _scene.ReportError(_acting, "input " + e.Phase, ex);
            }
        }
        if (input.WheelNotches != 0 && ScrollUnder(input.PointerPosition) is { } wheel)
            wheel.UserScroll(-input.WheelNotches * WheelStep);
        // Kept apart from _focused, which can change while the text is being handled.
        _acting = _focused;
        try
        {
            TypeIntoFocused(input);
        }
        catch (Exception ex)
        {
            _scene.ReportError(_acting, "text input", ex);
        }
    }

    private void TypeIntoFocused(InputState input)
    {
        if (_focused is not null)
        {
            // A box that was hidden or disabled loses focus with EndEdit raised, and this frame's
            // characters are not typed into it.
            if (!_focused.IsActiveAndEnabled)
            {
                Focus(null);
            }
            else
            {
                // Pairs of presses cancel out: 3 switch the mode once, 2 leave it alone. Commit
                // ends the open syllable first, so the next jamo starts a new one.
                if (input.HangulTogglePresses % 2 == 1)
                {
                    _focused.Commit();
                    _focused.Hangul = !_focused.Hangul;
                }
                foreach (var c in input.Edits)
                    _focused.Type(c);
                // Comes after the characters, so EndEdit receives text that includes them.
                if (input.EnterPressed)
                    Focus(null);
            }
        }
    }

    /// <summary>Pixels one wheel notch scrolls.</summary>
    public const float WheelStep = 60f;

    private ScrollRect? ScrollUnder(Vector2 p)
    {
        for (var o = HitTest(p); o is not null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { } s && s.IsActiveAndEnabled)
                return s;
        return null;
    }

    private void OnDown(Vector2 p)
    {
        var hit = HitTest(p);
        if (hit is null)
        {
            Focus(null);
            WorldTap?.Invoke(p);
            return;
        }
        // Nearness beats kind: all four kinds are tried on one object before its parent. A press
        // on a button or slider leaves the focus where it is.
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } b && b.IsActiveAndEnabled)
            {
                // A button that is not interactable still ends the search, so nothing above it
                // acts on the press.
                if (b.Interactable)
                {
                    _pressed = b;
                    _acting = b;
                    b.DoPress();
                }
                return;
            }
            if (o.GetComponent<Slider>() is { } s && s.IsActiveAndEnabled)
            {
                if (s.Interactable)
                {
                    _dragging = s;
                    _acting = s;
                    s.DragTo(p);
                }
                return;
            }
            if (o.GetComponent<TextInput>() is { } t && t.IsActiveAndEnabled)
            {
                if (t.Interactable)
                    Focus(t);
                return;
            }
            // Reached only when no nearer widget took the press, so a drag that begins on a button
            // inside the view does not scroll it.
            if (o.GetComponent<ScrollRect>() is { } scroll && scroll.IsActiveAndEnabled)
            {
                Focus(null);
                _scrolling = scroll;
                _scrollY = p.Y;
                return;
            }
        }
        // A plain widget, such as a panel image, caught the tap: editing ends, but WorldTap is not
        // raised.
        Focus(null);
    }

    private void OnUp(Vector2 p)
    {
        // All held state is cleared before any handler runs, so one that throws cannot leave a
        // drag or press behind.
        _dragging = null;
        _scrolling = null;
        var b = _pressed;
        _pressed = null;
        if (b is null || !b.IsActiveAndEnabled)
            return;
        // Measured before the Release handlers, which could move the button; a release outside
        // raises Release without Click.
        var inside = b.Rect.Contains(p);
        _acting = b;
        b.DoRelease(inside);
    }

    /// <summary>The topmost UI object under a point that catches taps, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        _hitResult = null;
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            HitIn(roots[i], point);
        return _hitResult;
    }

    /// <summary>
    /// Visits a parent before its children and siblings in list order, overwriting the result, so a
    /// child beats its parent and a later sibling an earlier one. Returning early skips the whole
    /// subtree.
    /// </summary>
    private void HitIn(SceneObject o, Vector2 point)
    {
        if (!o.ActiveInHierarchy)
            return;
        if (o.Rect is { } rect)
        {
            // What a scroll view shows outside its viewport is clipped away, and so are its taps.
            if (o.GetComponent<ScrollRect>() is { } clip && clip.IsActiveAndEnabled && !rect.WorldRect.Contains(point))
                return;
            var list = o.BehaviourList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is Widget w && w.RaycastTarget && w.IsActiveAndEnabled && rect.WorldRect.Contains(point))
                {
                    _hitResult = o; // later in draw order wins
                    break;
                }
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            HitIn(children[i], point);
    }
}
