namespace IdleAngel.Game.State;

// The persistent properties: each one protected store key of the same name. Every read is a
// verified read with the default shown; every write is one protected write, durable at once.
public sealed partial class DataController
{
    /// <summary>Seconds until the free-diamond advert may be shown again (set to 3600 after use, counted down once a second).</summary>
    public int diaAdsCooltime
    {
        get => SmartSecurity.GetInt("diaAdsCooltime", 0);
        set => SmartSecurity.SetInt("diaAdsCooltime", value);
    }

    /// <summary>Seconds until the PVP-ticket advert may be shown again (600 after use).</summary>
    public int pvpAdsCooltime
    {
        get => SmartSecurity.GetInt("pvpAdsCooltime", 0);
        set => SmartSecurity.SetInt("pvpAdsCooltime", value);
    }

    /// <summary>PVP match tickets left today (reset to 5 each day).</summary>
    public int pvpCount
    {
        get => SmartSecurity.GetInt("pvpCount", 5);
        set => SmartSecurity.SetInt("pvpCount", value);
    }

    /// <summary>PVP matches played today, counted up to 150 (reset to 0 each day).</summary>
    public int pvpCount2
    {
        get => SmartSecurity.GetInt("pvpCount2", 0);
        set => SmartSecurity.SetInt("pvpCount2", value);
    }

    /// <summary>Gold, the soft currency.</summary>
    public float gold
    {
        get => SmartSecurity.GetFloat("gold", 0f);
        set => SmartSecurity.SetFloat("gold", value);
    }

    /// <summary>Diamonds, the premium currency.</summary>
    public int dia
    {
        get => SmartSecurity.GetInt("dia", 0);
        set => SmartSecurity.SetInt("dia", value);
    }

    /// <summary>Reinforce stones (equipment upgrade material).</summary>
    public int reinforceStone
    {
        get => SmartSecurity.GetInt("reinforceStone", 0);
        set => SmartSecurity.SetInt("reinforceStone", value);
    }

    /// <summary>Magic stones (skill upgrade material).</summary>
    public int magicalStone
    {
        get => SmartSecurity.GetInt("magicalStone", 0);
        set => SmartSecurity.SetInt("magicalStone", value);
    }

    /// <summary>Relic draw tickets.</summary>
    public int relicCoupon
    {
        get => SmartSecurity.GetInt("relicCoupon", 0);
        set => SmartSecurity.SetInt("relicCoupon", value);
    }

    /// <summary>Entry tickets for dungeons and the tower (+2 per day, +2 per level-up).</summary>
    public int contentsKey
    {
        get => SmartSecurity.GetInt("contentsKey", 0);
        set => SmartSecurity.SetInt("contentsKey", value);
    }

    /// <summary>Roulette spins left today (reset to 1 each day).</summary>
    public int rouletteCount
    {
        get => SmartSecurity.GetInt("rouletteCount", 1);
        set => SmartSecurity.SetInt("rouletteCount", value);
    }

    /// <summary>The hero's maximum hearts; never written, so always 5.</summary>
    public int hp
    {
        get => SmartSecurity.GetInt("hp", 5);
        set => SmartSecurity.SetInt("hp", value);
    }

    /// <summary>Player level, 1 to 99.</summary>
    public int level
    {
        get => SmartSecurity.GetInt("level", 1);
        set => SmartSecurity.SetInt("level", value);
    }

    /// <summary>Experience gathered within the current level.</summary>
    public int exp
    {
        get => SmartSecurity.GetInt("exp", 0);
        set => SmartSecurity.SetInt("exp", value);
    }

    /// <summary>Base attack power.</summary>
    public float damage
    {
        get => SmartSecurity.GetFloat("damage", 15f);
        set => SmartSecurity.SetFloat("damage", value);
    }

    /// <summary>Upgrade level of attack power.</summary>
    public int damageLevel
    {
        get => SmartSecurity.GetInt("damageLevel", 0);
        set => SmartSecurity.SetInt("damageLevel", value);
    }

    /// <summary>Upgrade level of critical chance.</summary>
    public int criticalPerLevel
    {
        get => SmartSecurity.GetInt("criticalPerLevel", 0);
        set => SmartSecurity.SetInt("criticalPerLevel", value);
    }

    /// <summary>Upgrade level of critical damage.</summary>
    public int criticalDamageLevel
    {
        get => SmartSecurity.GetInt("criticalDamageLevel", 0);
        set => SmartSecurity.SetInt("criticalDamageLevel", value);
    }

    /// <summary>Upgrade level of gold gain.</summary>
    public int dropGoldLevel
    {
        get => SmartSecurity.GetInt("dropGoldLevel", 0);
        set => SmartSecurity.SetInt("dropGoldLevel", value);
    }

    /// <summary>Upgrade level of minimum damage.</summary>
    public int minDamageLevel
    {
        get => SmartSecurity.GetInt("minDamageLevel", 0);
        set => SmartSecurity.SetInt("minDamageLevel", value);
    }

