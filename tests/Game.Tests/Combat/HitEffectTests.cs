/*
 * Checks the spark shown on a hit and the sound that goes with it. Sparks are taken from the
 * shell's pool and do their work when activated, so a test sets the game data first. The sound
 * tests call the hit sound manager directly and read the recorded effects, following how volume
 * falls as copies overlap and how the count recovers once they end.
 */
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;

namespace IdleAngel.Game.Tests.Combat;

public sealed class HitEffectTests : ShellSceneFixture
{
    public HitEffectTests()
    {
        Install();
        Scene.Tick(0.02f);
    }

    // (PVP match, archangel duration, state played)
    [Theory]
    [InlineData(false, -1, DamageEffect.EffectState)]
    [InlineData(false, 0, DamageEffect.AngelEffectState)]
    [InlineData(false, 30, DamageEffect.AngelEffectState)]
    [InlineData(true, -1, DamageEffect.AngelEffectState)]
    public void The_spark_plays_the_angel_variant_in_archangel_mode_and_in_pvp(bool pvp, int duration, string state)
    {
        var data = DataController.Instance;
        // Both values have to be set before SetActive, which picks the animation. A duration of 0
        // still counts as archangel mode, only -1 is outside it, and a PVP match plays the angel
        // variant even then.
        data.isPvp = pvp;
        data.skill_3_duration = duration;

        var spark = Shell.Pool.PopFromPool(DamageEffect.PoolName)!;
        spark.SetActive(true);

        Assert.Equal(state, spark.GetComponent<DamageEffect>()!.ani.CurrentState);
    }

    [Fact]
    public void The_spark_plays_the_throttled_hit_sound_once_and_returns_to_the_pool()
    {
        var a = Shell.Pool.PopFromPool(DamageEffect.PoolName)!;
        var b = Shell.Pool.PopFromPool(DamageEffect.PoolName)!;
        a.SetActive(true);
        b.SetActive(true); // same frame: the sound manager lets one through

        Assert.Equal(1, Audio.Count(SoundNames.Hit));
        Run(0.4f);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.Equal(1, Audio.Count(SoundNames.Hit));
    }

    [Fact]
    public void Hit_sounds_get_quieter_as_copies_stack_and_stop_at_thirty()
    {
        var hits = Shell.HitSound;
        // Each copy is 0.01 quieter than the one before: the first plays at 1, the thirtieth at 1
        // - 29 × 0.01 = 0.71. The 31st request plays nothing.
        for (var i = 0; i < 31; i++)
            hits.PlaySound();

        var volumes = Audio.Effects.Select(e => e.Volume / SoundManager.DefaultVolume).ToList();
        Assert.Equal(30, volumes.Count);
        Assert.Equal(1f, volumes[0], 4);
        Assert.Equal(0.99f, volumes[1], 4);
        Assert.Equal(0.71f, volumes[29], 4);
        Assert.Equal(30, hits.Playing(hits.HitSound));
        Assert.Equal(30, hits.count1);
    }

    [Fact]
    public void Finished_copies_leave_the_count_and_the_next_hit_plays_at_the_floor_volume()
    {
        var hits = Shell.HitSound;
        for (var i = 0; i < 30; i++)
            hits.PlaySound();
        Run(hits.HitSoundLength / 2);
        hits.PlaySound();
        Assert.Equal(30, Audio.Effects.Count); // still full

        // One and a half sound lengths have now passed since the thirty copies began, so all have
        // finished.
        Run(hits.HitSoundLength);
        Assert.Equal(0, hits.Playing(hits.HitSound));
        hits.PlaySound();

        Assert.Equal(31, Audio.Effects.Count);
        // The volume carries on from the full stack, 1 - 30 × 0.01 = 0.7, although nothing is
        // playing any more; count1 ends at 1.
        Assert.Equal(0.7f * SoundManager.DefaultVolume, Audio.Effects[^1].Volume, 4);
        Assert.Equal(1, hits.count1);
    }

    [Fact]
    public void Muted_effects_mute_the_hit_sounds()
    {
        Game.Platform.GamePlatform.Preferences.SetFloat(SoundManager.EffectVolumeKey, 0f);
        Shell.HitSound.PlaySound();

        // The sound is still played, at volume zero, so a muted copy appears among the recorded
        // effects.
        Assert.Equal(0f, Assert.Single(Audio.Effects).Volume);
    }
}
