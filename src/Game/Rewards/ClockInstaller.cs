using IdleAngel.Engine;
using IdleAngel.Game.Combat;

namespace IdleAngel.Game.Rewards;

/// <summary>Puts the clock into the game scene, wired to the skill buttons' covers and countdowns.</summary>
public static class ClockInstaller
{
    public static TimeManager Install(Scene scene, SkillWidgets skills)
    {
        TimeManager clock = null!;
        scene.Build(() =>
        {
            clock = scene.CreateObject("TimeManager").AddComponent<TimeManager>();
            clock.NoUseSkillPanels = [.. skills.NoUseSkillPanels];
            clock.ActiveEffecfs = [.. skills.ActiveEffects];
            clock.DurationTexts = [.. skills.DurationTexts];
            clock.CooltimePanels = [.. skills.CooltimePanels];
            clock.CooltimeTexts = [.. skills.CooltimeTexts];
        });
        return clock;
    }
}