    /// <summary>Level of the speed buff (skill 1), 0 to 60.</summary>
    public int skill_1_level
    {
        get => SmartSecurity.GetInt("skill_1_level", 0);
        set => SmartSecurity.SetInt("skill_1_level", value);
    }

    /// <summary>Remaining seconds of the speed buff; -1 when inactive.</summary>
    public int skill_1_duration
    {
        get => SmartSecurity.GetInt("skill_1_duration", -1);
        set => SmartSecurity.SetInt("skill_1_duration", value);
    }

    /// <summary>2 while the speed buff is active, else 0 (added to the running speed).</summary>
    public int speedBuffEnable
    {
        get => SmartSecurity.GetInt("speedBuffEnable", 0);
        set => SmartSecurity.SetInt("speedBuffEnable", value);
    }

    /// <summary>Level of the damage buff (skill 2), 0 to 60.</summary>
    public int skill_2_level
    {
        get => SmartSecurity.GetInt("skill_2_level", 0);
        set => SmartSecurity.SetInt("skill_2_level", value);
    }

    /// <summary>Remaining seconds of the damage buff.</summary>
    public int skill_2_duration
    {
        get => SmartSecurity.GetInt("skill_2_duration", 0);
        set => SmartSecurity.SetInt("skill_2_duration", value);
    }

    /// <summary>Damage multiplier of the damage buff: 2 while active, 1 otherwise.</summary>
    public int damageBuffEnable
    {
        get => SmartSecurity.GetInt("damageBuffEnable", 1);
        set => SmartSecurity.SetInt("damageBuffEnable", value);
    }

    /// <summary>Duration level of the archangel mode (skill 3).</summary>
    public int skill_3_level
    {
        get => SmartSecurity.GetInt("skill_3_level", 0);
        set => SmartSecurity.SetInt("skill_3_level", value);
    }

    /// <summary>Attack-speed level of the archangel mode.</summary>
    public int skill_3_attackSpeed_level
    {
        get => SmartSecurity.GetInt("skill_3_attackSpeed_level", 0);
        set => SmartSecurity.SetInt("skill_3_attackSpeed_level", value);
    }

    /// <summary>Remaining seconds of the archangel mode; -1 when inactive (read without integrity check).</summary>
    public int skill_3_duration
    {
        get => SmartSecurity.GetInt("skill_3_duration", -1);
        set => SmartSecurity.SetInt("skill_3_duration", value);
    }

    /// <summary>Remaining cooldown seconds of the archangel mode; -1 when ready.</summary>
    public int skill_3_coolTime
    {
        get => SmartSecurity.GetInt("skill_3_coolTime", -1);
        set => SmartSecurity.SetInt("skill_3_coolTime", value);
    }

    /// <summary>Level of the judgement sword (skill 4).</summary>
    public int skill_4_level
    {
        get => SmartSecurity.GetInt("skill_4_level", 0);
        set => SmartSecurity.SetInt("skill_4_level", value);
    }

    /// <summary>Remaining cooldown seconds of the judgement sword; -1 when ready.</summary>
    public int skill_4_coolTime
    {
        get => SmartSecurity.GetInt("skill_4_coolTime", -1);
        set => SmartSecurity.SetInt("skill_4_coolTime", value);
    }

    /// <summary>Extra-hit level of the down-slash (skill 5).</summary>
    public int skill_5_level
    {
        get => SmartSecurity.GetInt("skill_5_level", 0);
        set => SmartSecurity.SetInt("skill_5_level", value);
    }

    /// <summary>Extra-hit level of the spin-slash (skill 6).</summary>
    public int skill_6_level
    {
        get => SmartSecurity.GetInt("skill_6_level", 0);
        set => SmartSecurity.SetInt("skill_6_level", value);
    }

    /// <summary>Worn costume.</summary>
    public int myCostumeIndex
    {
        get => SmartSecurity.GetInt("myCostumeIndex", 0);
        set => SmartSecurity.SetInt("myCostumeIndex", value);
    }

    /// <summary>Draw level of the sword lot.</summary>
    public int swordGatchaLevel
    {
        get => SmartSecurity.GetInt("swordGatchaLevel", 1);
        set => SmartSecurity.SetInt("swordGatchaLevel", value);
    }

    /// <summary>Draw level of the ring lot.</summary>
    public int ringGatchaLevel
    {
        get => SmartSecurity.GetInt("ringGatchaLevel", 1);
        set => SmartSecurity.SetInt("ringGatchaLevel", value);
    }

    /// <summary>Draw level of the pendant lot.</summary>
    public int pendantGatchaLevel
    {
        get => SmartSecurity.GetInt("pendantGatchaLevel", 1);
        set => SmartSecurity.SetInt("pendantGatchaLevel", value);
    }

    /// <summary>Draw level of the earring lot.</summary>
    public int earringGatchaLevel
    {
        get => SmartSecurity.GetInt("earringGatchaLevel", 1);
        set => SmartSecurity.SetInt("earringGatchaLevel", value);
    }

    /// <summary>Draws made toward the next sword draw level.</summary>
    public int swordGatchaCount
    {
        get => SmartSecurity.GetInt("swordGatchaCount", 0);
        set => SmartSecurity.SetInt("swordGatchaCount", value);
    }

