/*
 * Pins the numbers behind dungeon pay, dungeon locks and tower floors by calling the static rules
 * directly, without a scene. Only the last test needs a DataController, as the purse that PayKills
 * adds to.
 */
using IdleAngel.Game.Combat;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Stages;

public sealed class DungeonRulesTests : StoreFixture
{
    /// <summary>
    /// The magical stones follow 60 * d + 30, so dungeon 3 pays 210; the reinforce stones come from
    /// a table.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 10)]
    [InlineData(1, 90, 20)]
    [InlineData(3, 210, 50)]
    [InlineData(6, 390, 120)]
    [InlineData(11, 690, 300)]
    public void Each_dungeon_pays_its_stones_per_kill(int d, int magic, int reinforce)
    {
        Assert.Equal(magic, Dungeons.MagicalStonesPerKill(d));
        Assert.Equal(reinforce, Dungeons.Rewards[d]);
    }

    [Theory]
    [InlineData(1, "정령의 숲 1")]
    [InlineData(3, "정령의 숲 5")]
    [InlineData(4, "정령의 숲 10")]
    [InlineData(9, "저주 받은 숲 10")]
    [InlineData(10, "뒤틀린 시공간 20")]
    [InlineData(11, "뒤틀린 시공간 40")]
    public void A_locked_dungeon_names_the_field_level_to_clear(int d, string level)
        => Assert.Equal(level + "\n클리어 시 입장 가능", Dungeons.LockText(d));

    /// <summary>
    /// The tolerance is half a percent because the expected values are rounded: 1.64 to the 10th is
    /// about 140.75, against the 141 written here.
    /// </summary>
    [Theory]
    [InlineData(0, 1000000f)]
    [InlineData(1, 1640000f)]
    [InlineData(10, 1.41e8f)]
    public void A_floors_guardian_has_1_64_to_the_floor_million_hit_points(int floor, float hp)
        => Assert.Equal(hp, TowerFloors.Hp(floor), hp * 5e-3f);

    [Fact]
    public void The_tower_ends_at_the_last_floor_whose_hit_points_a_float_can_hold()
    {
        for (var f = 0; f < TowerFloors.Count; f++)
            Assert.True(float.IsFinite(TowerFloors.Hp(f)) && TowerFloors.Hp(f) > 0, "floor " + f);
        // One floor more would overflow to infinity, so Count has to change whenever Growth or
        // BaseHp does. Floors outside the range are clamped to the nearest end.
        Assert.True(float.IsPositiveInfinity(MathF.Pow(TowerFloors.Growth, TowerFloors.Count) * TowerFloors.BaseHp));
        Assert.Equal(TowerFloors.Hp(TowerFloors.Count - 1), TowerFloors.Hp(int.MaxValue));
        Assert.Equal(TowerFloors.Hp(0), TowerFloors.Hp(-3));
        Assert.Equal(TowerFloors.Count, Enumerable.Range(0, TowerFloors.Count).Select(TowerFloors.Template).Distinct().Count());
    }

    [Fact]
    public void Pay_from_a_record_too_large_for_the_purse_stops_at_the_largest_amount()
    {
        var data = new DataController();
        data.magicalStone = 5;
        data.reinforceStone = int.MaxValue - 10;
        // In int arithmetic 690 * int.MaxValue would wrap to -690, so the product needs limiting
        // as well as the sum. The reinforce purse has room for only 10 more.
        var (magic, reinforce) = Dungeons.PayKills(data, 11, int.MaxValue);
        Assert.Equal(int.MaxValue, magic);
        Assert.Equal(int.MaxValue, reinforce);
        Assert.Equal(int.MaxValue, data.magicalStone);
        Assert.Equal(int.MaxValue, data.reinforceStone);
    }
}
