using Smashvale.Engine.Scene;

namespace Smashvale.Game.Garage;

/// <summary>The customisation tabs: one panel open at a time, its tab marked.</summary>
public sealed class UICarCustomization : Component
{
    public sealed class Tab
    {
        public SceneObject? tab;
        public SceneObject? border;
    }

    public SceneObject? currentTab;
    public Tab[] tabs = [];

    /// <summary>Opens <paramref name="g"/>; picking the open tab again closes and reopens it, so its panel refreshes.</summary>
    public void SwitchToTab(SceneObject g)
    {
        currentTab?.SetActive(false);
        Open(g);
    }

    /// <summary>Opens <paramref name="g"/>, leaving it open when it already is.</summary>
    public void SwitchToTabInMenu(SceneObject g)
    {
        if (currentTab != null && currentTab != g) currentTab.SetActive(false);
        Open(g);
    }

    void Open(SceneObject g)
    {
        currentTab = g;
        g.SetActive(true);
        foreach (var t in tabs) t.border?.SetActive(t.tab == g);
    }
}
