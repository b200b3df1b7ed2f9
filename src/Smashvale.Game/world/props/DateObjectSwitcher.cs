using Smashvale.Engine.Scene;

namespace Smashvale.Game.Props;

/// <summary>Shows the seasonal object instead of the ordinary one through December.</summary>
public sealed class DateObjectSwitcher : Component
{
    public SceneObject? normal;
    public SceneObject? special;

    public static bool IsSeason(DateTime localDay) => localDay.Month == 12;

    protected override void OnStart() => Apply(DateTime.Now);

    public void Apply(DateTime localDay)
    {
        var showNormal = !IsSeason(localDay);
        normal?.SetActive(showNormal);
        special?.SetActive(!showNormal);
    }
}
