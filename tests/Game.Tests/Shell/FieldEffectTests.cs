/*
 * Raises fight events in a running game scene and checks the effects they set off: the camera
 * shake, bursts, flashes, the angel's outline and feathers. Effects are found by the start of
 * their name, so Start has to come before the event, and an effect's end is seen as its count
 * falling to zero.
 */
using IdleAngel.Game.Shell.Effects;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>The effects where the fight calls for them.</summary>
public sealed class FieldEffectTests : GameSceneFixture
{
    /// <summary>
    /// Looks among the scene's roots and the field's direct children. Hidden and destroyed objects
    /// are both left out, so either way of ending an effect gives zero.
    /// </summary>
    private int Live(string name) => Scene.Roots.Concat(Object("Field").Children).Count(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.ActiveInHierarchy && !o.IsDestroyed);

    /// <summary>
    /// MonsterDie(1) is the boss kill and 0 a field kill. The two seconds at the end outlast the
    /// effects, and the camera has to be back exactly where it stood.
    /// </summary>
    [Fact]
    public void A_boss_kill_shakes_the_field_and_breaks_into_a_burst_under_a_flash()
    {
        Start();
        var shake = Object("CameraRig").GetComponent<ShakeObject>()!;
        var home = Scene.Camera.Position;
        EventManager.Instance.MonsterDie(1);
        Assert.True(shake.IsShaking);
        Step(3);
        Assert.NotEqual(home, Scene.Camera.Position);
        Assert.Equal(1, Live(PresentationInstaller.FragmentBurst));
        Assert.Equal(1, Live(PresentationInstaller.BossKillFlash));
        Run(2f);
        Assert.Equal(home, Scene.Camera.Position);
        Assert.Equal(0, Live(PresentationInstaller.FragmentBurst));
        Assert.Equal(0, Live(PresentationInstaller.BossKillFlash));
    }

    [Fact]
    public void A_field_kill_plays_none_of_it()
    {
        Start();
        EventManager.Instance.MonsterDie(0);
        Step();
        Assert.False(Object("CameraRig").GetComponent<ShakeObject>()!.IsShaking);
        Assert.Equal(0, Live(PresentationInstaller.FragmentBurst));
    }

    /// <summary>
    /// The setting is stored before Start. Alpha is kept as a whole number up to 255, so 0.3 can
    /// only be matched to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.3f)]
    public void The_sword_burst_flash_is_faint_when_effects_are(int faint, float alpha)
    {
        SmartSecurity.SetInt("skillAlpha", faint);
        Start();
        EventManager.Instance.SwordAOE();
        var flash = Object("Field").Children.First(o => o.Name.StartsWith(PresentationInstaller.SwordBurstFlash, StringComparison.Ordinal));
        Assert.Equal(alpha, flash.Sprite!.Color.A / 255f, 2);
    }

    [Fact]
    public void The_angel_wears_an_outline_and_sheds_feathers_that_stay_behind()
    {
        Start();
        var outline = Object("Player/Body").Sprite!.Material!;
        Assert.Equal(0f, outline.Size);
        // A duration of 30 far outlasts the 1.3 s run below, in which at least two feathers have
        // to be alive together.
        Data.skill_3_duration = 30;
        Object("Player/AngelEffect").SetActive(true);
        EventManager.Instance.ChangeAngel(true);
        Assert.Equal(FieldEffects.OutlineSize, outline.Size);
        Run(1.3f);
        Assert.True(Live(PresentationInstaller.AngelFeather) >= 2);
        EventManager.Instance.ChangeAngel(false);
        Assert.Equal(0f, outline.Size);
    }
}
