/*
 * Seeds five grade-11 rings, connects, composes them, then checks the name, rank, text and colour
 * of the one chat request that results.
 */
using IdleAngel.Game.Equipment;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Social;

namespace IdleAngel.Game.Tests.Equipment;

/// <summary>The rare results reach the chat as system notices under the player's nickname.</summary>
public sealed class EquipChatTests : SocialSceneFixture
{
    [Fact]
    public void A_composed_U_grade_ring_is_posted_as_a_system_notice()
    {
        // Five copies make one composition, and grade 12 is the lowest grade that the chat
        // announces.
        SmartSecurity.SetInt(EquipKind.Ring.CountKey(11), 5);
        SmartSecurity.SetInt(EquipKind.Ring.HaveKey(11), 1);
        StartConnected();
        EquipManager.Instance!.EquipCompose("ring", 11);
        Step();

        var sent = Assert.Single(Sent("chatUp.php"));
        Assert.Equal(("천사", "-1", "님이 합성으로 U급 반지를 획득하셨습니다.", "FF0078"),
            (Query(sent, "name"), Query(sent, "rank"), Query(sent, "content"), Query(sent, "color_code")));
    }
}
