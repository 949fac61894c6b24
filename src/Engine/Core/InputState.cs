using System.Numerics;
using System.Text;

namespace IdleAngel.Engine;

public enum PointerPhase : byte
{
    Down,
    Move,
    Up,
}

public readonly record struct PointerEvent(PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input as the host reports it: pointer events in virtual pixels (queued, so taps faster than frames
/// are all seen), the back key and typed text. Per-frame flags clear at the end of each tick.
/// </summary>
public sealed class InputState
{
    private readonly Queue<PointerEvent> _events = new();
    private readonly StringBuilder _typed = new();
    private readonly StringBuilder _edits = new();
    private readonly StringBuilder _keys = new();
    private int _backPresses;
    private float _wheel;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>The back key went down: one press a frame, so presses that came faster than the
    /// frames are each seen, on the frames that follow.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>The back key is held down.</summary>
    public bool BackHeld { get; set; }

    /// <summary>Seconds the back key has been held.</summary>
    public float BackHeldSeconds { get; set; }

    /// <summary>Mouse-wheel notches turned during this frame; positive turns away from the player (scrolls up).</summary>
    public float WheelNotches { get; private set; }

    public int BackspaceCount { get; private set; }
    public bool EnterPressed { get; private set; }
    public string TypedText => _typed.ToString();

    /// <summary>This frame's typing in the order it came: characters, with '\b' for each backspace.</summary>
    public string Edits => _edits.ToString();

    /// <summary>Presses of the key that switches text boxes between Hangul and Latin letters (한/영).</summary>
    public int HangulTogglePresses { get; private set; }

    /// <summary>
    /// The shortcut keys pressed this frame, in order, each as its lower-case letter or digit. They
    /// arrive whether or not a text box has the focus: the game leaves them alone while one does.
    /// </summary>
    public string KeyPresses => _keys.ToString();

    /// <summary>Whether any shortcut key was pressed this frame (reading it costs nothing).</summary>
    public bool AnyKeyPressed => _keys.Length > 0;

    public void PointerDown(Vector2 position) => Push(new PointerEvent(PointerPhase.Down, position));
    public void PointerMove(Vector2 position) => Push(new PointerEvent(PointerPhase.Move, position));
    public void PointerUp(Vector2 position) => Push(new PointerEvent(PointerPhase.Up, position));

    private void Push(PointerEvent e)
    {
        // Bounded so a flood of events while the game is stalled cannot grow without limit.
        if (_events.Count < 256 || e.Phase != PointerPhase.Move)
            _events.Enqueue(e);
    }

    public void PressBack() => _backPresses++;
    public void Wheel(float notches) => _wheel += notches;

    public void Type(string text)
    {
        _typed.Append(text);
        _edits.Append(text);
    }

    public void Backspace()
    {
        BackspaceCount++;
        _edits.Append('\b');
    }

    public void ToggleHangul() => HangulTogglePresses++;

    public void PressKey(char key) => _keys.Append(char.ToLowerInvariant(key));
    public void Enter() => EnterPressed = true;

    internal bool TryDequeue(out PointerEvent e)
    {
        if (_events.TryDequeue(out e))
        {
            PointerPosition = e.Position;
            PointerHeld = e.Phase != PointerPhase.Up && (e.Phase == PointerPhase.Down || PointerHeld);
            return true;
        }
        return false;
    }

    internal void BeginFrame()
    {
        BackPressed = _backPresses > 0;
        if (BackPressed)
            _backPresses--;
        WheelNotches = _wheel;
        _wheel = 0;
    }

    /// <summary>A layer took this frame's back press: nothing else sees it.</summary>
    internal void TakeBack() => BackPressed = false;

    internal void EndFrame()
    {
        BackPressed = false;
        _typed.Clear();
        _edits.Clear();
        _keys.Clear();
        BackspaceCount = 0;
        HangulTogglePresses = 0;
        EnterPressed = false;
        WheelNotches = 0;
    }
}
