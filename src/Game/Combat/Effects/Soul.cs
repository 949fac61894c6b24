using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// The soul of a kill drop: it drifts toward the hero with the scrolling field and feeds the angel
/// gauge when his pick-up collider touches it (tag "Soul"); gone after 2 s otherwise.
/// </summary>
public sealed class Soul : Behaviour
{
    public const string SoulTag = "Soul";

    /// <summary>Kept for the field's look-up; the drift uses the hero's speed.</summary>
    public float speed = 4f;

    private Vector2 _position;
    private bool _pooled;
    private readonly Action _hideNow;

    public Soul() => _hideNow = HideNow;

    internal void MakePooled() => _pooled = true;

    /// <summary>The hero took <paramref name="soul"/>: it goes now (back to its pool when it has one).</summary>
    public static void Collect(SceneObject soul)
    {
        if (soul.GetComponent<Soul>() is { _pooled: true })
            soul.SetActive(false);
        else
            soul.Scene.Destroy(soul);
    }

    protected override void Start()
    {
        // Out of the jumping drop: the soul keeps its own line toward the hero.
        Owner.SetParent(null);
        _position = Owner.Position;
        if (_pooled)
            Invoke(_hideNow, 2f);
        else
            Destroy(Owner, 2f);
    }

    private void HideNow() => Owner.SetActive(false);

    protected override void Update()
    {
        var data = DataController.Instance;
        if (data.isRunning)
            _position.X -= Time.DeltaTime * 8f * data.totalMoveSpeed;
        else if (data.dashAttack)
            _position.X -= Time.DeltaTime * 8f * 5f;
        Owner.Position = _position;
    }
}
