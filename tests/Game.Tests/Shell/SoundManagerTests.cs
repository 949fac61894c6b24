/*
 * Checks which clip the sound manager plays, how loud, and when it holds a sound back. Each test
 * writes any stored volumes first, installs the shell and ticks one frame so the manager has
 * started, then calls it and reads the recorded effects and music. Time moves only through
 * Scene.Tick, so calls with no tick between them fall in the same frame, which the throttling
 * tests rely on.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Shell;

public sealed class SoundManagerTests : ShellSceneFixture
{
    private SoundManager Sound => Shell.Sound;

    /// <summary>
    /// Operation name, expected clip, and the factor applied to the effects volume. At a stored
    /// volume of 0.4 the menu sound is expected at 0.4 * 2 = 0.8 and the match sound at 0.4 * 1.5 =
    /// 0.6.
    /// </summary>
    public static TheoryData<string, string, float> Operations => new()
    {
        { "Slash0", SoundNames.Slash0, 0.7f },
        { "Slash3", SoundNames.Slash3, 0.7f },
        { "Hit", SoundNames.Hit, 0.7f },
        { "Menu", SoundNames.Menu, 2f },
        { "Upgrade", SoundNames.Upgrade, 1f },
        { "Fail", SoundNames.Fail, 1f },
        { "LevelUp", SoundNames.LevelUp, 0.7f },
        { "Sword", SoundNames.Sword, 1f },
        { "Angel", SoundNames.Angel, 1f },
        { "Pvp", SoundNames.Pvp, 1.5f },
        { "EndPvp", SoundNames.EndPvp, 1f },
        { "PlaySound", SoundNames.Upgrade, 1f },
    };

    /// <summary>
    /// Turns a name from the test data into a call. An unknown name plays nothing, so a misspelt
    /// row fails on the count of sounds.
    /// </summary>
    private void Call(string operation)
    {
        switch (operation)
        {
            case "Slash0": Sound.SlashSound(0); break;
            case "Slash3": Sound.SlashSound(3); break;
            case "Hit": Sound.HitSound(); break;
            case "Menu": Sound.MenuSound(); break;
            case "Upgrade": Sound.UpgradeSound(); break;
            case "Fail": Sound.FailSound(); break;
            case "LevelUp": Sound.LevelUpSound(); break;
            case "Sword": Sound.SwordSound(); break;
            case "Angel": Sound.AngelSound(); break;
            case "Pvp": Sound.PVP_Sound(); break;
            case "EndPvp": Sound.End_PVP(); break;
            case "PlaySound": Sound.PlaySound(SoundNames.Upgrade); break;
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_plays_its_clip_at_its_scale_of_the_effects_volume(string operation, string clip, float scale)
    {
        // Written before Install, so the manager finds the stored volume when it starts.
        GamePlatform.Preferences.SetFloat(SoundManager.EffectVolumeKey, 0.4f);
        Install();
        Scene.Tick(0.02f);

        Call(operation);

        var played = Assert.Single(Audio.Effects);
        Assert.Equal(clip, played.Name);
        Assert.Equal(0.4f * scale, played.Volume, 4);
    }

    // Two calls in one frame, then a third after the gap: (operation, gap in seconds, sounds heard).
    [Theory]
    [InlineData("Menu", 0f, 1)]
    [InlineData("Menu", 0.04f, 1)]
    [InlineData("Menu", 0.09f, 1)]
    [InlineData("Menu", 0.1f, 2)]
    [InlineData("Menu", 0.2f, 2)]
    [InlineData("Hit", 0f, 1)]
    [InlineData("Hit", 0.01f, 2)]
    [InlineData("Slash0", 0f, 3)]
    [InlineData("Upgrade", 0f, 3)]
    [InlineData("LevelUp", 0f, 3)]
    public void Throttles_let_one_sound_through_per_window(string operation, float gap, int heard)
    {
        // The menu sound needs a tenth of a second since the last one heard: a gap of 0.09 leaves
        // one sound, 0.1 gives two. The hit sound is held back only within a frame, so any tick
        // frees it. The others have no limit and are heard three times.
        Install();
        Scene.Tick(0.02f);

        Call(operation);
        Call(operation);
        if (gap > 0f)
            Scene.Tick(gap);
        Call(operation);

        Assert.Equal(heard, Audio.Effects.Count);
    }

    [Fact]
    public void A_menu_burst_plays_once_and_a_third_call_a_tenth_later_plays_again()
    {
        Install();
        Scene.Tick(0.02f);

        Sound.MenuSound();
        Sound.MenuSound();
        Assert.Single(Audio.Effects);
        // The wait must add up over several short frames, not only within a single long one.
        for (var i = 0; i < 4; i++)
            Scene.Tick(0.025f); // 0.1 s in four frames
        Sound.MenuSound();
        Assert.Equal(2, Audio.Effects.Count);
    }

    [Fact]
    public void The_sword_sound_is_silent_during_a_pvp_match()
    {
        Install();
        Scene.Tick(0.02f);
        DataController.Instance.isPvp = true;

        Sound.SwordSound();
        Assert.Empty(Audio.Effects);

        // Still in the same frame, so the silenced call must not have blocked the next one.
        DataController.Instance.isPvp = false;
        Sound.SwordSound();
        Assert.Single(Audio.Effects);
    }

    [Fact]
    public void The_field_track_starts_at_the_stored_volume_and_changing_to_it_does_not_restart_it()
    {
        GamePlatform.Preferences.SetFloat(SoundManager.MusicVolumeKey, 0.8f);
        Install();
        Scene.Tick(0.02f);

        Assert.Equal([(SoundNames.FieldMusic, 0.8f)], Audio.Music);
        Assert.Equal(0.8f, Audio.MusicVolume);

        Sound.ChangeBGM(0);
        Assert.Single(Audio.Music);

        // Asking for the playing track again adds nothing, so these four calls add two entries,
        // and index 7 leaves bgmIndex at 2.
        Sound.ChangeBGM(1);
        Sound.ChangeBGM(1);
        Sound.ChangeBGM(2);
        Sound.ChangeBGM(7); // no such track: ignored
        Assert.Equal([SoundNames.FieldMusic, SoundNames.DungeonMusic, SoundNames.PvpMusic], Audio.Music.Select(m => m.Name));
        Assert.Equal(2, Sound.bgmIndex);
    }

    [Fact]
    public void Volumes_default_to_one_half_and_follow_the_settings()
    {
        Install();
        Scene.Tick(0.02f);
        Assert.Equal(0.5f, Sound.MusicVolume);
        Assert.Equal(0.5f, Sound.EffectVolume);

        // At volume zero the effect is still sent to the audio player, with a volume of 0, so the
        // last entry exists to be checked.
        Sound.SetEffectVolume(0f);
        Sound.UpgradeSound();
        Assert.Equal(0f, Audio.Effects[^1].Volume);
    }
}
