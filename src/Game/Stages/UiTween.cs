using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Stages;

/// <summary>
/// Gives a UI animator's states a look: per state, opacity and a vertical offset over the state's
/// time, applied to every widget under the object. Outside any listed state the widgets keep the
/// rest opacity, so a banner or a fade is invisible until its state plays.
/// </summary>
public sealed class UiTween : Behaviour
{
    private readonly Dictionary<string, Curve> _curves = new(StringComparer.Ordinal);
    private readonly List<Widget> _widgets = new();
    private readonly List<Rgba> _baseColors = new();
    private Vector2 _restOffset;
    private bool _collected;

    public Animator? Animator { get; set; }

    /// <summary>Opacity while no listed state plays.</summary>
    public float RestAlpha { get; set; }

    /// <summary>Adds a state with its opacity keys (time, alpha) and an optional rise in pixels over the state.</summary>
    public UiTween AddState(string state, float rise, params (float Time, float Alpha)[] keys)
    {
        _curves[state] = new Curve(keys, rise);
        return this;
    }

    /// <summary>Current opacity, as drawn.</summary>
    public float Alpha { get; private set; }

    protected override void Start()
    {
        Collect();
        Apply();
    }

    protected override void LateUpdate()
    {
        // At rest nothing changes from frame to frame; most of the time a banner or fade is at rest.
        if (_atRest && (Animator is null || !_curves.ContainsKey(Animator.CurrentState) || Animator.IsFinished))
            return;
        Apply();
    }

    private bool _atRest;

    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        Owner.GetComponentsInChildren(_widgets, includeInactive: true);
        foreach (var w in _widgets)
            _baseColors.Add(w.Color);
        if (Owner.Rect is { } r)
            _restOffset = r.AnchoredPosition;
    }

    /// <summary>Recomputes the look now (the animator may have changed state in this frame).</summary>
    public void Apply()
    {
        Collect();
        var alpha = RestAlpha;
        var rise = 0f;
        var playing = false;
        if (Animator is { } a && _curves.TryGetValue(a.CurrentState, out var curve))
        {
            playing = !a.IsFinished;
            var t = a.StateTime;
            alpha = curve.AlphaAt(t);
            var length = a.CurrentClip?.Length ?? 1f;
            rise = curve.Rise * Math.Clamp(t / length, 0f, 1f);
        }
        Alpha = alpha;
        for (var i = 0; i < _widgets.Count; i++)
            _widgets[i].Color = _baseColors[i].WithAlpha(_baseColors[i].Alpha * alpha);
        if (Owner.Rect is { } r)
            r.AnchoredPosition = _restOffset - new Vector2(0, rise);
        _atRest = !playing;
    }

    private sealed class Curve((float Time, float Alpha)[] keys, float rise)
    {
        public float Rise { get; } = rise;

        public float AlphaAt(float t)
        {
            if (keys.Length == 0)
                return 1f;
            if (t <= keys[0].Time)
                return keys[0].Alpha;
            for (var i = 1; i < keys.Length; i++)
            {
                if (t <= keys[i].Time)
                {
                    var (t0, a0) = keys[i - 1];
                    var (t1, a1) = keys[i];
                    return t1 <= t0 ? a1 : a0 + (a1 - a0) * (t - t0) / (t1 - t0);
                }
            }
            return keys[^1].Alpha;
        }
    }
}
