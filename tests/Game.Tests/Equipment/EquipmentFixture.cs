using IdleAngel.Game.Equipment;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Equipment;

/// <summary>The game scene with the equipment's chat notices, guide steps and sounds recorded.</summary>
public abstract class EquipmentFixture : GameSceneFixture
{
    private readonly IAudio _previousAudio = GamePlatform.Audio;

    protected EquipmentFixture() => GamePlatform.Audio = Audio;

    protected RecordingAudio Audio { get; } = new();
    protected List<string> Posts { get; } = new();
    protected List<int> Steps { get; } = new();

    protected EquipManager Manager => EquipManager.Instance!;

    /// <summary>Starts the scene with the recorders attached and the draws on a seeded generator.</summary>
    protected void Start(int seed = 7)
    {
        base.Start();
        Manager.ChatNotice = Posts.Add;
        Manager.rng = new Random(seed);
        EventManager.TutoQuestEvent += Steps.Add;
    }

    /// <summary>Stores an item as owned with its copies, reinforcement and transcendence levels.</summary>
    protected static void Give(EquipKind kind, int grade, int copies, int level = 0, int advance = 0)
    {
        SmartSecurity.SetInt(kind.CountKey(grade), copies);
        SmartSecurity.SetInt(kind.HaveKey(grade), 1);
        SmartSecurity.SetInt(kind.UpKey(grade), level);
        SmartSecurity.SetInt(kind.AdvUpKey(grade), advance);
    }

    protected static int Copies(EquipKind kind, int grade) => SmartSecurity.GetInt(kind.CountKey(grade));

    protected static bool Owned(EquipKind kind, int grade) => SmartSecurity.GetInt(kind.HaveKey(grade)) == 1;

    /// <summary>Steps frames until compose-all has finished.</summary>
    protected void FinishComposing()
    {
        for (var i = 0; i < 100 && Manager.IsComposing; i++)
            Step();
        Assert.False(Manager.IsComposing);
    }

    public override void Dispose()
    {
        GamePlatform.Audio = _previousAudio;
        base.Dispose();
    }
}
