/*
 * Checks the hero's four skills: two bought buffs, the archangel mode and the judgement sword,
 * with their timers, panels and automatic start. A skill is started through SkillManager or a
 * button, which writes durations and cooldowns into Data. TimeManager then counts those down once
 * a second and updates texts, panels and effects, so the tests run the scene for a chosen time and
 * compare both sides. A timer at -1 is idle. In the clock's arrays index 1 is the damage buff, 2
 * the archangel and 3 the sword, while the cooldown arrays start at the archangel.
 */
using IdleAngel.Game.Combat;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Growth;

namespace IdleAngel.Game.Tests.Combat;

public sealed class SkillTests : GrowthFixture
{
    /// <summary>
    /// Valid only once a test has started the scene, so the tests read it after Start or
    /// StartQuiet.
    /// </summary>
    private SkillManager Skills => SkillManager.Instance!;

    private TimeManager Clock => Scene.FindObjectOfType<TimeManager>()!;

    /// <summary>
    /// Reads a label directly. The inherited Text takes a path instead, and the argument type
    /// decides which one is called.
    /// </summary>
    private static string Text(Engine.UI.Label? label) => label!.Text;

    [Fact]
    public void Two_speed_buffs_from_level_0_last_1799_and_1830_seconds_and_raise_the_running_speed()
    {
        // Pays for exactly two buffs at 50 each. The first adds 1800 s to the idle value of -1,
        // giving 1799; the second is bought at level 1 and adds 30 s more, 1830.
        Data.dia = 100;
        Start();
        var quests = new List<int>();
        EventManager.TutoQuestEvent += quests.Add;
        Skills.SpeedBuffSkill();
        Skills.SpeedBuffSkill();
        Assert.Equal(1799 + 1830, Data.skill_1_duration);
        Assert.Equal((2, 0, 2), (Data.skill_1_level, Data.dia, Data.speedBuffEnable));
        Assert.Equal(3.5f, Data.totalMoveSpeed);
        Assert.Equal("구매 완료", Notice);
        Assert.Equal([10, 10], quests);
        Assert.Equal(2, UpgradeSounds);
    }

    [Fact]
    public void At_level_60_a_buff_still_adds_an_hour_and_the_level_stays()
    {
        Data.dia = 50;
        // Level 60 is the cap. The purchase adds 1800 + 60 × 30 = 3600 s to the idle -1, which
        // gives 3599.
        Data.skill_2_level = 60;
        Start();
        Skills.DamageBuffSkill();
        Assert.Equal(3599, Data.skill_2_duration);
        Assert.Equal(60, Data.skill_2_level);
    }

    [Fact]
    public void Piled_up_buff_time_stops_at_the_largest_count_instead_of_wrapping_round_to_ended()
    {
        Data.dia = 50;
        // Adding 1800 s here would pass the largest int and wrap to a negative number, which the
        // clock would read as a buff that has ended. The sum is held at int.MaxValue instead.
        Data.skill_1_duration = int.MaxValue - 10;
        Start();
        Skills.SpeedBuffSkill();
        Assert.Equal(int.MaxValue, Data.skill_1_duration);
        Assert.Equal(2, Data.speedBuffEnable);
    }

    [Fact]
    public void Too_few_diamonds_are_refused_with_the_notice_and_nothing_changes()
    {
        // One diamond short of the price of 50.
        Data.dia = 49;
        StartQuiet();
        Skills.SpeedBuffSkill();
        Assert.Equal("다이아가 부족합니다.", Notice);
        Assert.Equal(1, MenuSounds);
        // The duration is -1 because the tick has marked the unused timer as idle, not because of
        // the refused purchase.
        Assert.Equal((49, 0, -1, 0), (Data.dia, Data.skill_1_level, Data.skill_1_duration, Data.speedBuffEnable));
    }

    [Fact]
    public void The_damage_buff_doubles_the_attack_until_the_tick_ends_it()
    {
        Data.dia = 50;
        StartQuiet();
        Assert.Equal(15f, Data.totalDamage);
        Skills.DamageBuffSkill();
        Assert.Equal((30f, 45f), (Data.totalDamage, Data.totalCriticalDamage));

        // The first tick already turned the stored 0 into "not running" (-1), so the buff lasts 1799 s.
        Step();
        var clock = Clock;
        Assert.Equal("29:59", Text(clock.DurationTexts[1]));
        Assert.False(clock.NoUseSkillPanels[1]!.ActiveSelf);
        Assert.True(clock.ActiveEffecfs[1]!.ActiveSelf);
        Run(1f);
        Assert.Equal("29:58", Text(clock.DurationTexts[1]));

        // From 2 the timer needs three beats to pass 1 and 0 and reach -1; 3.05 s covers them.
        // Zero is still a running second, and the attack falls back only at -1.
        Data.skill_2_duration = 2;
        Run(3.05f);
        Assert.Equal((-1, 1), (Data.skill_2_duration, Data.damageBuffEnable));
        Assert.Equal(15f, Data.totalDamage);
        Assert.Equal("", Text(clock.DurationTexts[1]));
        Assert.True(clock.NoUseSkillPanels[1]!.ActiveSelf);
    }

