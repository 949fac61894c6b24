namespace IdleAngel.Game.Platform;

public interface ISignIn
{
    void Activate();
    void Authenticate(Action<bool> done);
    bool IsSignedIn { get; }
    /// <summary>The signed-in user's id; empty when not signed in.</summary>
    string UserId { get; }
}
