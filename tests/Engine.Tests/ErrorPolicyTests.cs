/*
 * Checks that an exception thrown by game code costs one log line and one counted error, while the
 * tick it happened in still runs to its end. One theory method builds a scene with a throwing
 * object, a late-update counter and an object marked for destruction, then arms the throw and
 * ticks. The string naming the failure place ties it together: it selects the hook, input or
 * posted work to use and the text expected in the log. Arming comes after any warm-up tick, so
 * that only the tick under test can fail.
 */
using System.Numerics;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine.Tests;

public class ErrorPolicyTests
{
    /// <summary>Throws from the one place it is told to, once armed.</summary>
    private sealed class Thrower : Behaviour
    {
        public string Where = "";
        public bool Armed;
        private readonly Action _fail;

        /// <summary>
        /// The delegate reads Where and Armed when the timer fires, not when the call is scheduled.
        /// </summary>
        public Thrower() => _fail = () => Fail("timer");

        private void Fail(string where)
        {
            if (Armed && Where == where)
                throw new InvalidOperationException("boom from " + where);
        }

        protected internal override void Start() => Fail("start");
        protected internal override void FixedUpdate() => Fail("fixed update");
        protected internal override void Update() => Fail("update");
        protected internal override void LateUpdate() => Fail("late update");
        protected internal override void OnTriggerEnter(Collider other) => Fail("contact");

        public void Schedule()
        {
            if (Where == "timer")
                Invoke(_fail, 0f);
            if (Where == "coroutine")
                StartCoroutine(Routine());
        }

        private IEnumerator<Wait> Routine()
        {
            // StartCoroutine runs the body to its first wait at once, so this yield moves the
            // throw out of Schedule and into the next tick.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom from coroutine");
        }
    }

    private sealed class LateWatcher : Behaviour
    {
        public int LateUpdates;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    private sealed class DestroyWatch : Behaviour
    {
        /// <summary>
        /// Hides an inherited member of the same name; read through a DestroyWatch reference, it
        /// turns true only when OnDestroy has run.
        /// </summary>
        public new bool Destroyed;
        protected internal override void OnDestroy() => Destroyed = true;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("fixed update")]
    [InlineData("update")]
    [InlineData("late update")]
    [InlineData("timer")]
    [InlineData("coroutine")]
    [InlineData("contact")]
    [InlineData("button")]
    [InlineData("posted work")]
    public void An_exception_is_logged_with_the_object_and_the_tick_goes_on_to_its_end(string where)
    {
        var scene = new Scene("Errors");
        var log = new List<string>();
        scene.Log = log.Add;

        var thrower = scene.CreateObject("Thrower").AddComponent<Thrower>();
        thrower.Where = where;
        var watcher = scene.CreateObject("Watcher").AddComponent<LateWatcher>();
        var doomed = scene.CreateObject("Doomed").AddComponent<DestroyWatch>();
        // The thrower's contact partner, touching it from the first step on.
        thrower.Owner.Collider = new Collider(Vector2.One);
        scene.CreateObject("Partner").Collider = new Collider(Vector2.One);
        var canvas = scene.CreateUiObject("Canvas");
        canvas.Rect!.Fill();
        var buttonObject = scene.CreateUiObject("ThrowingButton", canvas);
        buttonObject.Rect!.Fill();
        var button = buttonObject.AddComponent<Button>();
        button.Click += () => throw new InvalidOperationException("boom from button");

        // Start runs once and OnTriggerEnter only on first touch, so in those two cases a warm-up
        // tick would use up the call before the throw is armed.
        if (where != "start" && where != "contact")
            scene.Tick(GameTime.FixedDeltaTime); // everyone started, contact begun, nothing armed yet
        thrower.Armed = true;
        thrower.Schedule();
        if (where == "button")
        {
            scene.Input.PointerDown(new Vector2(10, 10));
            scene.Input.PointerUp(new Vector2(10, 10));
        }
        if (where == "posted work")
            MainThread.Post(() => throw new InvalidOperationException("boom from posted work"));
        // The coming tick must clear this back press, destroy the doomed object and raise
        // AfterTick, whichever of its steps throws.
        scene.Input.PressBack();
        scene.Destroy(doomed.Owner);
        var lateBefore = watcher.LateUpdates;
        var ticked = false;
        scene.AfterTick += () => ticked = true;

        scene.Tick(GameTime.FixedDeltaTime);

        // Checked before the second tick, where a throwing Update would add another line and raise
        // the error count.
        var line = Assert.Single(log);
        Assert.Contains("boom from " + where, line);
        var who = where switch
        {
            "button" => "ThrowingButton (Button)",
            "posted work" => "scene Errors",
            _ => "Thrower (Thrower)",
        };
        Assert.StartsWith(who, line);
        Assert.Equal(1, scene.Errors);
        Assert.Equal(lateBefore + 1, watcher.LateUpdates);
        Assert.True(doomed.Destroyed);
        Assert.False(scene.Input.BackPressed);
        Assert.True(ticked);

        // The next tick runs as usual; the failing update or timer gets its turn again.
        scene.Tick(GameTime.FixedDeltaTime);
        Assert.Equal(lateBefore + 2, watcher.LateUpdates);
    }
}
