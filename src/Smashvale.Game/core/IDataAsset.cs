namespace Smashvale.Game.Core;

/// <summary>A data asset that finishes itself after it is read: checks its content, builds what the JSON cannot hold.</summary>
public interface IDataAsset
{
    void OnLoaded();
}
