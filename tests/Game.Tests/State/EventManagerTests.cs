/*
 * Checks the static event hub: which events it offers, that each raise method reaches the handlers
 * of its own event, and how changes to the subscriptions behave around a raise. Subscriptions
 * belong to the type and not to an instance, so they are cleared before and after each test. The
 * theories find events by reflection and rest on one naming rule: method X raises XEvent. Recorder
 * builds a handler that writes to _calls, Raise calls the method by name, and the test compares
 * what was recorded. The scene tests follow a panel that is shown and hidden, and a hub instance
 * whose scene is unloaded.
 */
using System.Linq.Expressions;
using System.Reflection;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.State;

public sealed class EventManagerTests : IDisposable
{
    /// <summary>
    /// The raise methods are instance methods while the events are static, so a raise through this
    /// instance reaches handlers added through the type.
    /// </summary>
    private readonly EventManager _hub = EventManager.Instance;
    private readonly List<string> _calls = [];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this drops subscriptions left
    /// by earlier code before any test adds its own.
    /// </summary>
    public EventManagerTests() => EventManager.ClearAllHandlers();

    public void Dispose() => EventManager.ClearAllHandlers();

    /// <summary>
    /// Cuts the last five characters without looking at them: UpdateUIEvent gives UpdateUI, which
    /// Raise then uses as the method name.
    /// </summary>
    private static IEnumerable<string> Names() =>
        typeof(EventManager).GetEvents(BindingFlags.Public | BindingFlags.Static).Select(e => e.Name[..^"Event".Length]);

    public static TheoryData<string> EventNames() => new(Names());

    [Fact]
    public void Hub_has_the_events_of_the_game()
    {
        string[] expected =
        [
            "UpdateUI", "PlayerDie", "PlayerAttack", "GetGift", "GetRankReward", "MonsterAttack", "StartSkill",
            "SwordAOE", "UpdateEquipUI", "AdvUpgradeEquip", "DungeonMonsterDie", "TowerMonsterDie", "GetExp",
            "GetGold", "MonsterDie", "TutoQuest", "SelectDungeon", "ChangeAngel", "HuntBoss", "OpenSelectReward",
            "UpdateNoti", "PlayerPvpAttack", "EnemyPvpAttack", "EndPvp",
        ];
        // Both sides are sorted because reflection promises no order. A new public static event
        // fails here until its name joins the list.
        Assert.Equal(expected.Order(), Names().Order());
    }

    // Every raise method reaches its own event's handlers, with its argument, and no other event's.
    [Theory]
    [MemberData(nameof(EventNames))]
    public void Raise_reaches_only_its_own_subscribers(string name)
    {
        // A recorder sits on every event, so a raise that reached a second event would leave a
        // second entry and break the comparison below.
        foreach (var e in typeof(EventManager).GetEvents(BindingFlags.Public | BindingFlags.Static))
            e.AddEventHandler(null, Recorder(e));

        var args = Raise(name);

        // GetGold raised with 7 must record "GetGoldEvent:7"; a raise without a parameter must
        // record the bare event name.
        string expected = name + "Event" + (args.Length == 0 ? "" : ":" + args[0]);
        Assert.Equal([expected], _calls);
    }

    /// <summary>
    /// Picks the argument from the parameter type: 7 for an int, true for anything else.
    /// SingleOrDefault throws on two or more parameters, and Invoke throws if true does not fit, so
    /// a raise method of a new shape needs a change here.
    /// </summary>
    private object?[] Raise(string name)
    {
        var raise = typeof(EventManager).GetMethod(name, BindingFlags.Public | BindingFlags.Instance)!;
        var parameter = raise.GetParameters().SingleOrDefault();
        object?[] args = parameter is null ? [] : [parameter.ParameterType == typeof(int) ? 7 : true];
        raise.Invoke(_hub, args);
        return args;
    }

