/*
 * Checks the record a player is fought by, without starting a match: the player's own stats, their
 * printed cards, the reading of a server row and the choice of an opponent. A row is 20 fields
 * joined by @, and PvpOpponent.Read gives null when one of them is out of range. Window turns a
 * rank into a span of list positions, and Pick draws from it; null from Pick means that the ghost
 * is fought. The ghost is made from the player's own stats and passes through the same Read.
 */
using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Social;

/// <summary>The PVP stats, the opponent's record as the match reads it, the ghost and the draw.</summary>
public sealed class PvpRecordTests : StoreFixture
{
    /// <summary>
    /// In order: rank, nickname, level, attack, critical multiplier, minimum-damage level, critical
    /// chance, attack speed, two skill chances, four pairs of item and upgrade count, costume and
    /// score. An item of -1 is not worn.
    /// </summary>
    private const string Good = "3@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27";

    private static DataController Data => DataController.Instance;

    [Fact]
    public void The_players_stats_come_from_levels_relics_and_worn_equipment()
    {
        Data.damage = 200f;
        Data.equipDamage = 2f;
        SmartSecurity.SetInt("relic_up_0", 5);
        Data.criticalDamageLevel = 100;
        SmartSecurity.SetInt("relic_up_4", 2);
        Data.criticalPerLevel = 10;
        SmartSecurity.SetInt("relic_up_3", 1);
        Data.equipAttackSpeed = 500f;
        Data.skill_3_attackSpeed_level = 50;
        Data.equipSkillPercent_1 = 50f;
        Data.skill_5_level = 20;
        Data.equipSkillPercent_2 = 30f;
        Data.skill_6_level = 7;
        Data.minDamageLevel = 400;
        // A running damage buff is not part of the record.
        Data.damageBuffEnable = 2;

        var s = PvpStats.Own(Data);

        // The speed is (0.5 + 1.2) x 1.5 = 2.55, and the skill chances add equipment and level: 50
        // + 20 = 70 and 30 + 7 = 37.
        Assert.Equal((600f, 2.2f, 700, (500f / 1000f + 1.2f) * (50 / 100f + 1f), 70f, 37f, 0.9f),
            (s.TotalAttack, s.CriticalMultiplier, s.CriticalChance, s.AttackSpeed, s.Skill1Chance, s.Skill2Chance, s.MinDamageRatio));
    }

    [Fact]
    public void The_cards_print_speed_chances_and_multipliers_as_the_menu_shows_them()
    {
        var o = PvpOpponent.Read("3@검객@28@15000@1.5@0@500@1.2@0@7@4@5@1@3@-1@0@2@0@1@27")!;

        // Units differ by field: speed 1.2 prints as 1200, critical chance 500 as 5%, multiplier
        // 1.5 as 150% and skill chance 7 as 0.7%. Minimum-damage level 0 already stands for 70%.
        Assert.Equal(["검객", "점수 : 27", "총 공격력 : 1만 5000", "1200", "5%", "150%", "70%", "0%", "0.7%"], PvpStats.OpponentCard(o));
        // Own stats carry no score, so the card shows a dash for it.
        var own = PvpStats.PlayerCard("천사", new PvpStats(15f, 1.5f, 500, 1.2f, 12f, 0f, 0));
        Assert.Equal(["천사", "점수 : -", "총 공격력 : 15", "1200", "5%", "150%", "70%", "1.2%", "0%"], own);
    }

