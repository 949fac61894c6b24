using System.Numerics;

namespace IdleAngel.Engine.UI;

public enum TextAlign : byte
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Base of everything drawn in the UI tree. The engine owns widget state; the host only draws it.</summary>
public abstract class Widget : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether a tap on this widget is caught by it (and so does not reach what lies beneath).</summary>
    public bool RaycastTarget { get; set; }

    public RectF Rect => Owner.Rect?.WorldRect ?? default;
}

/// <summary>Text with rich-text tags: &lt;color=#rrggbb&gt;, &lt;size=N&gt;, &lt;b&gt;.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    private IReadOnlyList<RichRun>? _runs;

    public string Text
    {
        get => _text;
        set
        {
            if (ReferenceEquals(_text, value) || _text == value)
                return;
            _text = value ?? "";
            _runs = null;
        }
    }

    public float FontSize { get; set; } = 28;
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;
    public bool Bold { get; set; }
    public bool Outline { get; set; } = true;
    public bool WordWrap { get; set; }

    /// <summary>A one-line text too wide for its widget is drawn smaller, down to <see cref="MinFontScale"/> of its size.</summary>
    public bool BestFit { get; set; }

    public float MinFontScale { get; set; } = 0.6f;

    /// <summary>The text cut into runs of one colour and size; parsed again only when the text or the base style changes.</summary>
    public IReadOnlyList<RichRun> Runs
    {
        get
        {
            var style = (Color, FontSize, Bold);
            if (_runs is null || _runsStyle != style)
            {
                _runs = RichText.Parse(_text, Color, FontSize, Bold);
                _runsStyle = style;
            }
            return _runs;
        }
    }

    private (Rgba, float, bool) _runsStyle;

    /// <summary>The text without tags, as a player reads it.</summary>
    public string PlainText => RichText.Strip(_text);

    /// <summary>
    /// Height of the laid-out text in virtual pixels, written by the host each time it lays the text
    /// out; 0 until then (a headless run never measures).
    /// </summary>
    public float MeasuredHeight { get; set; }
}

public enum FillMethod : byte
{
    None,
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>An image by resource name; the host maps names to textures (or draws a flat colour when it has none).</summary>
public sealed class Image : Widget
{
    public Image() => RaycastTarget = true;

    public string Sprite { get; set; } = "";
    public FillMethod Fill { get; set; }
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    /// <summary>Clockwise turn in degrees about the rectangle's centre (a wheel that spins); 0 draws it upright.</summary>
    public float Rotation { get; set; }
}

/// <summary>A button with press and release; a click is a release over the button that was pressed.</summary>
public sealed class Button : Widget
{
    public Button() => RaycastTarget = true;

    public bool Interactable { get; set; } = true;
    public bool IsPressed { get; internal set; }

    public event Action? Click;
    public event Action? Press;
    public event Action? Release;

    /// <summary>Clicks as if tapped; used by scripts and tests.</summary>
    public void PerformClick()
    {
        if (Interactable && IsActiveAndEnabled)
            Click?.Invoke();
    }

    internal void DoPress()
    {
        IsPressed = true;
        Press?.Invoke();
    }

    internal void DoRelease(bool inside)
    {
        IsPressed = false;
        Release?.Invoke();
        if (inside)
            PerformClick();
    }

    public void ClearClickHandlers() => Click = null;
}

public sealed class Slider : Widget
{
    private float _value;

    public Slider() => RaycastTarget = true;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Rgba FillColor { get; set; } = new(255, 80, 80);
    public Rgba BackColor { get; set; } = new(30, 30, 30, 200);

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, MinValue, Math.Max(MinValue, MaxValue));
            if (v == _value)
                return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public event Action<float>? ValueChanged;

    internal void DragTo(Vector2 point)
    {
        var r = Rect;
        if (r.Width <= 0)
            return;
        var t = Math.Clamp((point.X - r.X) / r.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }
}

/// <summary>
/// A one-line text box that takes typed text (Korean included) while focused. With
/// <see cref="Hangul"/> on, letter keys type the jamo of the two-set layout; jamo, however they
/// arrive, compose into syllables. The syllable still being composed is the last character of
/// <see cref="Text"/> (<see cref="CompositionLength"/> tells), so what a button reads is what shows.
/// </summary>
public sealed class TextInput : Widget
{
    private string _text = "";
    private readonly HangulComposer _composer = new();

    public TextInput() => RaycastTarget = true;

    public string Placeholder { get; set; } = "";
    public int MaxLength { get; set; } = 64;
    public float FontSize { get; set; } = 28;
    public bool IsFocused { get; internal set; }
    public bool Interactable { get; set; } = true;

    /// <summary>Letter keys type Hangul jamo (the two-set layout) instead of Latin letters.</summary>
    public bool Hangul { get; set; }

    /// <summary>Characters at the end of <see cref="Text"/> still being composed: 0 or 1.</summary>
    public int CompositionLength => _composer.IsComposing ? 1 : 0;

    public string Text
    {
        get => _text;
        set
        {
            _composer.Reset();
            SetText(value ?? "");
        }
    }

    public event Action<string>? ValueChanged;
    public event Action<string>? EndEdit;

    public void Focus() => Scene.Ui.Focus(this);

    /// <summary>One typed character as the keyboard sends it; '\b' is the backspace key.</summary>
    public void Type(char c)
    {
        if (c == '\b')
        {
            if (!_composer.Backspace())
            {
                if (_text.Length > 0)
                    SetText(_text[..^1]);
                return;
            }
            var rest = _text[..^1];
            SetText(_composer.IsComposing ? rest + _composer.Composition : rest);
            return;
        }
        var jamo = HangulComposer.IsJamo(c) ? c : Hangul ? HangulComposer.TwoSetJamo(c) : '\0';
        if (jamo == '\0')
        {
            _composer.Reset();
            if (MaxLength <= 0 || _text.Length < MaxLength)
                SetText(_text + c);
            return;
        }
        var trial = _composer.Clone();
        var closed = trial.Feed(jamo);
        var kept = _text[..^CompositionLength];
        var next = closed == '\0' ? kept + trial.Composition : kept + closed + trial.Composition;
        // A key that would run past the limit is dropped, the open syllable stays as it was.
        if (MaxLength > 0 && next.Length > MaxLength)
            return;
        _composer.Feed(jamo);
        SetText(next);
    }

    /// <summary>Ends the composition: the open syllable stays as typed.</summary>
    public void Commit() => _composer.Reset();

    private void SetText(string v)
    {
        if (MaxLength > 0 && v.Length > MaxLength)
            v = v[..MaxLength];
        if (v == _text)
            return;
        _text = v;
        ValueChanged?.Invoke(v);
    }

    internal void Submit()
    {
        Commit();
        EndEdit?.Invoke(_text);
    }
}
