/*
 * Checks the game's central data object: its stored properties, the totals worked out from them,
 * its number texts and its lifetime in a scene. Properties go through SmartSecurity to the store
 * under their own names, so the tests look at the same value from both sides. Totals such as
 * totalDamage are plain fields that stay at 0 until SetDamage or SetSpeed is called. The tests
 * that change GamePlatform.Device or Scene.Current put the static back in a finally block, because
 * other tests share it.
 */
using System.Reflection;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.State;

public sealed class DataControllerTests : StoreFixture
{
    /// <summary>
    /// Made without a scene, which is enough for the properties and the calculations. The tests of
    /// creation and Instance build scenes of their own.
    /// </summary>
    private readonly DataController _data = new();

    // Every persistent property with the default a fresh install reads.
    [Theory]
    [InlineData("diaAdsCooltime", 0)]
    [InlineData("pvpAdsCooltime", 0)]
    [InlineData("pvpCount", 5)]
    [InlineData("pvpCount2", 0)]
    [InlineData("gold", 0f)]
    [InlineData("dia", 0)]
    [InlineData("reinforceStone", 0)]
    [InlineData("magicalStone", 0)]
    [InlineData("relicCoupon", 0)]
    [InlineData("contentsKey", 0)]
    [InlineData("rouletteCount", 1)]
    [InlineData("hp", 5)]
    [InlineData("level", 1)]
    [InlineData("exp", 0)]
    [InlineData("damage", 15f)]
    [InlineData("damageLevel", 0)]
    [InlineData("criticalPerLevel", 0)]
    [InlineData("criticalDamageLevel", 0)]
    [InlineData("dropGoldLevel", 0)]
    [InlineData("minDamageLevel", 0)]
    [InlineData("skill_1_level", 0)]
    [InlineData("skill_1_duration", -1)]
    [InlineData("speedBuffEnable", 0)]
    [InlineData("skill_2_level", 0)]
    [InlineData("skill_2_duration", 0)]
    [InlineData("damageBuffEnable", 1)]
    [InlineData("skill_3_level", 0)]
    [InlineData("skill_3_attackSpeed_level", 0)]
    [InlineData("skill_3_duration", -1)]
    [InlineData("skill_3_coolTime", -1)]
    [InlineData("skill_4_level", 0)]
    [InlineData("skill_4_coolTime", -1)]
    [InlineData("skill_5_level", 0)]
    [InlineData("skill_6_level", 0)]
    [InlineData("myCostumeIndex", 0)]
    [InlineData("swordGatchaLevel", 1)]
    [InlineData("ringGatchaLevel", 1)]
    [InlineData("pendantGatchaLevel", 1)]
    [InlineData("earringGatchaLevel", 1)]
    [InlineData("swordGatchaCount", 0)]
    [InlineData("ringGatchaCount", 0)]
    [InlineData("pendantGatchaCount", 0)]
    [InlineData("earringGatchaCount", 0)]
    [InlineData("mySwordIndex", -1)]
    [InlineData("myRingIndex", -1)]
    [InlineData("myPendantIndex", -1)]
    [InlineData("myEarringIndex", -1)]
    [InlineData("isLoopHunting", false)]
    [InlineData("autoBoss", false)]
    [InlineData("infinityTowerIndex", 0)]
    [InlineData("huntMonsters", 0)]
    [InlineData("huntIndex", 0)]
    [InlineData("lastHuntIndex", 0)]
    [InlineData("lastPlayTime", 0)]
    [InlineData("lastAttendance", -1)]
    [InlineData("lastLogin", 0)]
    [InlineData("lastLoginMonth", 0)]
    [InlineData("notiReward", 0)]
    [InlineData("tutoQuestIndex", 0)]
    [InlineData("tutoQuestCount", 0)]
    public void Property_reads_its_default_fresh_and_writes_its_own_protected_key(string name, object fresh)
    {
        var property = typeof(DataController).GetProperty(name, BindingFlags.Public | BindingFlags.Instance)!;
        // Both sides are boxed, so the type has to match as well as the value: an int 0 is not
        // equal to a float 0f. A row must therefore be written in the property's own type, which
        // also picks the case below.
        Assert.Equal(fresh, property.GetValue(_data));

        switch (fresh)
        {
            case int:
                property.SetValue(_data, 77);
                // The odd fallback 12345 would come back if the key were missing or failed its
                // check, so 77 proves that the property wrote a valid value under its own name.
                Assert.Equal(77, SmartSecurity.GetInt(name, 12345));
                Assert.Contains("《" + name + "》", Store.GetString("int_smart_name"));
                break;
            case float:
                property.SetValue(_data, 77.25f);
                Assert.Equal(77.25f, SmartSecurity.GetFloat(name, 12345f));
                Assert.Contains("《" + name + "》", Store.GetString("float_smart_name"));
                break;
            default:
                property.SetValue(_data, true);
                // Bools are the remaining type in the table and are kept as a protected int, 1 for
                // true.
                Assert.Equal(1, SmartSecurity.GetInt(name, 12345));
                break;
        }
        Assert.NotEqual(fresh, property.GetValue(_data));

        // An outside edit of the value falls back to the default.
        Store.SetInt(name, 78);
        // These writes go straight to the store without SmartSecurity, in both number types so
        // that one piece of code serves int and float rows alike.
        Store.SetFloat(name, 78f);
        Assert.Equal(fresh, property.GetValue(_data));
    }

