using System.Globalization;
using Smashvale.Engine.Scene;

namespace Smashvale.Game.Screens;

/// <summary>The standings board: one row per place, place 1 first, copied from the row template.</summary>
public sealed class UIRanking : Component
{
    [ThreadStatic] static UIRanking? instance;

    public UIRankingRank? rowTemplate;
    public UIRankingRank[] ranks = [];

    public static UIRanking? I => SceneLookup.Find(ref instance, includeInactive: true);

    /// <summary>Builds <paramref name="amount"/> rows numbered from 1, then hides the template.</summary>
    public void Setup(int amount)
    {
        if (rowTemplate == null) { ranks = []; return; }
        var template = rowTemplate.Owner;
        rowTemplate.Owner.SetActive(true);
        ranks = new UIRankingRank[Math.Max(0, amount)];
        for (int i = 0; i < ranks.Length; i++)
        {
            var row = World.Instantiate(template, template.Transform.Parent);
            row.Name = "Rank" + (i + 1).ToString(CultureInfo.InvariantCulture);
            row.Transform.LocalScale = template.Transform.LocalScale;
            var rank = row.GetComponent<UIRankingRank>()!;
            if (rank.txtRank != null) rank.txtRank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            ranks[i] = rank;
        }
        template.SetActive(false);
    }

    /// <summary>Row <paramref name="index"/>, or null beyond the board.</summary>
    public UIRankingRank? Row(int index) => (uint)index < (uint)ranks.Length ? ranks[index] : null;
}
