/*
 * Checks who receives a back press: the layer that took the key through TakeBackKey, or the
 * ordinary behaviours that poll Input.BackPressed. Build supplies a scene with a watcher that
 * stands for everything under the layer, and Back sends one press and runs the frame that handles
 * it. Tests compare the handler's calls with the watcher's count.
 */
namespace IdleAngel.Engine.Tests.UI;

public class BackKeyTakerTests
{
    /// <summary>
    /// Polls in both Update and LateUpdate, so one press that gets through adds 2 to Seen, and a
    /// press hidden from just one of the two phases would still show.
    /// </summary>
    private sealed class BackWatcher : Behaviour
    {
        public int Seen;

        protected internal override void Update()
        {
            if (Scene.Input.BackPressed)
                Seen++;
        }

        protected internal override void LateUpdate()
        {
            if (Scene.Input.BackPressed)
                Seen++;
        }
    }

    private static (Scene Scene, BackWatcher Below) Build()
    {
        var scene = new Scene();
        var below = scene.CreateUiObject("below").AddComponent<BackWatcher>();
        scene.Tick(1 / 60f);
        return (scene, below);
    }

    private static void Back(Scene scene)
    {
        scene.Input.PressBack();
        scene.Tick(1 / 60f);
    }

    [Fact]
    public void A_shown_layer_that_took_the_key_gets_each_press_and_nothing_under_it_sees_one()
    {
        var (scene, below) = Build();
        var layer = scene.CreateUiObject("layer");
        var taken = 0;
        scene.Ui.TakeBackKey(layer, () => taken++);

        Back(scene);
        Back(scene);
        Assert.Equal((2, 0), (taken, below.Seen));

        // Hidden, the layer lets the key through; shown again, it takes it again.
        layer.SetActive(false);
        // No active layer holds the key, so this single press raises Seen from 0 to 2.
        Back(scene);
        Assert.Equal((2, 2), (taken, below.Seen));
        layer.SetActive(true);
        Back(scene);
        Assert.Equal((3, 2), (taken, below.Seen));
    }

    [Fact]
    public void The_layer_taken_last_wins_and_a_destroyed_or_released_layer_lets_go()
    {
        var (scene, below) = Build();
        var first = scene.CreateUiObject("first");
        var second = scene.CreateUiObject("second");
        var taken = new List<string>();
        scene.Ui.TakeBackKey(first, () => taken.Add("first"));
        scene.Ui.TakeBackKey(second, () => taken.Add("second"));

        Back(scene);
        // With the second layer destroyed and a frame run, the next press falls to the first
        // layer.
        scene.Destroy(second);
        scene.Tick(1 / 60f);
        Back(scene);
        // Nobody holds the key after this, so the third press reaches the watcher and accounts for
        // its count of 2.
        scene.Ui.ReleaseBackKey(first);
        Back(scene);

        Assert.Equal(["second", "first"], taken);
        Assert.Equal(2, below.Seen);
    }

    [Fact]
    public void A_taker_that_throws_is_logged_and_the_press_is_still_its_own()
    {
        var (scene, below) = Build();
        var logged = new List<string>();
        scene.Log = logged.Add;
        // The handler fails during the Tick; the exception must end up in the log under the
        // object's name, not escape to the test or hand the press on.
        scene.Ui.TakeBackKey(scene.CreateUiObject("layer"), () => throw new InvalidOperationException("broken"));

        Back(scene);

        Assert.Equal(0, below.Seen);
        Assert.Contains(logged, l => l.Contains("back key of layer", StringComparison.Ordinal));
    }
}