    /// <summary>
    /// Nearly every case is the good record with one field changed, so a refusal can be traced to
    /// that field. Some lie just past a limit: level 100, minimum-damage level 601, sword grade 15.
    /// </summary>
    [Theory]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1", "a field missing")]
    [InlineData("3@검객@28@NaN@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "attack not a number")]
    [InlineData("3@검객@28@Infinity@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "attack infinite")]
    [InlineData("3@검객@28@1e39@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "attack above the float range")]
    [InlineData("3@검객@28@-5@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "negative attack")]
    [InlineData("3@검객@28@537@-Infinity@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "multiplier infinite")]
    [InlineData("3@검객@28@537@1.8@-1@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "negative minimum-damage level")]
    [InlineData("3@검객@28@537@1.8@601@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "minimum-damage level past its top")]
    [InlineData("3@검객@28@537@1.8@20@-740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "negative critical chance")]
    [InlineData("3@검객@28@537@1.8@20@740@0@10@7@4@5@1@3@-1@0@2@0@1@27", "no attack speed")]
    [InlineData("3@검객@28@537@1.8@20@740@NaN@10@7@4@5@1@3@-1@0@2@0@1@27", "attack speed not a number")]
    [InlineData("3@검객@28@537@1.8@20@740@5000@10@7@4@5@1@3@-1@0@2@0@1@27", "an attack speed no fighter has")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@-10@7@4@5@1@3@-1@0@2@0@1@27", "negative skill chance")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7.5@4@5@1@3@-1@0@2@0@1@27", "a skill chance that is no whole number")]
    [InlineData("3@검객@0@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "level 0")]
    [InlineData("3@검객@100@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "a level past the top")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@15@5@1@3@-1@0@2@0@1@27", "a sword grade that does not exist")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@4@-5@1@3@-1@0@2@0@1@27", "a negative upgrade count")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@-1@27", "a negative costume")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@-27", "a negative score")]
    [InlineData("3@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@x", "a score that is no number")]
    [InlineData("3@<b>검객</b>@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "markup in the nickname")]
    [InlineData("@검객@28@537@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27", "no rank")]
    [InlineData("", "an empty row")]
    public void A_record_the_game_could_not_have_made_is_no_opponent(string row, string why)
    {
        Assert.True(PvpOpponent.Read(row) is null, why);
        // Reading the unchanged record shows that the refusal comes from the changed field and not
        // from the shape of the row.
        Assert.NotNull(PvpOpponent.Read(Good));
    }

    [Fact]
    public void The_ghost_is_the_players_own_record_varied_and_read_like_a_row()
    {
        Data.level = 40;
        Data.damage = 1000f;
        Data.minDamageLevel = 120;
        Data.mySwordIndex = 9;
        SmartSecurity.SetInt("sword_up9", 33);
        Data.myCostumeIndex = 2;
        var own = PvpStats.Own(Data);

        for (var seed = 0; seed < 20; seed++)
        {
            Rng.Seed(seed);
            var fields = PvpOpponent.GhostFields(Data, score: 12);
            var ghost = PvpOpponent.Read(fields)!;

            Assert.Equal(20, fields.Length);
            Assert.True(ghost.IsGhost);
            // The ghost has an empty rank, which Read refuses in an ordinary row but accepts here
            // together with the name [Ghost]. Level, costume and equipment are copied unvaried.
            Assert.Equal(("", "[Ghost]", 40, 120, 2, 12), (fields[0], fields[1], ghost.Level, ghost.Stats.MinDamageLevel, ghost.SkinIndex, ghost.Score));
            Assert.Equal(new WornEquipment(9, 33, -1, 0, -1, 0, -1, 0), ghost.Equipment);
            // The attack varies by a fifth either way, and 0.05 allows for rounding to one
            // decimal. The critical chance is cut to a whole number, so its lower bound gives way
            // by 1.
            Assert.InRange(ghost.Stats.TotalAttack, own.TotalAttack * 0.8f - 0.05f, own.TotalAttack * 1.2f + 0.05f);
            Assert.InRange(ghost.Stats.CriticalChance, (int)(own.CriticalChance * 0.8f) - 1, (int)(own.CriticalChance * 1.2f));
            // Rounded to one decimal, halves to the even neighbour.
            Assert.Equal(MathF.Round(ghost.Stats.AttackSpeed, 1), ghost.Stats.AttackSpeed);
        }
    }

    /// <summary>
    /// The window is 50 positions wide. Rank 40 is position 39 and gives 39 - 25 = 14 to 64;
    /// without a rank (-1) it is the last 50, so 30 rows give -20 to 30. It is not clipped to the
    /// list.
    /// </summary>
    [Theory]
    [InlineData(1, 30, -25, 25)]
    [InlineData(-1, 30, -20, 30)]
    [InlineData(-1, 100, 50, 100)]
    [InlineData(40, 100, 14, 64)]
    public void The_draw_window_lies_around_the_players_rank_or_at_the_end_of_the_list(int myRank, int rows, int from, int to)
    {
        Assert.Equal((from, to), PvpOpponent.Window(myRank, rows));
    }

    [Fact]
    public void The_players_own_row_is_never_drawn_and_a_draw_outside_the_list_is_the_ghost()
    {
        var rows = new[] { Row(1, "p1"), Row(2, "천사"), Row(3, "p3") };
        var seen = new HashSet<string>();
        // Rank 2 gives the window -24 to 26, where only positions 0 to 2 hold rows. Many seeds are
        // needed for both opponents to turn up among the ghosts.
        for (var seed = 0; seed < 400; seed++)
        {
            Rng.Seed(seed);
            seen.Add(PvpOpponent.Pick(rows, 2, "천사")?.Nickname ?? "ghost");
        }
        Assert.Equal(["ghost", "p1", "p3"], seen.Order());
    }

    [Fact]
    public void A_drawn_row_that_is_no_opponent_gives_way_to_a_fit_row_of_the_window_or_the_ghost()
    {
        var spoiled = "1@p1@28@NaN@1.8@20@740@1.4@10@7@4@5@1@3@-1@0@2@0@1@27#";
        // The closing # is cut off, because Pick takes rows that are already split.
        var rows = new[] { spoiled[..^1], Row(2, "천사"), Row(3, "p3") };
        var onlySpoiled = new[] { spoiled[..^1], Row(2, "천사") };
        for (var seed = 0; seed < 200; seed++)
        {
            Rng.Seed(seed);
            Assert.NotEqual("p1", PvpOpponent.Pick(rows, 2, "천사")?.Nickname);
            // The same seed again, so that both lists meet the same draw. Here no fit row is left
            // to give way to, and the result has to be null.
            Rng.Seed(seed);
            Assert.Null(PvpOpponent.Pick(onlySpoiled, 2, "천사"));
        }
    }

    /// <summary>
    /// A row that Read accepts, with nothing worn, so that only the rank and the nickname tell the
    /// opponents apart.
    /// </summary>
    private static string Row(int rank, string nick) =>
        rank.ToString(CultureInfo.InvariantCulture) + "@" + nick + "@30@100@1.5@0@500@1.2@0@0@-1@0@-1@0@-1@0@-1@0@0@5";
}