    // Each raise with its list empty again (subscribed, then left) is a no-op, not a throw or a stale call.
    [Theory]
    [MemberData(nameof(EventNames))]
    public void Raising_an_event_without_subscribers_has_no_effect(string name)
    {
        var e = typeof(EventManager).GetEvent(name + "Event", BindingFlags.Public | BindingFlags.Static)!;
        // Each Recorder call compiles a new delegate, so the same one must be kept for the removal
        // to find it.
        var handler = Recorder(e);
        e.AddEventHandler(null, handler);
        e.RemoveEventHandler(null, handler);

        Raise(name);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_twice_when_subscribed_twice()
    {
        var order = new List<int>();
        // Each entry is the handler's number times ten plus the argument, so 21 means the second
        // handler received 1.
        EventManager.EventWithInt first = i => order.Add(1 * 10 + i);
        EventManager.EventWithInt second = i => order.Add(2 * 10 + i);
        EventManager.GetGoldEvent += first;
        EventManager.GetGoldEvent += second;
        EventManager.GetGoldEvent += first;

        _hub.GetGold(0);
        _hub.GetGold(1);

        Assert.Equal([10, 20, 10, 11, 21, 11], order);
    }

    [Fact]
    public void Unsubscribing_a_handler_not_subscribed_does_nothing()
    {
        int calls = 0;
        EventManager.Event handler = () => calls++;
        EventManager.UpdateUIEvent -= handler;
        EventManager.UpdateUIEvent += handler;
        // This lambda is a different delegate from handler, so removing it must leave the
        // subscribed one in place and the count at 1.
        EventManager.UpdateUIEvent -= () => { };
        _hub.UpdateUI();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Unsubscribing_mid_raise_still_completes_the_current_raise()
    {
        var order = new List<string>();
        EventManager.EventWithBool? monsterA = null, monsterB = null;
        // A strike kills monster A, which unsubscribes itself and monster B.
        monsterA = _ =>
        {
            order.Add("A");
            EventManager.PlayerAttackEvent -= monsterA;
            EventManager.PlayerAttackEvent -= monsterB;
        };
        monsterB = _ => order.Add("B");
        EventManager.PlayerAttackEvent += monsterA;
        EventManager.PlayerAttackEvent += monsterB;

        // Delegates are immutable: -= stores a new list while the running raise goes through the
        // old one. B therefore still runs once in the first raise, and the second raise finds
        // neither handler.
        _hub.PlayerAttack(false);
        _hub.PlayerAttack(false);

        Assert.Equal(["A", "B"], order);
    }

    [Fact]
    public void Subscribing_mid_raise_takes_effect_from_the_next_raise()
    {
        int late = 0;
        EventManager.Event lateHandler = () => late++;
        EventManager.Event subscriber = () => EventManager.UpdateUIEvent += lateHandler;
        EventManager.UpdateUIEvent += subscriber;

        _hub.UpdateUI();
        Assert.Equal(0, late);
        EventManager.UpdateUIEvent -= subscriber;
        _hub.UpdateUI();
        Assert.Equal(1, late);
    }

    [Fact]
    public void Handlers_may_raise_further_events()
    {
        // The inner raise finishes before the outer handler returns, so "ui" follows each "gold"
        // entry directly.
        EventManager.GetGoldEvent += index => { _calls.Add("gold" + index); _hub.UpdateUI(); };
        EventManager.UpdateUIEvent += () => _calls.Add("ui");

        _hub.GetGold(0);
        _hub.GetGold(1);

        Assert.Equal(["gold0", "ui", "gold1", "ui"], _calls);
    }

    [Fact]
    public void A_panel_shown_hidden_and_shown_again_is_subscribed_once_and_not_refreshed_while_hidden()
    {
        var scene = new Scene();
        var panel = scene.CreateUiObject("DiaPanel");
        // The panel is inactive while it is built, so DiaText is set before the viewer is first
        // shown and refreshed.
        panel.SetActive(false);
        var text = scene.CreateUiObject("Text", panel).AddComponent<Label>();
        panel.AddComponent<DiaViewer>().DiaText = text;
        var data = DataController.Instance;

        data.dia = 3;
        panel.SetActive(true);
        Assert.Equal("3", text.Text); // refreshed when shown
        panel.SetActive(false);
        data.dia = 4;
        _hub.UpdateUI();
        Assert.Equal("3", text.Text); // not called while hidden
        // A delegate field with no handlers is null, so this proves that hiding removed the
        // subscription and did not merely skip the refresh.
        Assert.Null(RunContext.Get<EventManager.Handlers>().UpdateUIEvent);

        panel.SetActive(true);
        Assert.Single(RunContext.Get<EventManager.Handlers>().UpdateUIEvent!.GetInvocationList());
        data.dia = 5;
        _hub.UpdateUI();
        Assert.Equal("5", text.Text);
    }

    [Fact]
    public void Instance_lives_on_an_object_of_the_scene_and_subscriptions_outlive_it()
    {
        int calls = 0;
        EventManager.UpdateUIEvent += () => calls++;
        try
        {
            var scene = new Scene();
            Scene.Current = scene;
            var hub = EventManager.Instance;
            Assert.Same(hub, EventManager.Instance);
            Assert.Equal("EventManager", hub.Owner.Name);
            hub.UpdateUI();

            // Unloading the scene and making another gives a new instance, yet the handler added
            // at the start must still be called, which brings the count to 2.
            scene.Unload();
            Scene.Current = new Scene();
            Assert.NotSame(hub, EventManager.Instance);
            EventManager.Instance.UpdateUI();
            Assert.Equal(2, calls);
        }
        finally
        {
            // Scene.Current is static, so it is reset even when an assertion fails; otherwise
            // later tests would find this scene.
            Scene.Current = null;
        }
    }

    /// <summary>
    /// Builds a handler of the event's exact delegate type, since the events differ in their
    /// parameters and one lambda could not fit them all. For GetGoldEvent the compiled body amounts
    /// to _calls.Add(string.Concat("GetGoldEvent", ":", index.ToString())).
    /// </summary>
    private Delegate Recorder(EventInfo e)
    {
        var type = e.EventHandlerType!;
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        Expression text = Expression.Constant(e.Name);
        if (parameters.Length == 1)
        {
            var concat = typeof(string).GetMethod(nameof(string.Concat), [typeof(string), typeof(string), typeof(string)])!;
            var toString = parameters[0].Type.GetMethod(nameof(ToString), Type.EmptyTypes)!;
            text = Expression.Call(concat, text, Expression.Constant(":"), Expression.Call(parameters[0], toString));
        }
        var add = Expression.Call(Expression.Constant(_calls), typeof(List<string>).GetMethod(nameof(List<string>.Add))!, text);
        return Expression.Lambda(type, add, parameters).Compile();
    }
}
