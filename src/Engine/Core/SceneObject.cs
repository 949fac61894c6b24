using System.Numerics;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine;

/// <summary>
/// An object of a scene: a name, tag and layer, a place in the parent/child tree, a position,
/// and the behaviours that give it life. World positions are in world units with y up;
/// UI objects carry a <see cref="RectTransform"/> in virtual pixels instead.
/// </summary>
public sealed class SceneObject
{
    private static int _nextId;
    private readonly List<Behaviour> _behaviours = new(2);
    private readonly List<SceneObject> _children = new(0);
    private bool _activeSelf = true;
    private Vector2 _localPosition;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0..31, used by overlap queries and trigger filtering.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Name of the template this object was made from, if any (pools use it).</summary>
    public string? TemplateName { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this object itself is switched on.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Switched on, and so is every ancestor.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>World position: local position plus the parent's world position.</summary>
    public Vector2 Position
    {
        get => Parent is null ? _localPosition : Parent.Position + _localPosition;
        set => _localPosition = Parent is null ? value : value - Parent.Position;
    }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>
    /// Local angles in degrees about x, y and z. The host turns a picture by z (added up from the
    /// parents), and narrows it by the cosine of y (a turn about the upright axis, seen edge-on at 90).
    /// </summary>
    public Vector3 Rotation { get; set; }

    /// <summary>The z angle in world space: this object's and its parents' added up.</summary>
    public float WorldAngleZ
    {
        get
        {
            var z = Rotation.Z;
            for (var p = Parent; p is not null; p = p.Parent)
                z += p.Rotation.Z;
            return z;
        }
    }

    /// <summary>Axis-aligned box, or null when the object takes no part in queries.</summary>
    public Collider? Collider
    {
        get => _collider;
        set
        {
            _collider = value;
            if (value is not null)
            {
                value.Owner = this;
                Scene.Physics.Track(this);
            }
        }
    }

    private Collider? _collider;

    /// <summary>Present on UI objects.</summary>
    public RectTransform? Rect { get; set; }

    /// <summary>What the host draws for this object in the world; null draws nothing.</summary>
    public SpriteRenderer? Sprite { get; set; }

    /// <summary>Draw order among siblings of the UI tree and within world sorting ties.</summary>
    public int SiblingIndex => Parent is null ? Scene.RootIndex(this) : Parent._children.IndexOf(this);

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        AddBehaviour(b);
        return b;
    }

    public Behaviour AddBehaviour(Behaviour b)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed");
        b.Owner = this;
        _behaviours.Add(b);
        Scene.OnBehaviourAdded(b);
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in _behaviours)
            if (b is T t && !b.Destroyed)
                return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
                return own;
        }
        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var b in _behaviours)
            if (b is T t && !b.Destroyed)
                results.Add(t);
        foreach (var c in _children)
            c.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Finds a descendant by name; a path "a/b" walks down level by level.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null)
                return FindDeep(path);
            current = next;
        }
        return current;
    }

    private SceneObject? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name && !c.IsDestroyed)
                return c;
            var d = c.FindDeep(name);
            if (d is not null)
                return d;
        }
        return null;
    }

    /// <summary>Moves this object under a new parent (null: the scene root), keeping its world position unless told otherwise.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        var world = Position;
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent._children.Remove(this);
        Parent = parent;
        if (parent is null)
            Scene.AddRoot(this);
        else
            parent._children.Add(this);
        if (keepWorldPosition)
            Position = world;
        Scene.RefreshActive(this);
    }

    /// <summary>Moves this object to the end of its siblings, so it draws on top.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
            Scene.AddRoot(this);
        }
        else
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    internal bool ComputeActiveInHierarchy() => _activeSelf && !IsDestroyed && (Parent is null || Parent.ActiveInHierarchy);

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal List<Behaviour> BehaviourList => _behaviours;

    /// <summary>Behaviours here that take trigger contacts; physics checks only pairs with one.</summary>
    internal int TriggerListeners;
    internal List<SceneObject> ChildList => _children;

    internal bool DestroyRequested;

    internal void SetParentInternal(SceneObject parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachFromParent()
    {
        if (Parent is null)
            Scene.RemoveRoot(this);
        else
            Parent._children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
