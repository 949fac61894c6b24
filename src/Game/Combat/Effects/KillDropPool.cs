using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// Hands out the kill drops again instead of making and destroying one per kill. A drop is free
/// once it and its soul are hidden (coins go with the drop); a drop whose parts were destroyed by
/// other means is left to the scene and replaced by a new one.
/// </summary>
public sealed class KillDropPool : Behaviour
{
    private readonly Dictionary<string, List<DropGold>> _drops = new(StringComparer.Ordinal);

    /// <summary>Drops this pool has made in all.</summary>
    public int Created { get; private set; }

    /// <summary>
    /// Shows the drop of <paramref name="template"/> at <paramref name="position"/>: a free one of
    /// the scene's pool, else a new one; a plain new object when the scene has no pool.
    /// </summary>
    public static SceneObject Spawn(Scene scene, string template, Vector2 position)
    {
        var pool = scene.Managers.Get<KillDropPool>();
        return pool is null ? scene.Instantiate(template, position) : pool.Take(template, position);
    }

    public SceneObject Take(string template, Vector2 position)
    {
        if (!_drops.TryGetValue(template, out var list))
            _drops[template] = list = new List<DropGold>();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var drop = list[i];
            if (drop.IsBroken)
            {
                list.RemoveAt(i);
                continue;
            }
            if (drop.IsFree)
            {
                drop.Reuse(position);
                return drop.Owner;
            }
        }

        var root = Scene.Instantiate(template, position);
        var made = root.GetComponent<DropGold>();
        if (made is not null)
        {
            made.MakePooled();
            list.Add(made);
            Created++;
        }
        return root;
    }
}
