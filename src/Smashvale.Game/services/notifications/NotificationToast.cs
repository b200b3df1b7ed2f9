using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;
using Smashvale.Platform.Notifications;

namespace Smashvale.Game.Services.Notifications;

/// <summary>
/// Shows the local notices that fall due as a toast at the top of the screen, one at a time, over every
/// scene; those that fell due while the game was closed come first at the start. Checks once a real second.
/// </summary>
public sealed class NotificationToast : Component
{
    public const float ShowSeconds = 4f, CheckEvery = 1f;

    public SceneObject? toast;
    public Text? title, message;

    readonly List<DueNotification> due = [];
    int next;
    double hideAt, checkAt;

    protected override void OnStart() => toast?.SetActive(false);

    protected override void OnFrame()
    {
        double now = World.Clock.RealTime;
        if (now >= checkAt)
        {
            checkAt = now + CheckEvery;
            if (next >= due.Count) { due.Clear(); next = 0; }
            if (World.Services.Get<INotificationService>() is LocalNotifications local) local.TakeDue(due);
        }
        if (toast == null) return;
        if (toast.ActiveSelf && now < hideAt) return;
        if (next < due.Count)
        {
            var n = due[next++];
            if (title != null) title.Value = n.Title;
            if (message != null) message.Value = n.Text;
            toast.SetActive(true);
            hideAt = now + ShowSeconds;
        }
        else if (toast.ActiveSelf) toast.SetActive(false);
    }
}
