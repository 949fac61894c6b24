/*
 * Runs the combat test field for ten simulated seconds with a recording audio service, then checks
 * what was seen and heard on the way. Texts, notices and drops come and go, so they are gathered
 * after each tick instead of being read at the end. The audio service and the current scene are
 * static and are put back whatever the outcome.
 */
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Shell;

public sealed class TestFieldTests : StoreFixture
{
    [Fact]
    public void The_test_field_strikes_the_dummy_with_numbers_sparks_drops_sounds_and_notices()
    {
        var previousAudio = GamePlatform.Audio;
        var audio = new RecordingAudio();
        GamePlatform.Audio = audio;
        var scene = new Scene("TestField");
        try
        {
            TestField.Build(scene);
            // A set keeps each text object once, however many ticks it stays active.
            var shown = new HashSet<SceneObject>();
            var notices = new HashSet<string>();
            var drops = 0;
            for (var i = 0; i < 500; i++) // 10 s
            {
                scene.Tick(0.02f);
                foreach (var number in scene.Find("CombatText")!.Children)
                    if (number.ActiveSelf)
                        shown.Add(number);
                if (NotiManager.Instance!.IsShowing)
                    notices.Add(NotiManager.Instance.NotificationText.Text);
                // Keeps the highest count seen, since a drop may be gone again by the last tick.
                drops = Math.Max(drops, scene.Roots.Count(r => r.GetComponent<DropGold>() is not null));
            }

            var driver = scene.FindObjectOfType<TestFieldDriver>()!;
            // 24 or 25 strikes in 10 s means one about every 0.4 s; the range leaves room for
            // rounding at the final tick.
            Assert.InRange(driver.Strikes, 24, 25);
            Assert.Equal(3, driver.Kills);
            Assert.Contains(shown, o => o.Name == CombatTextManager.CriticalDamageTextName);
            Assert.Contains(shown, o => o.Name == CombatTextManager.DamageTextName);
            Assert.True(drops >= 1);
            Assert.True(notices.Count >= 3);
            Assert.Contains(audio.Effects, e => e.Name == SoundNames.Hit);
            Assert.Contains(audio.Effects, e => e.Name == SoundNames.Slash0);
            // Exactly one entry, so music started again during the run would fail here.
            Assert.Single(audio.Music);
        }
        finally
        {
            scene.Unload();
            Scene.Current = null;
            GamePlatform.Audio = previousAudio;
        }
    }
}