    [Fact]
    public void The_buff_panels_replace_each_other_and_buy_through_their_buttons()
    {
        Data.dia = 50;
        StartQuiet();
        Tap("SpeedBuffButton");
        Assert.True(Shown("SpeedPanel"));
        Tap("DamageBuffButton");
        Assert.True(Shown("DamagePanel"));
        Assert.False(Shown("SpeedPanel"));
        Tap(SkillInstaller.DamageBuyButton);
        // The one purchase takes the whole 50 diamonds, and the panel title must show the new
        // level without being reopened.
        Assert.Equal((1, 2, 0), (Data.skill_2_level, Data.damageBuffEnable, Data.dia));
        Assert.Equal("데미지 증가 (Lv. 1)", Text("DamagePanel/Title"));
    }

    [Fact]
    public void The_archangel_mode_runs_ten_seconds_and_one_a_level_and_cools_down_a_minute_less_the_relic()
    {
        // Level 3 gives 10 + 3 = 13 s of duration, and the relic at 10 cuts the 60 s cooldown to
        // 50 s.
        Data.skill_3_level = 3;
        SmartSecurity.SetInt("relic_up_5", 10);
        StartQuiet();
        Skills.SetAngel();
        Assert.Equal((13, 50), (Data.skill_3_duration, Data.skill_3_coolTime));
        Assert.Equal(1, Audio.Count(SoundNames.Angel));

        Step();
        var clock = Clock;
        Assert.True(Skills.AngelEffect!.ActiveSelf);
        Assert.Equal("13", Text(clock.DurationTexts[2]));
        Assert.Equal("50", Text(clock.CooltimeTexts[0]));
        Assert.True(clock.CooltimePanels[0]!.ActiveSelf);

        // A second start during the cooldown only shows the notice. The stored values read 12 and
        // 49, one below the texts, because a beat writes the text first and then counts down.
        Skills.SetAngel();
        Assert.Equal("쿨타임 입니다.", Notice);
        Assert.Equal((12, 49), (Data.skill_3_duration, Data.skill_3_coolTime));

        // From 12 down to -1 takes 13 beats. The cooldown needs 50 beats from 49, which the 13.5 s
        // here and the 37 s below cover together.
        Run(13.5f);
        Assert.Equal(-1, Data.skill_3_duration);
        Assert.False(Skills.AngelEffect.ActiveSelf);
        Assert.True(clock.NoUseSkillPanels[2]!.ActiveSelf);

        Run(37f);
        Assert.Equal(-1, Data.skill_3_coolTime);
        Assert.False(clock.CooltimePanels[0]!.ActiveSelf);
    }

    [Fact]
    public void The_judgement_sword_at_level_3_drops_8_swords_in_each_burst_and_every_one_is_a_critical_skill_hit()
    {
        Data.skill_4_level = 3;
        Data.minDamageLevel = 600; // every hit at its full total
        Start();
        // The spawner and the hero are switched off so that only the swords can take hit points
        // from the monster.
        Object("MonsterSpawn").SetActive(false);
        Object("Player").SetActive(false);
        // A monster held where one stands that fights the hero.
        var area = Object("SwordAOE").Position;
        var monster = Scene.Instantiate("Monster0", area, Object("Field")).GetComponent<Monster>()!;
        Step();
        // Set after the step, so that these values replace the ones the monster gave itself. A
        // round million is far more than 16 hits take, so it survives to be measured.
        monster.hp = monster.nowHp = 1e6f;
        // The monster counts as standing at the hero and its target is its own position, so it
        // stays under the swords.
        monster.isCollide = true;
        monster.MovePosition = area;
        monster.Owner.Position = area;

        Skills.StartSwordAOE();
        var effect = Skills.SwordAOE!;
        Assert.All(effect.Bursts, b => Assert.Equal(8, b.cycleCount));
        Assert.Equal(60, Data.skill_4_coolTime);
        Run(2.5f);
        // Level 3 drops 3 + 5 = 8 swords in a burst, and two bursts make 16. The damage below must
        // equal 16 full critical hits, so a single miss or ordinary hit fails the test.
        Assert.Equal(16, effect.Emitted);
        Assert.Equal(1e6f - 16 * Data.totalCriticalDamage, monster.nowHp);
    }

