using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>Dresses the hero's body in the angel look while angel mode is on, and back in the worn outfit after.</summary>
public sealed class AngelSkin : Behaviour
{
    public const string Skin = "angel";

    private Animator? _animator;
    private readonly EventManager.EventWithBool _changeAngel;

    public AngelSkin() => _changeAngel = ChangeAngel;

    protected override void Awake() => _animator = Owner.GetComponent<Animator>();

    protected override void OnEnable()
    {
        EventManager.ChangeAngelEvent += _changeAngel;
        ChangeAngel(DataController.Instance.isAngel);
    }

    protected override void OnDisable() => EventManager.ChangeAngelEvent -= _changeAngel;

    private void ChangeAngel(bool isAngel)
    {
        if (_animator is null)
            return;
        var costume = GetComponent<HeroSkin>()?.Costume ?? 0;
        _animator.Skin = HeroSkin.BodySkin(costume, isAngel);
    }
}
