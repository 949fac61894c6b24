using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The game scene's clock, its tick half: once a second it counts the skill durations, the skill
/// cooldowns and the two advert cooldowns down and the seconds played today up. The skill
/// buttons' covers and the skills that fire by themselves come with the skills.
/// </summary>
public sealed partial class TimeManager : Behaviour
{
    /// <summary>Ticks since the last memory reclaim, 0 to 599.</summary>
    public int gcTime;

    public void TimeForOneSec()
    {
        var data = DataController.Instance;
        if (data.diaAdsCooltime > 0)
            data.diaAdsCooltime--;
        if (data.pvpAdsCooltime > 0)
            data.pvpAdsCooltime--;
        var played = SmartSecurity.GetInt("dailyQuest3");
        if (played != -1)
            SmartSecurity.SetInt("dailyQuest3", played + 1);

        if (data.skill_1_duration <= 0)
        {
            data.speedBuffEnable = 0;
            data.skill_1_duration = -1;
            data.SetSpeed();
        }
        else
        {
            data.skill_1_duration--;
        }
        if (data.skill_2_duration <= 0)
        {
            data.damageBuffEnable = 1;
            data.skill_2_duration = -1;
            data.SetDamage();
        }
        else
        {
            data.skill_2_duration--;
        }
        data.skill_3_duration = data.skill_3_duration <= 0 ? -1 : data.skill_3_duration - 1;
        data.skill_3_coolTime = data.skill_3_coolTime <= 0 ? -1 : data.skill_3_coolTime - 1;
        data.skill_4_coolTime = data.skill_4_coolTime <= 0 ? -1 : data.skill_4_coolTime - 1;

        if (data.skill_3_duration >= 40)
        {
            data.skill_3_duration = 0;
            data.skill_3_coolTime = 0;
            data.skill_4_coolTime = 0;
            data.diaAdsCooltime = 0;
            data.pvpAdsCooltime = 0;
        }

        if (++gcTime >= 600)
            gcTime = 0;
    }

    /// <summary>A skill started: the tick starts over from now.</summary>
    public void ResetTimeStart()
    {
        CancelInvoke(TimeForOneSec);
        InvokeRepeating(TimeForOneSec, 0f, 1f);
    }

    public void StartSwordSKill() => ResetTimeStart();

    public void SwordSkillDuration() { }
}