    /// <summary>The same for rings.</summary>
    public int ringGatchaCount
    {
        get => SmartSecurity.GetInt("ringGatchaCount", 0);
        set => SmartSecurity.SetInt("ringGatchaCount", value);
    }

    /// <summary>The same for pendants.</summary>
    public int pendantGatchaCount
    {
        get => SmartSecurity.GetInt("pendantGatchaCount", 0);
        set => SmartSecurity.SetInt("pendantGatchaCount", value);
    }

    /// <summary>The same for earrings.</summary>
    public int earringGatchaCount
    {
        get => SmartSecurity.GetInt("earringGatchaCount", 0);
        set => SmartSecurity.SetInt("earringGatchaCount", value);
    }

    /// <summary>Equipped sword; -1 = none.</summary>
    public int mySwordIndex
    {
        get => SmartSecurity.GetInt("mySwordIndex", -1);
        set => SmartSecurity.SetInt("mySwordIndex", value);
    }

    /// <summary>Equipped ring; -1 = none.</summary>
    public int myRingIndex
    {
        get => SmartSecurity.GetInt("myRingIndex", -1);
        set => SmartSecurity.SetInt("myRingIndex", value);
    }

    /// <summary>Equipped pendant; -1 = none.</summary>
    public int myPendantIndex
    {
        get => SmartSecurity.GetInt("myPendantIndex", -1);
        set => SmartSecurity.SetInt("myPendantIndex", value);
    }

    /// <summary>Equipped earring; -1 = none.</summary>
    public int myEarringIndex
    {
        get => SmartSecurity.GetInt("myEarringIndex", -1);
        set => SmartSecurity.SetInt("myEarringIndex", value);
    }

    /// <summary>The current stage's 10 kills are done: its boss may be challenged while its ordinary monsters keep coming.</summary>
    public bool isLoopHunting
    {
        get => SmartSecurity.GetInt("isLoopHunting", 0) == 1;
        set => SmartSecurity.SetInt("isLoopHunting", value ? 1 : 0);
    }

    /// <summary>The boss is challenged automatically once the stage is complete.</summary>
    public bool autoBoss
    {
        get => SmartSecurity.GetInt("autoBoss", 0) == 1;
        set => SmartSecurity.SetInt("autoBoss", value ? 1 : 0);
    }

    /// <summary>Floors of the infinity tower cleared.</summary>
    public int infinityTowerIndex
    {
        get => SmartSecurity.GetInt("infinityTowerIndex", 0);
        set => SmartSecurity.SetInt("infinityTowerIndex", value);
    }

    /// <summary>Monsters killed in the current stage (0 to 10).</summary>
    public int huntMonsters
    {
        get => SmartSecurity.GetInt("huntMonsters", 0);
        set => SmartSecurity.SetInt("huntMonsters", value);
    }

    /// <summary>Current stage position: map × 1000 + (level − 1) × 100 + (stage − 1).</summary>
    public int huntIndex
    {
        get => SmartSecurity.GetInt("huntIndex", 0);
        set => SmartSecurity.SetInt("huntIndex", value);
    }

    /// <summary>Furthest stage position reached.</summary>
    public int lastHuntIndex
    {
        get => SmartSecurity.GetInt("lastHuntIndex", 0);
        set => SmartSecurity.SetInt("lastHuntIndex", value);
    }

    /// <summary>Time of day of the last server clock reading, in seconds.</summary>
    public int lastPlayTime
    {
        get => SmartSecurity.GetInt("lastPlayTime", 0);
        set => SmartSecurity.SetInt("lastPlayTime", value);
    }

    /// <summary>Attendance day reached, 0 to 29.</summary>
    public int lastAttendance
    {
        get => SmartSecurity.GetInt("lastAttendance", -1);
        set => SmartSecurity.SetInt("lastAttendance", value);
    }

    /// <summary>Day of month of the last daily reset.</summary>
    public int lastLogin
    {
        get => SmartSecurity.GetInt("lastLogin", 0);
        set => SmartSecurity.SetInt("lastLogin", value);
    }

    /// <summary>Month of the last monthly reset.</summary>
    public int lastLoginMonth
    {
        get => SmartSecurity.GetInt("lastLoginMonth", 0);
        set => SmartSecurity.SetInt("lastLoginMonth", value);
    }

    /// <summary>Which timed daily event reward was granted today (0 none, 1 or 2).</summary>
    public int notiReward
    {
        get => SmartSecurity.GetInt("notiReward", 0);
        set => SmartSecurity.SetInt("notiReward", value);
    }

    /// <summary>Current step of the guide quest line.</summary>
    public int tutoQuestIndex
    {
        get => SmartSecurity.GetInt("tutoQuestIndex", 0);
        set => SmartSecurity.SetInt("tutoQuestIndex", value);
    }

    /// <summary>Progress counter of the current guide quest.</summary>
    public int tutoQuestCount
    {
        get => SmartSecurity.GetInt("tutoQuestCount", 0);
        set => SmartSecurity.SetInt("tutoQuestCount", value);
    }

}
