using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.App.Automation;

/// <summary>
/// Plays a script into a scene as a player would: taps and holds become pointer events at the
/// widget's centre, typing goes through the input state, so whatever covers a widget catches the
/// tap as it would for a finger. Runs on game time; at most one input action per frame, so an
/// action sees what the previous one opened.
/// </summary>
public sealed class ScriptRunner
{
    private const double Epsilon = 1e-9;
    private readonly IReadOnlyList<ScriptAction> _actions;
    private readonly Action<string> _output;
    private int _next;
    private double _due;
    private Vector2? _heldAt;
    private double _releaseAt;
    private System.Diagnostics.Stopwatch? _until;

    public ScriptRunner(IReadOnlyList<ScriptAction> actions, Action<string> output)
    {
        _actions = actions;
        _output = output;
    }

    /// <summary>Every action ran and the last wait is over.</summary>
    public bool IsFinished(double now) => _next >= _actions.Count && _heldAt is null && now + Epsilon >= _due;

    /// <summary>Line of the next action not yet run (0 when finished).</summary>
    public int NextLine => _next < _actions.Count ? _actions[_next].Line : 0;

    /// <summary>Runs what is due before the next frame. Throws <see cref="ScriptException"/> for a name not on screen.</summary>
    public void BeforeTick(Scene scene, double now)
    {
        if (_heldAt is { } held && now + Epsilon >= _releaseAt)
        {
            scene.Input.PointerUp(held);
            _heldAt = null;
            return; // the release is this frame's action
        }
        while (_next < _actions.Count && _heldAt is null && now + Epsilon >= _due)
        {
            var a = _actions[_next++];
            switch (a.Verb)
            {
                case ScriptVerb.Wait:
                    _due = Math.Max(_due, now) + a.Seconds;
                    continue;
                case ScriptVerb.Dump:
                    _output(Reports.Dump(scene, a.Line, now));
                    continue;
                case ScriptVerb.Tap:
                    {
                        var p = Locate(scene, a);
                        scene.Input.PointerDown(p);
                        scene.Input.PointerUp(p);
                        return;
                    }
                case ScriptVerb.Hold:
                    {
                        var p = Locate(scene, a);
                        scene.Input.PointerDown(p);
                        _heldAt = p;
                        _releaseAt = now + a.Seconds;
                        _due = _releaseAt;
                        return;
                    }
                case ScriptVerb.Type:
                    {
                        var p = Locate(scene, a);
                        scene.Input.PointerDown(p);
                        scene.Input.PointerUp(p);
                        scene.Input.Type(a.Text);
                        return;
                    }
                case ScriptVerb.Back:
                    scene.Input.PressBack();
                    return;
                case ScriptVerb.Slide:
                    {
                        var r = SliderRect(scene, a);
                        var p = new Vector2(r.X + (float)a.Seconds * r.Width, r.Y + r.Height * 0.5f);
                        scene.Input.PointerDown(p);
                        scene.Input.PointerUp(p);
                        return;
                    }
                case ScriptVerb.Until:
                    {
                        // Real time: a headless run's frames race ahead of the server's answers.
                        if (IsActionable(scene, a.Name))
                        {
                            _until = null;
                            continue;
                        }
                        _until ??= System.Diagnostics.Stopwatch.StartNew();
                        if (_until.Elapsed.TotalSeconds > a.Seconds)
                            throw new ScriptException(a.Line, $"'{a.Name}' was not on screen within {a.Seconds:0.###} s");
                        _next--;
                        return;
                    }
            }
        }
    }

    private static RectF SliderRect(Scene scene, ScriptAction a)
    {
        RectF? found = null;
        scene.Walk(o =>
        {
            if (found is null && o.Name == a.Name && o.GetComponent<Slider>() is { IsActiveAndEnabled: true } s)
                found = s.Rect;
        });
        return found ?? throw new ScriptException(a.Line, scene.Find(a.Name, includeInactive: true) is null
            ? $"no visible slider named '{a.Name}'" : WhyNotVisible(scene, a.Name));
    }

