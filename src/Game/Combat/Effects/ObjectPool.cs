using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// One entry of the pool: items made from one template, handed out first-in first-out.
/// A plain record, not a scene object.
/// </summary>
public sealed class PooledObject
{
    public PooledObject(string poolItemName, Template template, int poolCount)
    {
        this.poolItemName = poolItemName;
        this.template = template;
        this.poolCount = poolCount;
        poolList = new Queue<SceneObject>(Math.Max(poolCount, 1) * 2);
    }

    /// <summary>The name items are asked for by (exact, case-sensitive).</summary>
    public readonly string poolItemName;

    public readonly Template template;

    /// <summary>Items made in advance.</summary>
    public int poolCount;

    /// <summary>Idle items, oldest first.</summary>
    public readonly Queue<SceneObject> poolList;

    /// <summary>Items this entry has made in all; grows when the entry runs dry.</summary>
    public int Created { get; private set; }

    public void Initialize(SceneObject parent)
    {
        for (var i = 0; i < poolCount; i++)
            poolList.Enqueue(CreateItem(parent));
    }

    public SceneObject CreateItem(SceneObject parent)
    {
        var scene = parent.Scene;
        SceneObject item = null!;
        // Hidden before anything wakes: an idle item must not play its effect (or its sound) once.
        scene.Build(() =>
        {
            item = scene.Instantiate(template, Vector2.Zero, parent);
            item.Name = poolItemName;
            item.SetActive(false);
        });
        Created++;
        return item;
    }

    /// <summary>The oldest idle item, still hidden; a new one is made first when none is idle.</summary>
    public SceneObject PopFromPool(SceneObject parent)
    {
        if (poolList.Count == 0)
            poolList.Enqueue(CreateItem(parent));
        return poolList.Dequeue();
    }

    public void PushToPool(SceneObject item, SceneObject parent)
    {
        item.SetActive(false);
        item.SetParent(parent, keepWorldPosition: false);
        poolList.Enqueue(item);
    }
}

/// <summary>
/// Recycles the short-lived combat objects (sparks, damage numbers, skill hits, tap ripples) by
/// template name instead of making and destroying one per hit. Idle items are hidden children of the pool.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    public const string NoMatchWarning = "There's no matched pool list.";

    public readonly List<PooledObject> objectPool = new();

    private bool _initialized;

    /// <summary>
    /// Adds an entry for the template registered in the scene under <paramref name="itemName"/> and,
    /// once the pool is awake, makes its <paramref name="poolCount"/> items at once.
    /// </summary>
    public PooledObject AddEntry(string itemName, int poolCount, Template? template = null)
    {
        var entry = new PooledObject(itemName, template ?? Scene.Templates.Get(itemName), poolCount);
        objectPool.Add(entry);
        if (_initialized)
            entry.Initialize(Owner);
        return entry;
    }

    protected override void Awake()
    {
        _initialized = true;
        foreach (var entry in objectPool)
            entry.Initialize(Owner);
    }

    public PooledObject? GetPoolItem(string itemName)
    {
        var list = objectPool;
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].poolItemName, itemName, StringComparison.Ordinal))
                return list[i];
        return null;
    }

    /// <summary>An idle item of the entry (still hidden: the caller places and shows it), or null with a warning.</summary>
    public SceneObject? PopFromPool(string itemName, SceneObject? parent = null)
    {
        var entry = GetPoolItem(itemName);
        if (entry is null)
        {
            EngineLog.Write(NoMatchWarning);
            return null;
        }
        return entry.PopFromPool(parent ?? Owner);
    }

    /// <summary>Hides the item and puts it back under <paramref name="parent"/> (the pool when none); false for an unknown name.</summary>
    public bool PushToPool(string itemName, SceneObject item, SceneObject? parent = null)
    {
        var entry = GetPoolItem(itemName);
        if (entry is null)
        {
            EngineLog.Write(NoMatchWarning);
            return false;
        }
        entry.PushToPool(item, parent ?? Owner);
        return true;
    }
}
