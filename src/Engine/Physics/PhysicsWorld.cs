using System.Numerics;

namespace IdleAngel.Engine.Physics;

/// <summary>
/// Box overlap queries by layer and trigger contacts between colliders, checked once per fixed step.
/// A pair makes contact when at least one of its colliders is a trigger and their layers collide.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<SceneObject> _objects = new();
    private readonly HashSet<SceneObject> _tracked = new();
    private readonly List<Behaviour> _listeners = new();
    private readonly HashSet<long> _contacts = new();
    private readonly HashSet<long> _current = new();
    private readonly List<long> _ended = new();
    private readonly List<int> _listening = new();
    private readonly Dictionary<int, SceneObject> _byId = new();
    private readonly uint[] _collisionMask = new uint[32];

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        Array.Fill(_collisionMask, uint.MaxValue);
    }

    public static int Mask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers)
            m |= 1 << l;
        return m;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore)
        {
            _collisionMask[a] &= ~(1u << b);
            _collisionMask[b] &= ~(1u << a);
        }
        else
        {
            _collisionMask[a] |= 1u << b;
            _collisionMask[b] |= 1u << a;
        }
    }

    public bool LayersCollide(int a, int b) => (_collisionMask[a] & (1u << b)) != 0;

    /// <summary>Fills <paramref name="results"/> with live colliders on the masked layers overlapping the box; returns the count.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, int layerMask, List<Collider> results)
    {
        results.Clear();
        for (var i = 0; i < _objects.Count; i++)
        {
            var c = _objects[i].Collider;
            if (c is null || !c.IsLive || (layerMask & (1 << c.Owner.Layer)) == 0)
                continue;
            if (c.Overlaps(center, size))
                results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first live collider on the masked layers overlapping the box, or null.</summary>
    public Collider? OverlapBoxFirst(Vector2 center, Vector2 size, int layerMask)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var c = _objects[i].Collider;
            if (c is not null && c.IsLive && (layerMask & (1 << c.Owner.Layer)) != 0 && c.Overlaps(center, size))
                return c;
        }
        return null;
    }

    /// <summary>The topmost (latest created) live collider under a world point, for taps.</summary>
    public Collider? HitPoint(Vector2 point, int layerMask = ~0)
    {
        for (var i = _objects.Count - 1; i >= 0; i--)
        {
            var c = _objects[i].Collider;
            if (c is not null && c.IsLive && (layerMask & (1 << c.Owner.Layer)) != 0 && c.Contains(point))
                return c;
        }
        return null;
    }

    internal void Track(SceneObject o)
    {
        if (_tracked.Add(o))
        {
            _objects.Add(o);
            _byId[o.Id] = o;
        }
    }

    internal void Untrack(SceneObject o)
    {
        if (_tracked.Remove(o))
        {
            _objects.Remove(o);
            // Contacts with a destroyed object end silently: its behaviours are gone.
            _byId.Remove(o.Id);
        }
    }

    internal void RegisterListener(Behaviour b) => _listeners.Add(b);

    internal void Compact() => _listeners.RemoveAll(static b => b.Destroyed);

    internal void StepTriggers()
    {
        if (_listeners.Count == 0 && _contacts.Count == 0)
            return;
        _current.Clear();
        // Only pairs with a trigger listener on at least one side can raise anything, so only they
        // are checked: each object against the listeners after it, a listener against everyone
        // after it. Pairs still come in the order of the full i < j scan.
        var n = _objects.Count;
        _listening.Clear();
        // Hidden listeners (pooled objects) take no part; what a callback shows or adds in this
        // step takes part from the next one.
        for (var i = 0; i < n; i++)
            if (_objects[i].TriggerListeners > 0 && _objects[i].Collider is { IsLive: true })
                _listening.Add(i);
        var nextListener = 0;
        for (var i = 0; i < n; i++)
        {
            while (nextListener < _listening.Count && _listening[nextListener] <= i)
                nextListener++;
            var a = _objects[i].Collider;
            if (a is null || !a.IsLive)
                continue;
            if (_objects[i].TriggerListeners > 0)
            {
                for (var j = i + 1; j < n; j++)
                    CheckPair(a, _objects[j].Collider);
            }
            else
            {
                for (var k = nextListener; k < _listening.Count; k++)
                    CheckPair(a, _objects[_listening[k]].Collider);
            }
        }
        _ended.Clear();
        foreach (var key in _contacts)
            if (!_current.Contains(key))
                _ended.Add(key);
        foreach (var key in _ended)
        {
            _contacts.Remove(key);
            if (_byId.TryGetValue((int)(key >> 32), out var oa) && _byId.TryGetValue((int)key, out var ob)
                && oa.Collider is { } ca && ob.Collider is { } cb)
            {
                Send(ca, cb, 2);
                Send(cb, ca, 2);
            }
        }
    }

    private void CheckPair(Collider a, Collider? b)
    {
        if (b is null || !b.IsLive || !(a.IsTrigger || b.IsTrigger))
            return;
        if (!LayersCollide(a.Owner.Layer, b.Owner.Layer))
            return;
        if (!a.Overlaps(b.Center, b.Size))
            return;
        var key = Key(a.Owner.Id, b.Owner.Id);
        _current.Add(key);
        if (_contacts.Add(key))
        {
            Send(a, b, 0);
            Send(b, a, 0);
        }
        else
        {
            Send(a, b, 1);
            Send(b, a, 1);
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Send(Collider self, Collider other, int phase)
    {
        var list = self.Owner.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.WantsTriggers || !b.IsActiveAndEnabled)
                continue;
            try
            {
                switch (phase)
                {
                    case 0: b.OnTriggerEnter(other); break;
                    case 1: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _scene.ReportError(b, phase switch { 0 => nameof(Behaviour.OnTriggerEnter), 1 => nameof(Behaviour.OnTriggerStay), _ => nameof(Behaviour.OnTriggerExit) } + " with " + other.Owner.Name, e);
            }
        }
    }
}
