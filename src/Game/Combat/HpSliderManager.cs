using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The one hit-point bar of the current monster, with a trailing bar that catches up after each hit.
/// </summary>
public sealed class HpSliderManager : Singleton<HpSliderManager>
{
    /// <summary>The bar's container, shown only while the monster is hurt and alive.</summary>
    public SceneObject? HpSliderObject;

    /// <summary>The bar, in hit points.</summary>
    public Slider? HpSlider;

    /// <summary>The trailing bar, as a fraction 0 to 1.</summary>
    public Image? FollowHpSlider;

    public float hp;
    public float nowHp;
    public float followNowHp;

    /// <summary>The trailing bar's current speed, as a fraction of <see cref="hp"/> per frame.</summary>
    public float gage_speed = 0.01f;

    private readonly EventManager.EventWithInt _monsterDie;

    public HpSliderManager() => _monsterDie = MonsterDie;

    /// <summary>The scene's bar, or null without a warning when the scene has none (a bare fight).</summary>
    internal static HpSliderManager? Find(Scene scene) => scene.Managers.Get<HpSliderManager>();

    protected override void OnEnable() => EventManager.MonsterDieEvent += _monsterDie;

    protected override void OnDisable() => EventManager.MonsterDieEvent -= _monsterDie;

    public void SetHpOnEnable(float monsterHp)
    {
        hp = monsterHp;
        nowHp = monsterHp;
        followNowHp = monsterHp;
        if (HpSlider is not null)
        {
            HpSlider.MaxValue = monsterHp;
            HpSlider.Value = monsterHp;
        }
        if (FollowHpSlider is not null)
            FollowHpSlider.FillAmount = 1f;
        gage_speed = 0.01f;
    }

    public void OnDamaged(float damage)
    {
        nowHp -= damage;
        if (HpSlider is not null)
            HpSlider.Value = nowHp;
    }

    public void MonsterDie(int i)
    {
        nowHp = 0f;
        HpSliderObject?.SetActive(false);
    }

    protected override void Update()
    {
        HpSliderObject?.SetActive(nowHp > 0f && nowHp != hp);
        if (nowHp < followNowHp)
        {
            gage_speed += 0.002f;
            followNowHp -= gage_speed * hp;
            if (FollowHpSlider is not null)
                FollowHpSlider.FillAmount = hp > 0f ? followNowHp / hp : 0f;
        }
        else
        {
            gage_speed = 0.01f;
        }
    }
}