    /// <summary>
    /// A widget of that name or text is visible and nothing else catches a tap at its centre
    /// (a busy overlay, a panel on top), so a tap or typing would reach it.
    /// </summary>
    public static bool IsActionable(Scene scene, string name)
    {
        if (FindObject(scene, name) is not { } found)
            return false;
        if (found.Target.Rect is null)
            return true;
        var hit = scene.Ui.HitTest(found.Point);
        if (hit is null || IsRelated(hit, found.Target))
            return true;
        // Something else catches taps there: the target is covered only if that lies above it.
        int order = 0, targetAt = -1, hitAt = -1;
        scene.Walk(o =>
        {
            if (o == found.Target)
                targetAt = order;
            if (o == hit)
                hitAt = order;
            order++;
        });
        return hitAt < targetAt;
    }

    private static bool IsRelated(SceneObject a, SceneObject b)
    {
        for (var o = a; o is not null; o = o.Parent)
            if (o == b)
                return true;
        for (var o = b; o is not null; o = o.Parent)
            if (o == a)
                return true;
        return false;
    }

    private static Vector2 Locate(Scene scene, ScriptAction a) =>
        FindTarget(scene, a.Name) ?? throw new ScriptException(a.Line, WhyNotVisible(scene, a.Name));

    /// <summary>
    /// Names the closed panel a hidden widget is in, so the script can open it first as a player
    /// would (a script never reaches into a closed panel).
    /// </summary>
    private static string WhyNotVisible(Scene scene, string name)
    {
        var hidden = scene.Find(name, includeInactive: true);
        if (hidden is null)
            return $"no visible widget named or showing '{name}'";
        SceneObject? closed = null;
        for (var o = hidden; o is not null; o = o.Parent)
            if (!o.ActiveSelf)
                closed = o;
        if (closed is null || closed == hidden)
            return $"the widget '{name}' is hidden";
        return $"the widget '{name}' is inside the closed panel '{closed.Name}': open that panel first";
    }

    /// <summary>
    /// The virtual-pixel point to touch for a name: a visible object of that name (UI rect centre,
    /// or a world object through the camera), else a label, button or text box showing that text.
    /// A widget in a scrolled list is scrolled into view first, as a finger would drag it there.
    /// </summary>
    public static Vector2? FindTarget(Scene scene, string name) => FindObject(scene, name)?.Point;

    private static (SceneObject Target, Vector2 Point)? FindObject(Scene scene, string name)
    {
        SceneObject? named = null;
        SceneObject? shown = null;
        scene.Walk(o =>
        {
            if (named is not null)
                return;
            if (o.Name == name)
            {
                if (ScriptButton(o) is not null || o.Rect is not null || o.Sprite is { Visible: true })
                    named = o;
                return;
            }
            if (shown is null && o.Rect is not null && Shows(o, name))
                shown = o;
        });
        if (named is not null)
        {
            // A widget that stands for its button (an upgrade row) is pressed on that button.
            if (ScriptButton(named) is { } button)
            {
                Reveal(named);
                return (button.Owner, Reveal(button.Owner).Center);
            }
            if (named.Rect is not null)
                return (named, Reveal(named).Center);
            return (named, scene.Camera.WorldToScreen(named.Position));
        }
        return shown is null ? null : (shown, Reveal(shown).Center);
    }

    private static RectF Reveal(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll)
                scroll.Reveal(o);
        return o.Rect!.WorldRect;
    }

    private static Button? ScriptButton(SceneObject o)
    {
        foreach (var b in o.Behaviours)
            if (b is IScriptButton { Button: { IsActiveAndEnabled: true } button } && b.IsActiveAndEnabled)
                return button;
        return null;
    }

    private static bool Shows(SceneObject o, string text)
    {
        foreach (var b in o.Behaviours)
        {
            if (!b.IsActiveAndEnabled)
                continue;
            if (b is Label l && l.PlainText.Trim() == text)
                return true;
            if (b is TextInput t && (t.Text == text || (t.Text.Length == 0 && t.Placeholder == text)))
                return true;
        }
        return false;
    }
}
