/*
 * Puts the two PVP fighters into a running match and checks their strikes, the damage they take
 * and how they are dressed. StartMatch brings the scene from the menu through the Vs phase to the
 * match; after it the tests set fields or call strike and hit methods directly. Damage is kept
 * with the fighter that receives it: the fields on the enemy feed Pvp.playerDamage, and those on
 * the player feed Pvp.EnemyDamage. Totals are set to zero after StartMatch, so that strikes made
 * on the way in do not mix in.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Social;

/// <summary>The two fighters: strikes, extra hits, received hits, damage numbers and dress.</summary>
public sealed class PvpFighterTests : PvpSceneFixture
{
    private PVP_Player Player => Fighter<PVP_Player>("PvpPlayer");

    private PVP_Enemy Enemy => Fighter<PVP_Enemy>("PvpEnemy");

    /// <summary>Into a match against the only row of the list (position 0 of a player without a row).</summary>
    private void StartMatch(string row)
    {
        Http.Answer("pvp_user_data.php", List(row));
        StartConnected();
        OpenMenu();
        // A one-row list without the player gives the window 1 - 50 = -49 to 1, and the seed makes
        // the draw land on position 0. It is set right before the tap, so that no other random
        // draw uses it up.
        Rng.Seed(SeedFor(-49, 1, 0));
        Tap("StartButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds);
        Assert.Equal(PvpPhase.Match, Pvp.Phase);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1000f, 200)]
    [InlineData(5000f, 200)]
    public void An_extra_hit_chance_of_0_never_fires_and_one_of_1000_or_more_always_does(float chance, int fired)
    {
        StartMatch(Row(1, "p1", 3));
        var raised = new List<int>();
        EventManager.PlayerPvpAttackEvent += raised.Add;
        Player.Skill1Chance = chance;
        Player.Skill2Chance = chance;

        // No frame runs inside the loop, so the fighters' own strikes add nothing. 100 rounds of
        // two attacks raise index 0 200 times; a sure chance adds one extra hit to an attack, and
        // 5000 adds no more than 1000 does.
        for (var i = 0; i < 100; i++)
        {
            Player.Attack1();
            Player.Attack4();
        }

        Assert.Equal(200, raised.Count(r => r == 0));
        Assert.Equal(fired, raised.Count(r => r != 0));
    }

    [Fact]
    public void With_the_full_minimum_damage_every_hit_deals_its_base_and_without_critical_chance_only_skill_hits_are_critical()
    {
        StartMatch(Row(1, "p1", 3));
        var enemy = Enemy;
        enemy.damage = 100f;
        enemy.criDamage = 250f;
        enemy.MinDamageRatio = 1f;
        enemy.CriticalChance = 0;
        Pvp.playerDamage = 0f;

        for (var i = 0; i < 20; i++)
            enemy.HitEvent(0);
        // A ratio of 1 leaves no spread: 20 hits of 100 make 2000, and the two skill hits of 250
        // below bring it to 2500.
        Assert.Equal(2000f, Pvp.playerDamage);
        enemy.HitEvent(1);
        enemy.HitEvent(2);
        Assert.Equal(2500f, Pvp.playerDamage);
    }

    [Fact]
    public void A_burst_lands_its_extra_hits_a_tenth_of_a_second_apart()
    {
        StartMatch(Row(1, "p1", 3));
        var player = Player;
        player.damage = 1f;
        player.criDamage = 10f;
        player.MinDamageRatio = 1f;
        Pvp.EnemyDamage = 0f;

        // Hit(2) lands one hit at once and two more six frames apart, at 10 each for 30; Hit(1)
        // lands two and ends at 50.
        player.Hit(2);
        Assert.Equal(10f, Pvp.EnemyDamage);
        Step(6);
        Assert.Equal(20f, Pvp.EnemyDamage);
        Step(6);
        Assert.Equal(30f, Pvp.EnemyDamage);
        player.Hit(1);
        Step(12);
        Assert.Equal(50f, Pvp.EnemyDamage);
    }

    [Fact]
    public void Numbers_of_a_burst_climb_over_the_fighter_hit_and_the_seventh_starts_again_at_the_bottom()
    {
        StartMatch(Row(1, "p1", 3));
        var enemy = Enemy;
        // Between two strikes: nothing else shows a number this frame.
        enemy.count = 0;
        var layer = CombatTextManager.Instance!.Layer;
        var before = new HashSet<DamageText>(Shown(layer));

        for (var i = 0; i < 7; i++)
            enemy.HitEvent(0);

        // Earlier numbers have the greater depth, so descending depth restores the order in which
        // they appeared.
        var numbers = Shown(layer).Where(n => !before.Contains(n)).OrderByDescending(n => n.Depth).ToList();
        var feet = enemy.Owner.Position;
        Assert.Equal(7, numbers.Count);
        Assert.All(numbers, n => Assert.Equal(feet.X, n.WorldPosition.X));
        // The height is 0.5 + 0.7 x count, up to 4.0 at count 5; the seventh hit starts again at
        // count 0 and leaves it at 1.
        float[] heights = [0.5f, 1.2f, 1.9f, 2.6f, 3.3f, 4.0f, 0.5f];
        Assert.Equal(heights, numbers.Select(n => MathF.Round(n.WorldPosition.Y - feet.Y, 3)));
        Assert.Equal(1, enemy.count);
        Run(PvpFighter.BurstResetDelay + 0.05f);
        Assert.True(enemy.count < 7);
    }

    private static IEnumerable<DamageText> Shown(SceneObject layer)
    {
        var list = new List<DamageText>();
        layer.GetComponentsInChildren(list);
        return list;
    }

    [Fact]
    public void Both_fighters_wear_their_costume_and_sword_and_an_opponent_without_a_sword_wears_sword_0()
    {
        Data.myCostumeIndex = 2;
        // Sword index 3 wears skin sword 4, one higher, because sword 0 is the plain blade of a
        // fighter with index -1. Costume numbers are not shifted.
        Data.mySwordIndex = 3;
        StartMatch(Row(1, "p1", 3, skin: "4", equipment: "-1@0@5@2@-1@0@-1@0"));
        var dress = Object("PvpSprite").GetComponent<PVP_Animator>()!;

        Assert.Equal(("costume_2/sword 4", "costume_4/sword 0"), (dress.PlayerSkin, dress.EnemySkin));
        Assert.Equal(("costume2", "costume4"), (Player.SkeletonAnimation!.Skin, Enemy.SkeletonAnimation!.Skin));
        // The worn sword shows over the player's body; the opponent holds the plain blade.
        var playerSword = Player.GetComponent<Game.Equipment.HeroSkin>()!;
        Assert.Equal((true, "sword4"), (playerSword.SwordLayer!.ActiveSelf, playerSword.SwordLayer.GetComponent<Animator>()!.Skin));
        Assert.Equal(("fightersleeve", "costume2"), (playerSword.SleeveLayer!.GetComponent<Animator>()!.ArtName, playerSword.SleeveLayer.GetComponent<Animator>()!.Skin));
        Assert.False(Enemy.GetComponent<Game.Equipment.HeroSkin>()!.SwordLayer!.ActiveSelf);
        Assert.Equal("ui/Equip/Ring/5", Object("EnemyGear/Equip1").GetComponent<Engine.UI.Image>()!.Sprite);
        Assert.Equal(("p1", "[점수 : 3점 ]"), (Text("EnemyNameText"), Text("EnemyRankText")));
    }

    [Fact]
    public void Attack_speed_sets_the_pace_of_the_strikes()
    {
        StartMatch(Row(1, "p1", 3, speed: "2.4"));
        var player = new List<int>();
        var enemy = new List<int>();
        EventManager.PlayerPvpAttackEvent += player.Add;
        EventManager.EnemyPvpAttackEvent += enemy.Add;

        Run(6f);

        // Half a second of running in, then four strikes a two-second loop at speed 1: the player's
        // 1.2 strikes 13 times in the 5.5 seconds left, the opponent's 2.4 twice as often.
        Assert.Equal((13, 26), (player.Count(i => i == 0), enemy.Count(i => i == 0)));
    }
}
