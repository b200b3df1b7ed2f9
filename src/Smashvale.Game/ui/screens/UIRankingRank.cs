using Smashvale.Engine.Scene;
using Smashvale.Engine.UI;

namespace Smashvale.Game.Screens;

/// <summary>One row of the standings: place, driver, car, status and the border that marks the player.</summary>
public sealed class UIRankingRank : Component
{
    public Text? txtRank;
    public Text? txtName;
    public Text? txtNameCar;
    public Text? txtStatus;
    public Image? imgBorder;

    /// <summary>Writes the row; a null status leaves the status as it is.</summary>
    public void Set(string name, string car, string? status, bool highlight)
    {
        if (txtName != null) txtName.Value = name;
        if (txtNameCar != null) txtNameCar.Value = car;
        if (status != null && txtStatus != null) txtStatus.Value = status;
        imgBorder?.Owner.SetActive(highlight);
    }

    /// <summary>Writes the row from characters: a board refreshed while racers finish makes no strings.</summary>
    public void SetChars(ReadOnlySpan<char> name, string car, ReadOnlySpan<char> status, bool highlight)
    {
        txtName?.SetValue(name);
        if (txtNameCar != null) txtNameCar.Value = car;
        txtStatus?.SetValue(status);
        imgBorder?.Owner.SetActive(highlight);
    }
}
