namespace Smashvale.Engine.Assets;

/// <summary>A data asset that builds derived data (lookups, clamped values) once it has been read.</summary>
public interface IDataAsset
{
    void OnLoaded();
}