    [Fact]
    public void Every_persistent_property_is_in_the_defaults_table()
    {
        // Collects the property names from the first argument of each InlineData row above.
        // InlineData does not use the method passed to GetData, so null will do.
        var tested = typeof(DataControllerTests).GetMethod(nameof(Property_reads_its_default_fresh_and_writes_its_own_protected_key))!
            .GetCustomAttributes<InlineDataAttribute>().Select(a => (string)a.GetData(null!).Single()[0]).ToHashSet();
        // Takes public properties that can be written and that DataController itself declares, so
        // read-only and inherited ones are left out. A new stored property fails here until it has
        // a row in the table.
        var untested = typeof(DataController).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.DeclaringType == typeof(DataController) && !tested.Contains(p.Name)).Select(p => p.Name);
        // Comparing with an empty list makes a failure print the names that are missing.
        Assert.Equal([], untested);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Bool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        SmartSecurity.SetInt("isLoopHunting", stored);
        SmartSecurity.SetInt("autoBoss", stored);
        Assert.Equal(expected, _data.isLoopHunting);
        Assert.Equal(expected, _data.autoBoss);
    }

    [Fact]
    public void Bool_writes_one_and_zero()
    {
        _data.autoBoss = true;
        Assert.Equal(1, Store.GetInt("autoBoss"));
        _data.autoBoss = false;
        Assert.Equal(0, Store.GetInt("autoBoss"));
    }

    /// <summary>
    /// The rows fit total = equipment × damage × buff × (1 + 0.1 × attack relic), and critical =
    /// total × (1.5 + 0.005 × level + 0.1 × critical relic). In the last row 2.5 × 100 × 2 × 2
    /// gives 1000, and 1.5 + 1 + 0.1 makes the critical 2600.
    /// </summary>
    [Theory]
    [InlineData(1f, 15f, 1, 0, 0, 0, 15f, 22.5f)]
    [InlineData(1f, 15f, 1, 0, 100, 2, 15f, 33f)]
    [InlineData(1f, 15f, 2, 0, 0, 0, 30f, 45f)]
    [InlineData(1f, 15f, 1, 5, 0, 0, 22.5f, 33.75f)]
    [InlineData(2.5f, 100f, 2, 10, 200, 1, 1000f, 2600f)]
    public void SetDamage_combines_equipment_buff_relics_and_critical_level(
        float equipDamage, float damage, int buff, int attackRelic, int criticalLevel, int criticalRelic, float total, float critical)
    {
        _data.equipDamage = equipDamage;
        _data.damage = damage;
        _data.damageBuffEnable = buff;
        _data.criticalDamageLevel = criticalLevel;
        SmartSecurity.SetInt("relic_up_0", attackRelic);
        SmartSecurity.SetInt("relic_up_4", criticalRelic);

        _data.SetDamage();

        // Compared to three decimals, since products of floats need not come out exact.
        Assert.Equal(total, _data.totalDamage, 3);
        Assert.Equal(critical, _data.totalCriticalDamage, 3);
    }

    [Fact]
    public void Fresh_controller_deals_base_damage_before_any_equipment_pass()
    {
        // The equipment factor and the damage buff both multiply, so they have to start at 1; a 0
        // in either would make the total 0.
        _data.SetDamage();
        Assert.Equal(15f, _data.totalDamage);
        Assert.Equal(22.5f, _data.totalCriticalDamage);
    }

    /// <summary>
    /// The speed is a sum, 1.5 + ring + buff, so 1.25 and 2 give 4.75. A buff of 0 is neutral here,
    /// unlike the damage buff, whose neutral value is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1.5f)]
    [InlineData(0f, 2, 3.5f)]
    [InlineData(1.25f, 2, 4.75f)]
    public void SetSpeed_adds_ring_and_buff_to_the_base(float ring, int buff, float expected)
    {
        _data.equipMoveSpeed = ring;
        _data.speedBuffEnable = buff;
        _data.SetSpeed();
        Assert.Equal(expected, _data.totalMoveSpeed);
    }

    /// <summary>
    /// The rows follow 50 + 4 × stage: stage 1101 gives 50 + 4404 = 4454.
    /// </summary>
    [Theory]
    [InlineData(0, 50f)]
    [InlineData(1101, 4454f)]
    [InlineData(1, 54f)]
    [InlineData(25999, 104046f)]
    public void Gold_per_kill_follows_the_stage(int stage, float gold)
    {
        _data.huntIndex = stage;
        _data.lastHuntIndex = stage;
        Assert.Equal(gold, _data.GetGold());
        Assert.Equal(gold, _data.GetLastGold());
    }

    [Fact]
    public void GetLastGold_uses_the_furthest_stage()
    {
        _data.huntIndex = 0;
        _data.lastHuntIndex = 1101;
        Assert.Equal(50f, _data.GetGold());
        Assert.Equal(4454f, _data.GetLastGold());
    }

    /// <summary>
    /// Digits are grouped by ten thousand and what lies below the second group is cut off, not
    /// rounded. That second place is fixed: 100009992 has an empty 만 group, so it shows "1억" and
    /// the 9992 is not moved up. Halves round away from zero, so 2.5 gives "3". A value such as 0.3
    /// that rounds to nothing gives an empty text, while an exact 0 gives "0".
    /// </summary>
    [Theory]
    [InlineData(1234f, "1234")]
    [InlineData(12345f, "1만 2345")]
    [InlineData(1e8f, "1억")]
    [InlineData(123456789f, "1억 2345만")]
    [InlineData(100009992f, "1억")] // 1e8 + 9992, the largest float below 1e8 + 10000
    [InlineData(1e8f + 9999f, "1억 1만")] // in float arithmetic that sum is 100010000
    [InlineData(10000f, "1만")]
    [InlineData(0.3f, "")]
    [InlineData(0.5f, "1")]
    [InlineData(2.5f, "3")]
    [InlineData(-5f, "-5")]
    [InlineData(-12345f, "-1만 2345")]
    [InlineData(0f, "0")]
    [InlineData(2e7f, "2000만")]
    [InlineData(2e8f, "2억")]
    [InlineData(1099511627776f, "1조 995억")] // 2^40
    [InlineData(3.4028235e38f, "340간 2823구")]
    public void FormatNumberTwo_shows_the_two_highest_groups_in_korean_units(float value, string text)
    {
        Assert.Equal(text, _data.FormatNumberTwo(value));
    }

    /// <summary>
    /// Gold is a float, so adding beyond about 3.4e38 yields infinity, and some sums with infinity
    /// yield NaN. The text for these is left open; it must just not be empty or throw.
    /// </summary>
    [Fact]
    public void FormatNumberTwo_does_not_fail_on_overflowed_gold()
    {
        Assert.NotEmpty(_data.FormatNumberTwo(float.PositiveInfinity));
        Assert.NotEmpty(_data.FormatNumberTwo(float.NaN));
    }

    [Fact]
    public void Creation_remembers_the_screen_height_once_and_keeps_the_screen_on()
    {
        var previous = GamePlatform.Device;
        try
        {
            var device = new FixedDeviceInfo { ScreenHeight = 1920 };
            GamePlatform.Device = device;
            var scene = new Scene();

            scene.CreateObject("a").AddComponent<DataController>();
            Assert.Equal(1920, SmartSecurity.GetInt("screenHeight"));
            Assert.True(device.KeepScreenOn);

            // The second controller meets a height that is already stored, so the new 1080 is
            // ignored and 1920 stays.
            device.ScreenHeight = 1080;
            scene.CreateObject("b").AddComponent<DataController>();
            Assert.Equal(1920, SmartSecurity.GetInt("screenHeight"));
        }
        finally
        {
            GamePlatform.Device = previous;
        }
    }

    [Fact]
    public void Instance_is_the_scenes_one_controller_until_the_scene_ends()
    {
        try
        {
            var first = new Scene();
            Scene.Current = first;
            // The scene has no controller yet, so Instance makes one on a new root object. The
            // second read must return that same one and leave a single root.
            var made = DataController.Instance;
            Assert.Same(made, DataController.Instance);
            Assert.Equal("DataController", made.Owner.Name);
            Assert.Single(first.Roots);

            var second = new Scene();
            // The object is called "Data" here, so Instance has to find the controller by its
            // component and not by the object's name. It must also let go of the first scene's
            // controller once Current changes.
            var placed = second.CreateObject("Data").AddComponent<DataController>();
            Scene.Current = second;
            Assert.Same(placed, DataController.Instance);
            Assert.Single(second.Roots);

            second.Unload();
            var third = new Scene();
            Scene.Current = third;
            // After the unload the old controller must not be handed out again, so the third scene
            // gets a new one.
            Assert.NotSame(placed, DataController.Instance);
        }
        finally
        {
            Scene.Current = null;
        }
    }

    [Fact]
    public void Transient_fields_start_cleared()
    {
        Assert.False(_data.isRunning);
        Assert.Equal(0, _data.nowHp);
        Assert.Equal(0f, _data.totalDamage);
        // Entry i is the unit for 10 to the power 4i: 만 at 1 is ten thousand and 간 at 9 is 10^36.
        // The first is empty because the lowest group has no unit.
        Assert.Equal(["", "만", "억", "조", "경", "해", "자", "양", "구", "간"], _data.arrDecimal);
    }
}
