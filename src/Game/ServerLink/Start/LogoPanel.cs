using IdleAngel.Engine;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>The logo shown first: at its cue it plays the logo sound, and half a second later it goes.</summary>
public sealed class LogoPanel : Behaviour
{
    /// <summary>Seconds from the logo's appearance to its cue.</summary>
    public const float CueSeconds = 1f;

    public string Sound = SoundNames.LevelUp;

    protected override void Start() => Invoke(SetAnimation, CueSeconds);

    public void SetAnimation()
    {
        SoundManager.Instance?.PlaySound(Sound);
        Invoke(Delay, 0.5f);
    }

    private void Delay() => Owner.SetActive(false);
}
