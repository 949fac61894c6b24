namespace IdleAngel.Game.Platform;

public interface IAdverts
{
    bool IsReady { get; }
    /// <summary>Shows one rewarded advert; <paramref name="done"/> gets true when the reward is earned.</summary>
    void Show(Action<bool> done);
}
