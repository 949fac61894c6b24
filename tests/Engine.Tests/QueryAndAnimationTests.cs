/*
 * Exercises physics queries and trigger contacts, sprite animation, rich text, and UI layout and
 * input, each in a small scene of its own. Contact tests place boxes, tick by whole fixed steps
 * and compare what the listener behaviours logged. Animation tests call Advance for exact times,
 * or Tick where the scene should drive the animator. Input tests queue pointer and key actions
 * first and then tick, reading the results afterwards.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine.Tests;

public class QueryAndAnimationTests
{
    /// <summary>
    /// Notes contacts from its owner's side: an entry names only the other object, so a log belongs
    /// to one listener.
    /// </summary>
    private sealed class Contacts : Behaviour
    {
        public List<string> Log { get; } = new();
        protected internal override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Owner.Name);
        protected internal override void OnTriggerStay(Collider other) => Log.Add("stay " + other.Owner.Name);
        protected internal override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Owner.Name);
    }

    [Fact]
    public void Overlap_box_respects_layers_and_activity()
    {
        var scene = new Scene();
        var monster = scene.CreateObject("monster");
        monster.Layer = 8;
        monster.Collider = new Collider(new Vector2(1, 1));
        monster.Position = new Vector2(2, 0);
        // The coin has the monster's size and position, so only the layer mask can keep it out of
        // the count.
        var coin = scene.CreateObject("coin");
        coin.Layer = 9;
        coin.Collider = new Collider(new Vector2(1, 1));
        coin.Position = new Vector2(2, 0);
        var hits = new List<Collider>();

        Assert.Equal(1, scene.Physics.OverlapBox(new Vector2(1, 0), new Vector2(1.2f, 1), PhysicsWorld.Mask(8), hits));
        Assert.Same(monster, hits[0].Owner);
        Assert.Equal(0, scene.Physics.OverlapBox(new Vector2(-1, 0), new Vector2(1, 1), PhysicsWorld.Mask(8), hits));
        monster.SetActive(false);
        // The box lies right on the monster, and the coin is still there too. Null therefore shows
        // both that an inactive object is skipped and that the mask still holds.
        Assert.Null(scene.Physics.OverlapBoxFirst(new Vector2(2, 0), new Vector2(1, 1), PhysicsWorld.Mask(8)));
    }

    [Fact]
    public void Trigger_contacts_enter_stay_and_exit_once_per_pair_and_honour_the_layer_matrix()
    {
        var scene = new Scene();
        var hero = scene.CreateObject("hero");
        hero.Collider = new Collider(new Vector2(1, 1));
        var contacts = hero.AddComponent<Contacts>();
        var monster = scene.CreateObject("monster");
        monster.Layer = 3;
        monster.Collider = new Collider(new Vector2(1, 1), isTrigger: false);
        monster.Position = new Vector2(0.5f, 0);

        // The first step begins the contact and the second continues it. After the move to x = 5
        // the third step finds the pair apart and reports the exit once.
        scene.Tick(GameTime.FixedDeltaTime);
        scene.Tick(GameTime.FixedDeltaTime);
        monster.Position = new Vector2(5, 0);
        scene.Tick(GameTime.FixedDeltaTime);
        Assert.Equal(new[] { "enter monster", "stay monster", "exit monster" }, contacts.Log);

        // The hero's layer is never set, and the rule names layer 0 for it. The boxes overlap
        // again after the move, yet the log stays at three entries because the layer pair is
        // ignored.
        scene.Physics.IgnoreLayerCollision(0, 3);
        monster.Position = Vector2.Zero;
        scene.Tick(GameTime.FixedDeltaTime);
        Assert.Equal(3, contacts.Log.Count);
    }

    // Pairs with no listener on either side are skipped; the rest still come in creation order.
    [Fact]
    public void Trigger_contacts_reach_every_listener_in_creation_order_and_ignore_pairs_without_one()
    {
        var scene = new Scene();
        var log = new List<string>();
        // Positions are never set, so the boxes lie on top of one another and every pair overlaps.
        // What gets logged then depends only on the trigger flags, the listeners and the creation
        // order.
        SceneObject Box(string name, bool trigger, bool listens)
        {
            var o = scene.CreateObject(name);
            o.Collider = new Collider(new Vector2(1, 1), isTrigger: trigger);
            if (listens)
                o.AddComponent<Named>().Log = log;
            return o;
        }
        Box("wall", trigger: true, listens: false);
        Box("coin", trigger: true, listens: false);
        Box("hero", trigger: false, listens: true);
        Box("soul", trigger: true, listens: false);
        var late = Box("drop", trigger: true, listens: false);

        // Only the hero listens, so a pair such as wall and coin leaves no entry. The hero is not
        // a trigger itself; the other side being one is enough.
        scene.Tick(GameTime.FixedDeltaTime);
        Assert.Equal(new[] { "hero<wall", "hero<coin", "hero<soul", "hero<drop" }, log);

        log.Clear();
        // Hero and drop were already a tracked pair because the hero listened, so drop gets a stay
        // for the hero. Its pairs with wall, coin and soul had no listener before and begin now,
        // as enters. The list goes by the earlier object of a pair: wall's pairs, coin's, hero's,
        // then soul's.
        late.AddComponent<Named>().Log = log;
        scene.Tick(GameTime.FixedDeltaTime);
        // The new listener's first contacts are enters, even with objects it was already touching.
        Assert.Equal(new[] { "hero~wall", "drop<wall", "hero~coin", "drop<coin", "hero~soul", "hero~drop", "drop~hero", "drop<soul" }, log);
    }

    [Fact]
    public void A_hidden_listener_leaves_its_contacts_and_enters_them_again_when_shown()
    {
        var scene = new Scene();
        var wall = scene.CreateObject("wall");
        wall.Collider = new Collider(new Vector2(1, 1), isTrigger: true);
        var watcher = scene.CreateObject("watcher");
        watcher.Collider = new Collider(new Vector2(1, 1), isTrigger: false);
        var wallLog = wall.AddComponent<Contacts>();
        var drop = scene.CreateObject("drop");
        drop.Collider = new Collider(new Vector2(1, 1), isTrigger: true);
        var log = drop.AddComponent<Contacts>();

        scene.Tick(GameTime.FixedDeltaTime);
        // The wall is told of the exit in the next step, but the hidden drop gets no exit of its
        // own. When shown again, both sides receive a fresh enter.
        drop.SetActive(false);
        scene.Tick(GameTime.FixedDeltaTime);
        scene.Tick(GameTime.FixedDeltaTime);
        drop.SetActive(true);
        scene.Tick(GameTime.FixedDeltaTime);

        Assert.Equal(new[] { "enter wall", "enter watcher", "enter wall", "enter watcher" }, log.Log);
        Assert.Equal(new[] { "enter watcher", "enter drop", "stay watcher", "exit drop", "stay watcher", "stay watcher", "enter drop" }, wallLog.Log);
    }

    /// <summary>
    /// Writes the listener on the left and the other object on the right, with &lt; for enter and ~
    /// for stay. Log has no default list and must be set before the first contact.
    /// </summary>
    private sealed class Named : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Log.Add(Owner.Name + "<" + other.Owner.Name);
        protected internal override void OnTriggerStay(Collider other) => Log.Add(Owner.Name + "~" + other.Owner.Name);
    }

    [Fact]
    public void Long_frame_crossing_two_strike_frames_raises_both_events_in_order()
    {
        var scene = new Scene();
        var anim = scene.CreateObject("hero").AddComponent<Animator>();
        // Ten frames at 10 per second last 0.1 s each. Advancing 0.75 s lands on frame 7 and
        // passes frames 2 and 6 in one call.
        anim.AddState(new AnimationClip("attack", 10, 10f).AddEvent(2, "strike1").AddEvent(6, "strike2"));
        var events = new List<string>();
        anim.EventRaised += (e, _) => events.Add(e);
        anim.Play("attack");
        anim.Advance(0.75f);
        Assert.Equal(new[] { "strike1", "strike2" }, events);
        Assert.Equal(7, anim.CurrentFrame);
        // From 0.75 s to 1.75 s the clip passes frames 8 and 9, starts over and ends on frame 7
        // again, so frames 2 and 6 are crossed once more.
        anim.Advance(1.0f); // wraps: finishes the cycle and crosses both again
        Assert.Equal(new[] { "strike1", "strike2", "strike1", "strike2" }, events);
    }

    [Fact]
    public void Non_looping_state_completes_once_and_a_handler_may_switch_state()
    {
        var scene = new Scene();
        var anim = scene.CreateObject("hero").AddComponent<Animator>();
        anim.AddState(new AnimationClip("die", 4, 8f, loop: false)).AddState(new AnimationClip("idle", 2, 4f).AddEvent(0, "idle0"));
        var log = new List<string>();
        // Switching state inside the handler must not let the finished clip complete a second
        // time.
        anim.Completed += s => { log.Add("done " + s); if (s == "die") anim.Play("idle"); };
        anim.EventRaised += (e, _) => log.Add(e);
        anim.Play("die");
        // "die" lasts 4 / 8 = 0.5 s, leaving 4.5 s unused. That rest is not spent on "idle": its
        // loop also lasts 0.5 s, and the log would then hold many more idle0 entries. The single
        // one comes from entering frame 0.
        anim.Advance(5f);
        Assert.Equal(new[] { "done die", "idle0" }, log);
        Assert.Equal("idle", anim.CurrentState);
    }

    [Fact]
    public void TryPlay_plays_a_known_state_and_leaves_the_current_one_for_a_missing_state()
    {
        var scene = new Scene();
        var anim = scene.CreateObject("hero").AddComponent<Animator>();
        anim.AddState(new AnimationClip("walk", 4, 8f)).AddState(new AnimationClip("attack", 4, 8f));
        anim.Play("walk");
        // 0.3 s at 8 frames per second is 2.4 frames, so the clip shows frame 2. A failed TryPlay
        // must leave that frame as well as the state untouched.
        anim.Advance(0.3f);

        Assert.False(anim.TryPlay("Dead"));
        Assert.Equal("walk", anim.CurrentState);
        Assert.Equal(2, anim.CurrentFrame);

        // Without a restart, asking for the state already playing succeeds and keeps its frame;
        // switching to another state begins at frame 0.
        Assert.True(anim.TryPlay("walk", restart: false));
        Assert.Equal(2, anim.CurrentFrame);
        Assert.True(anim.TryPlay("attack"));
        Assert.Equal(("attack", 0), (anim.CurrentState, anim.CurrentFrame));
    }

    [Fact]
    public void A_following_animator_shows_the_frame_its_leader_plays_and_plays_nothing_itself()
    {
        var scene = new Scene();
        var body = scene.CreateObject("hero").AddComponent<Animator>();
        body.AddState(new AnimationClip("run", 8, 10f)).AddState(new AnimationClip("attack", 6, 10f));
        body.Play("run");
        var layer = scene.CreateObject("sword", body.Owner).AddComponent<Animator>();
        layer.AddState(new AnimationClip("own", 4, 10f));
        layer.Play("own");
        layer.Follow = body;
        // Five ticks of 0.05 s bring the body to 0.25 s, frame 2 at 10 per second. The layer
        // reports "run" although it has no such state of its own.
        for (var i = 0; i < 5; i++)
            scene.Tick(0.05f);
        Assert.Equal(("run", 2), (layer.CurrentState, layer.CurrentFrame));
        body.Play("attack");
        // Only the body is advanced, without a scene tick, so the layer's answer must come from
        // its leader at the time of reading.
        body.Advance(0.35f);
        Assert.Equal(("attack", 3), (layer.CurrentState, layer.CurrentFrame));
        // The layer's own clip comes back at frame 0. Had it run on during the 0.25 s of
        // following, it would show frame 2.
        layer.Follow = null;
        Assert.Equal(("own", 0), (layer.CurrentState, layer.CurrentFrame));
    }

    /// <summary>
    /// The cases cover text without tags, a new run where a tag closes, nested tags that leave no
    /// empty runs around the text, and a lone &lt; or unknown tag kept within one run.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain" })]
    [InlineData("<color=#ff0000>red</color> rest", new[] { "red", " rest" })]
    [InlineData("<size=40><b>big</b></size>", new[] { "big" })]
    [InlineData("a < b <unknown>", new[] { "a < b <unknown>" })]
    public void Rich_text_cuts_runs_and_keeps_unknown_tags_as_text(string text, string[] runs)
    {
        Assert.Equal(runs, RichText.Parse(text, Rgba.White, 20, false).Select(r => r.Text));
    }

    [Fact]
    public void Rich_text_runs_carry_colour_size_and_weight()
    {
        // White, 20 and not bold are the base style. The inner run changes size and weight but
        // inherits green from the tag still open around it.
        var runs = RichText.Parse("<color=#00ff00>g<size=40><b>x</b></size></color>", Rgba.White, 20, false);
        Assert.Equal(new Rgba(0, 255, 0), runs[0].Color);
        Assert.Equal((40f, true, new Rgba(0, 255, 0)), (runs[1].Size, runs[1].Bold, runs[1].Color));
        Assert.Equal("gx", RichText.Strip("<color=#00ff00>g<size=40><b>x</b></size></color>"));
    }

    [Fact]
    public void Anchored_layout_places_children_in_parent_rect()
    {
        var scene = new Scene();
        var panel = scene.CreateUiObject("panel");
        panel.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(400, 200)); // bottom centre
        var child = scene.CreateUiObject("child", panel);
        child.Rect!.Fill(10, 20, 30, 40);
        // The numbers fit a root area of 720 by 1280 with y growing downwards: x = 360 - 200 = 160
        // and y = 1280 - 200 = 1080. The anchor point thus also sets which point of the panel lies
        // on it.
        Assert.Equal(new RectF(160, 1080, 400, 200), panel.Rect.WorldRect);
        // The margins are left, top, right and bottom: the corner moves by 10 and 20, the width is
        // 400 - 10 - 30 = 360 and the height 200 - 20 - 40 = 140.
        Assert.Equal(new RectF(170, 1100, 360, 140), child.Rect.WorldRect);
    }

    [Fact]
    public void Click_is_a_release_over_the_pressed_button_and_a_covering_panel_catches_taps()
    {
        var scene = new Scene();
        var o = scene.CreateUiObject("ok");
        o.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(100, 50));
        var button = o.AddComponent<Button>();
        var log = new List<string>();
        button.Press += () => log.Add("press");
        button.Release += () => log.Add("release");
        button.Click += () => log.Add("click");

        // The button spans 310 to 410 across and 615 to 665 down, so this point is its centre. Two
        // whole gestures are handled in a single tick, in the order they were given.
        scene.Input.PointerDown(new Vector2(360, 640));
        scene.Input.PointerUp(new Vector2(360, 640));
        scene.Input.PointerDown(new Vector2(360, 640));
        // The pressed button still gets its release when the pointer is let go elsewhere; only the
        // click needs the pointer over it.
        scene.Input.PointerUp(new Vector2(0, 0)); // dragged off: no click
        scene.Tick(0.01f);
        Assert.Equal(new[] { "press", "release", "click", "press", "release" }, log);

        // Created after the button, the cover lies above it. It has an Image but no button, and
        // still keeps the press from reaching what is below.
        var cover = scene.CreateUiObject("cover");
        cover.Rect!.Fill();
        cover.AddComponent<Image>();
        log.Clear();
        scene.Input.PointerDown(new Vector2(360, 640));
        scene.Input.PointerUp(new Vector2(360, 640));
        scene.Tick(0.01f);
        Assert.Empty(log);
    }

    [Fact]
    public void Text_input_takes_typed_text_up_to_its_limit_while_focused()
    {
        var scene = new Scene();
        var o = scene.CreateUiObject("nick");
        o.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(300, 60));
        var input = o.AddComponent<TextInput>();
        input.MaxLength = 4;
        string? ended = null;
        input.EndEdit += t => ended = t;
        // Typing goes to the focused field, so a tap on it has to be handled first.
        scene.Input.PointerDown(new Vector2(360, 640));
        scene.Input.PointerUp(new Vector2(360, 640));
        scene.Tick(0.01f);
        Assert.True(input.IsFocused);
        // Five characters against a limit of four: the last one is dropped and the rest kept, with
        // a Korean syllable counting as one.
        scene.Input.Type("천사날개x");
        scene.Tick(0.01f);
        Assert.Equal("천사날개", input.Text);
        // Both keys are handled in one tick and in order, so EndEdit reports the text after the
        // deletion. Enter also takes the focus away.
        scene.Input.Backspace();
        scene.Input.Enter();
        scene.Tick(0.01f);
        Assert.Equal("천사날", input.Text);
        Assert.Equal("천사날", ended);
        Assert.False(input.IsFocused);
    }
}

public class LabelTests
{
    [Fact]
    public void Runs_follow_a_change_of_base_colour_after_the_text_was_set()
    {
        var scene = new Scene();
        var label = scene.CreateUiObject("l").AddComponent<Label>();
        label.Text = "a<color=#00ff00>b</color>";
        // Reading the runs here has them built with the old base style, so the later check would
        // show it if they were not rebuilt after the changes.
        _ = label.Runs;
        label.Color = new Rgba(10, 20, 30);
        label.FontSize = 50;
        Assert.Equal((new Rgba(10, 20, 30), 50f), (label.Runs[0].Color, label.Runs[0].Size));
        // A colour set by a tag wins over the base colour, whatever the base is changed to.
        Assert.Equal(new Rgba(0, 255, 0), label.Runs[1].Color);
    }
}
