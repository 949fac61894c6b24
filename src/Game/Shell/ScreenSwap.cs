using IdleAngel.Engine;

namespace IdleAngel.Game.Shell;

/// <summary>
/// Takes the main screen away while a side mode (a PVP match) has the whole screen, and gives
/// back exactly what was showing. Every child of <see cref="Root"/> is hidden except the kept
/// ones; hidden objects stop their timers, so the scene's managers live on objects of their own.
/// </summary>
public sealed class ScreenSwap
{
    private readonly List<SceneObject> _hidden = new();

    /// <summary>The object whose children make up the screen (the canvas).</summary>
    public SceneObject? Root { get; set; }

    /// <summary>Children that stay: the side mode's own screen, the notice, the damage numbers.</summary>
    public List<SceneObject> Keep { get; } = new();

    public bool IsHidden { get; private set; }

    public void Hide()
    {
        if (IsHidden || Root is null)
            return;
        IsHidden = true;
        var children = Root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !Keep.Contains(child))
                _hidden.Add(child);
        }
        foreach (var child in _hidden)
            child.SetActive(false);
    }

    public void Show()
    {
        if (!IsHidden)
            return;
        IsHidden = false;
        foreach (var child in _hidden)
        {
            if (!child.IsDestroyed)
                child.SetActive(true);
        }
        _hidden.Clear();
    }
}