    [Fact]
    public void The_judgement_sword_shows_as_running_while_its_swords_fall_and_sounds_every_tenth_of_a_second()
    {
        Data.skill_4_level = 3;
        StartQuiet();
        Skills.StartSwordAOE();
        Step();
        var clock = Clock;
        Assert.True(clock.ActiveEffecfs[3]!.ActiveSelf);
        Assert.False(clock.NoUseSkillPanels[3]!.ActiveSelf);
        // The swords show for 1.2 s: 1.1 s is just inside and 1.3 s just past it. The last beat
        // sits on the edge, so 12 or 13 sounds are accepted.
        Run(1.1f);
        Assert.True(clock.ActiveEffecfs[3]!.ActiveSelf);
        Run(0.2f);
        Assert.False(clock.ActiveEffecfs[3]!.ActiveSelf);
        Assert.True(clock.NoUseSkillPanels[3]!.ActiveSelf);
        // (3 + 5) / 10 × 1.5 = 1.2 s of sound, a beat every 0.1 s from the start.
        Assert.InRange(Audio.Count(SoundNames.Sword), 12, 13);
        // The same formula at levels 0 and 10: 5 / 10 × 1.5 = 0.75 and 15 / 10 × 1.5 = 2.25.
        Assert.Equal(0.75f, TimeManager.SwordShownSeconds(0));
        Assert.Equal(2.25f, TimeManager.SwordShownSeconds(10));
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(0, 1f)]
    public void The_faint_skills_setting_draws_the_swords_at_alpha_0_3(int faint, float alpha)
    {
        SmartSecurity.SetInt("skillAlpha", faint);
        Start();
        Skills.StartSwordAOE();
        // Leaves time for the first sword to appear, since its sprite is what carries the alpha.
        Run(0.1f);
        var sword = Scene.Find(SwordAOE.SwordName)!;
        Assert.Equal(Engine.Rgba.White.WithAlpha(alpha), sword.Sprite!.Color);
    }

    [Fact]
    public void With_automatic_skills_on_the_tick_starts_both_skills_as_soon_as_they_are_ready_but_not_in_a_match()
    {
        SmartSecurity.SetInt(AutoSkill.Key, 1);
        Data.skill_3_coolTime = 2;
        Data.skill_4_coolTime = 30;
        Start();
        Assert.Equal(-1, Data.skill_3_duration);

        // Ready after two ticks; the start restarts the tick, whose first beat counts 10 and 60 down at once.
        Run(2.5f);
        Assert.Equal((9, 59), (Data.skill_3_duration, Data.skill_3_coolTime));

        Data.isPvp = true;
        // The cooldown runs out during the match and then stays at -1. A start would have set it
        // to 60, so -1 proves that the skill was held back.
        Data.skill_4_coolTime = 1;
        Run(2f);
        Assert.Equal(-1, Data.skill_4_coolTime);

        Data.isPvp = false;
        Run(1f);
        // A range, because the restart of the tick may already have counted the new 60 down by a
        // beat.
        Assert.InRange(Data.skill_4_coolTime, 58, 60);
    }

    [Fact]
    public void The_switch_flips_automatic_skills_and_shows_its_state()
    {
        StartQuiet();
        var auto = Object(nameof(AutoSkill)).GetComponent<AutoSkill>()!;
        Assert.True(auto.OffBg!.ActiveSelf);
        // The first tap stores 1 under the key and swaps the backgrounds; the second stores 0
        // again.
        Tap(nameof(AutoSkill));
        Assert.Equal(1, SmartSecurity.GetInt(AutoSkill.Key));
        Assert.True(auto.OnBg!.ActiveSelf);
        Assert.False(auto.OffText!.ActiveSelf);
        Tap(nameof(AutoSkill));
        Assert.Equal(0, SmartSecurity.GetInt(AutoSkill.Key));
        Assert.Equal(1, MenuSounds);
    }

    [Fact]
    public void An_impossible_archangel_time_clears_the_skill_and_advert_timers()
    {
        // Written straight to the store, so the oversized value is found when the game loads its
        // timers.
        Store.SetInt("skill_3_duration", 45);
        Data.skill_3_coolTime = 30;
        Data.skill_4_coolTime = 30;
        Data.diaAdsCooltime = 3000;
        Data.pvpAdsCooltime = 500;
        StartQuiet();
        Step();
        // The timers are cleared to 0, not to the idle -1.
        Assert.Equal((0, 0, 0, 0, 0), (Data.skill_3_duration, Data.skill_3_coolTime, Data.skill_4_coolTime, Data.diaAdsCooltime, Data.pvpAdsCooltime));
    }

    [Fact]
    public void Idle_timers_are_not_written_again_every_second()
    {
        SmartSecurity.SetInt("dailyQuest3", -1); // the seconds played today are counted until that quest is taken
        StartQuiet();
        // The first beats may still write, as they turn unused timers from 0 to -1. Counting
        // starts only after that has settled.
        Run(1.5f);
        var writes = 0;
        GamePlatform.Preferences = new WatchedStore(Store, () => writes++);
        Run(5f);
        // The preferences are shared static state, so the plain store goes back before the
        // assertion can throw.
        GamePlatform.Preferences = Store;
        Assert.Equal(0, writes);
    }

    /// <summary>
    /// Passes calls on to the real store and reports the three Set methods, so the game keeps its
    /// values while the writes are counted. Reads and deletes are not counted.
    /// </summary>
    private sealed class WatchedStore(IPreferenceStore inner, Action onWrite) : IPreferenceStore
    {
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { onWrite(); inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { onWrite(); inner.SetFloat(key, value); }
        public void SetString(string key, string value) { onWrite(); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
    }
}
