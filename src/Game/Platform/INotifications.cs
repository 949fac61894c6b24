/*
 * Queues delayed reminders; Schedule returns no handle, so they can only be cancelled together.
 */
namespace IdleAngel.Game.Platform;

public interface INotifications
{
    void Schedule(TimeSpan delay, string title, string text, string icon);
    void CancelAll();
}
